using System.Numerics;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Particles;

/// <summary>
/// A particle effect on a scene object: bursts and a steady stream of particles born from a shape, moved by their
/// velocity, gravity and drag, coloured and sized over their life. Play and stop carry over to child effects.
/// </summary>
/// <remarks>
/// The particle pool is allocated once, when the component is created; playing, emitting and simulating reuse its
/// slots and allocate nothing. A full pool recycles its oldest particle, so a burst into a pool of older particles is
/// never silently dropped; only once the pool is full of particles born since the effect last moved do further births
/// wait for the next move (they would only have replaced particles that were never shown).
/// Deactivating the object stops and clears the effect; with <see cref="PlayOnEnable"/> it plays again whenever the
/// object becomes active.
/// </remarks>
public sealed partial class ParticleEffect : Component
{
    private static readonly Colour[] White = { Colour.White };
    private readonly List<ParticleEffect> _children = new();
    private Particle[] _particles = Array.Empty<Particle>();
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    private int _aliveCount;
    // Every slot below this one is alive: a spawn looks for a free slot from here instead of from the start.
    private int _firstMaybeFree;
    // Each slot's share of life used, as of the last move, for finding the oldest in a full pool without dividing
    // again at every spawn (a full pool can take many bursts a frame); ages only change when particles move.
    private float[] _agesUsed = Array.Empty<float>();
    private bool _agesUsedKnown;
    // Set when the pool is full of particles born since the last move: births wait until the particles move on.
    private bool _fullOfNewborns;
    private int _nextBurst;
    private float _cycleTime;
    private int _emittedInCycle;
    private bool _emitting;
    private MeshBatch? _batch;
    private Action? _fillBatch;
    // What the batch is filled from, as it stood at the end of the frame (the fill itself waits until it is drawn):
    // the live particles in pool order, and the settings and poses that turn them into copies.
    private Particle[] _drawn = Array.Empty<Particle>();
    private int _drawnCount;
    private bool _drawnLocal;
    private Matrix4x4 _drawnEffectMatrix;
    private Quaternion _drawnView;
    private Quaternion _drawnEffectTurn;
    private ParticleAlignment _drawnAlignment;
    private float _drawnStretch;
    private ParticleCurve? _drawnSize;
    private ParticleGradient? _drawnColour;

    /// <summary>Size of the particle pool; read when the component is created.</summary>
    public int MaxParticles { get; set; } = 32;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Whether emission starts a new cycle when one ends, until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the effect plays each time its object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Whether the effect runs on real time instead of game time (keeps going while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles per second emitted steadily during a cycle.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Bursts within a cycle; kept sorted by time.</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            _bursts = (ParticleBurst[])value.Clone();
            Array.Sort(_bursts, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    /// <summary>Where particles are born.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>Radius of the sphere, hemisphere, cone base or ring.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Size of the box shape.</summary>
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Seconds a particle lives.</summary>
    public ParticleRange Lifetime { get; set; } = 1f;

    /// <summary>Speed at birth along the shape's direction.</summary>
    public ParticleRange StartSpeed { get; set; } = 1f;

    /// <summary>Size at birth (the particle mesh is scaled by it).</summary>
    public ParticleRange StartSize { get; set; } = 0.2f;

    /// <summary>Spin angle at birth, degrees.</summary>
    public ParticleRange StartAngle { get; set; } = 0f;

    /// <summary>Spin speed, degrees per second.</summary>
    public ParticleRange AngularSpeed { get; set; } = 0f;

    /// <summary>Colours a particle is born with, one picked at random.</summary>
    public Colour[] StartColors { get; set; } = White;

    /// <summary>Size multiplier over life; none keeps the start size.</summary>
    public ParticleCurve? SizeOverLife { get; set; }

    /// <summary>Colour multiplier over life; none keeps the start colour.</summary>
    public ParticleGradient? ColorOverLife { get; set; }

    /// <summary>Acceleration in units per second squared (world axes, also for local particles).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Share of its velocity a particle loses per second (0 none, 1 all of it within a second).</summary>
    public float Drag { get; set; }

    /// <summary>Whether particles stay in the world or follow the effect.</summary>
    public ParticleSpace Space { get; set; } = ParticleSpace.World;

    /// <summary>How particles are turned.</summary>
    public ParticleAlignment Alignment { get; set; } = ParticleAlignment.Billboard;

    /// <summary>The shape drawn for each particle, scaled by its size; none draws <see cref="ParticleMeshes.Disc"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The surface of every particle (each particle's colour tints it); by default <see cref="CreateMaterial"/>'s unlit one.</summary>
    public Material Material { get; set; } = CreateMaterial();

    /// <summary>
    /// A particle material: a hair below opaque, which puts the particles in the blended pass, where their fades show
    /// and they do not hide one another; unlit (glows, sparks) or lit (smoke, dust).
    /// </summary>
    public static Material CreateMaterial(bool unlit = true) => new(Colour.White.WithAlpha(0.99f)) { Unlit = unlit };

    /// <summary>For velocity-aligned particles: extra length per unit of speed (a tracer grows with its speed).</summary>
    public float SpeedStretch { get; set; }

    /// <summary>Effects played and stopped together with this one.</summary>
    public IReadOnlyList<ParticleEffect> Children => _children;

    /// <summary>Whether the effect is within an emission cycle.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>How many particles are alive.</summary>
    public int AliveCount => _aliveCount;

    /// <summary>The pool; slots with <see cref="Particle.IsAlive"/> false are free.</summary>
    public ReadOnlySpan<Particle> Particles => _particles;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The size of <paramref name="particle"/> now: start size × size over life.</summary>
    public float SizeOf(in Particle particle) => SizeOf(particle, SizeOverLife);

    /// <summary>The colour of <paramref name="particle"/> now: start colour × colour over life.</summary>
    public Colour ColorOf(in Particle particle) => ColorOf(particle, ColorOverLife);

    private static float SizeOf(in Particle particle, ParticleCurve? overLife) =>
        overLife == null ? particle.StartSize : particle.StartSize * overLife.Evaluate(particle.NormalizedAge);

    private static Colour ColorOf(in Particle particle, ParticleGradient? overLife) =>
        overLife == null ? particle.StartColor : particle.StartColor * overLife.Evaluate(particle.NormalizedAge);

    /// <summary>Makes <paramref name="child"/> play and stop with this effect.</summary>
    public void AddChild(ParticleEffect child)
    {
        if (child == this) throw new InvalidOperationException($"Particle effect on '{SceneObject.Name}' cannot be its own child.");
        if (!_children.Contains(child)) _children.Add(child);
    }

    /// <summary>Starts a new emission cycle (bursts at time zero come out at once); live particles carry on.</summary>
    public void Play(bool withChildren = true)
    {
        EnsurePool();
        _emitting = true;
        _cycleTime = 0f;
        _emittedInCycle = 0;
        _nextBurst = 0;
        FireBursts(0f);
        if (!withChildren) return;
        for (var i = 0; i < _children.Count; i++) _children[i].Play(true);
    }

    /// <summary>Ends emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear) ClearParticles();
        if (!withChildren) return;
        for (var i = 0; i < _children.Count; i++) _children[i].Stop(true, clear);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not (no more than the pool holds until the particles move).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        Spawn(count);
    }

    /// <summary>True while emitting or while any particle lives, here or (by default) in a child.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _aliveCount > 0) return true;
        if (!withChildren) return false;
        for (var i = 0; i < _children.Count; i++)
            if (_children[i].IsAlive(true)) return true;
        return false;
    }

    protected internal override void OnCreated()
    {
        EnsurePool();
        _fillBatch = FillBatch;
        _batch = SceneObject.AddComponent(new MeshBatch { Mesh = Mesh ?? ParticleMeshes.Disc, Material = Material });
        // The batch and the frame's kept view hold at most one copy per particle: sized now, the first big burst
        // grows nothing.
        _batch.EnsureCapacity(_particles.Length);
        _drawn = new Particle[_particles.Length];
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play(withChildren: false);
    }

    protected internal override void OnDisabled()
    {
        _emitting = false;
        ClearParticles();
    }

    protected internal override void OnFrame() =>
        Advance(UseUnscaledTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime);

    // Set up from the after-update hook so particles meet the camera where it ends the frame.
    protected internal override void OnAfterFrame() => PrepareBatch();

    /// <summary>The batch that draws the particles (added to the effect's object when the effect is created).</summary>
    public MeshBatch? Batch => _batch;

    /// <summary>
    /// Keeps the frame's view of the particles and leaves the batch to be filled from it when it is read: working
    /// out a matrix per particle is drawing work, done only where something draws. Copying the live particles aside
    /// is what lets the particles move on, be cleared or be added to before the batch is read.
    /// </summary>
    private void PrepareBatch()
    {
        var batch = _batch;
        if (batch == null) return;
        batch.Clear();
        if (_aliveCount == 0) return;
        batch.Mesh = Mesh ?? ParticleMeshes.Disc;
        batch.Material = Material;
        if (_drawn.Length < _particles.Length) _drawn = new Particle[_particles.Length];
        var count = 0;
        var particles = _particles;
        for (var i = 0; i < particles.Length; i++)
            if (particles[i].IsAlive) _drawn[count++] = particles[i];
        _drawnCount = count;
        _drawnLocal = Space == ParticleSpace.Local;
        _drawnEffectMatrix = _drawnLocal ? Transform.WorldMatrix : Matrix4x4.Identity;
        _drawnView = World.MainCamera?.Transform.Rotation ?? Quaternion.Identity;
        _drawnEffectTurn = Transform.Rotation;
        _drawnAlignment = Alignment;
        _drawnStretch = SpeedStretch;
        _drawnSize = SizeOverLife;
        _drawnColour = ColorOverLife;
        batch.FillWhenRead(_fillBatch!);
    }

    private void FillBatch()
    {
        var batch = _batch!;
        var local = _drawnLocal;
        var effectMatrix = _drawnEffectMatrix;
        var view = _drawnView;
        // System.Numerics applies the right-hand factor of a product first: a * spin spins about a's own axis.
        var effectTurn = _drawnEffectTurn;
        var sizeOverLife = _drawnSize;
        var colorOverLife = _drawnColour;
        var particles = _drawn;
        for (var i = 0; i < _drawnCount; i++)
        {
            ref readonly var p = ref particles[i];
            var size = SizeOf(p, sizeOverLife);
            if (size <= 0f) continue;
            var scale = new Vector3(size);
            Quaternion turn;
            switch (_drawnAlignment)
            {
                case ParticleAlignment.Velocity:
                    var speed = p.Velocity.Length();
                    turn = speed > 1e-5f ? Transform.LookRotation(p.Velocity, Vector3.UnitY) : Quaternion.Identity;
                    scale.Z *= 1f + speed * _drawnStretch;
                    break;
                case ParticleAlignment.Free:
                    turn = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Angle);
                    break;
                case ParticleAlignment.Flat:
                    turn = (local ? Quaternion.Identity : effectTurn) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Angle);
                    break;
                default:
                    // In a local space the camera's turn is undone by the effect's, so the billboard still faces the viewer.
                    var facing = local ? Quaternion.Inverse(effectTurn) * view : view;
                    turn = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Angle);
                    break;
            }
            var matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(p.Position);
            if (local) matrix *= effectMatrix;
            batch.Add(matrix, ColorOf(p, colorOverLife));
        }
    }

    /// <summary>Moves the effect on by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        RememberPositions();
        Integrate(dt);
        CollideMoved();
        if (_emitting) EmitFor(dt);
    }

    private void EnsurePool()
    {
        var size = Math.Max(1, MaxParticles);
        if (_particles.Length == size) return;
        _particles = new Particle[size];
        _agesUsed = new float[size];
        _agesUsedKnown = false;
        _fullOfNewborns = false;
        _aliveCount = 0;
        _firstMaybeFree = 0;
        if (_batch == null) return;
        _batch.EnsureCapacity(size);
        if (_drawn.Length < size) _drawn = new Particle[size];
    }

    private void Integrate(float dt)
    {
        if (_aliveCount == 0) return;
        _agesUsedKnown = false;
        _fullOfNewborns = false;
        var gravity = Gravity * dt;
        var keep = Drag <= 0f ? 1f : Math.Max(0f, 1f - Drag * dt);
        var particles = _particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.IsAlive) continue;
            p.Age += dt;
            if (!p.IsAlive)
            {
                _aliveCount--;
                if (i < _firstMaybeFree) _firstMaybeFree = i;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.AngularVelocity * dt;
        }
    }

    private void EmitFor(float dt)
    {
        var duration = Math.Max(Duration, 1e-3f);
        var remaining = dt;
        while (remaining > 0f)
        {
            var step = Math.Min(remaining, duration - _cycleTime);
            remaining -= step;
            _cycleTime += step;
            // Counted from the cycle time rather than summed per frame, so a cycle always emits rate × duration.
            var due = (int)(EmissionRate * Math.Min(_cycleTime, duration) + 1e-3f);
            if (due > _emittedInCycle)
            {
                Spawn(due - _emittedInCycle);
                _emittedInCycle = due;
            }
            FireBursts(_cycleTime);
            if (_cycleTime < duration) break;
            if (!Loop)
            {
                _emitting = false;
                break;
            }
            _cycleTime = 0f;
            _emittedInCycle = 0;
            _nextBurst = 0;
            FireBursts(0f);
        }
    }

    private void FireBursts(float upTo)
    {
        while (_nextBurst < _bursts.Length && _bursts[_nextBurst].Time <= upTo)
        {
            Spawn(_bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void ClearParticles()
    {
        for (var i = 0; i < _particles.Length; i++) _particles[i].Lifetime = 0f;
        _aliveCount = 0;
        _firstMaybeFree = 0;
        _fullOfNewborns = false;
    }

    /// <summary>
    /// Gives birth to up to <paramref name="count"/> particles in one pass: the effect's settings and pose are read
    /// once, and the random values come from one run of split draws.
    /// </summary>
    private void Spawn(int count)
    {
        if (count <= 0 || _fullOfNewborns) return;
        var particles = _particles;
        var ages = _agesUsed;
        var world = Space == ParticleSpace.World;
        var toWorld = world ? Transform.WorldMatrix : Matrix4x4.Identity;
        var turn = world ? Transform.Rotation : Quaternion.Identity;
        var colors = StartColors.Length == 0 ? White : StartColors;
        var speedRange = StartSpeed;
        var lifetimeRange = Lifetime;
        var sizeRange = StartSize;
        var angleRange = StartAngle;
        var spinRange = AngularSpeed;
        var tumbles = Alignment == ParticleAlignment.Free;
        var draws = new ParticleDraws(CollisionMask != 0 ? GameRandom.Colliding : GameRandom.Presentation);
        for (var n = 0; n < count; n++)
        {
            var slot = FreeSlot();
            if (slot < 0) return;
            ref var p = ref particles[slot];
            if (!p.IsAlive) _aliveCount++;

            SampleShape(ref draws, out var position, out var direction);
            var speed = draws.From(speedRange);
            if (world)
            {
                position = Vector3.Transform(position, toWorld);
                direction = Vector3.Transform(direction, turn);
            }

            p.Position = position;
            p.Velocity = direction * speed;
            p.Age = 0f;
            p.Lifetime = Math.Max(draws.From(lifetimeRange), 1e-3f);
            p.StartSize = draws.From(sizeRange);
            p.StartColor = colors.Length == 1 ? colors[0] : colors[draws.Index(colors.Length)];
            p.Angle = draws.From(angleRange) * DegToRad;
            p.AngularVelocity = draws.From(spinRange) * DegToRad;
            p.SpinAxis = tumbles ? Direction(draws.BallPoint()) : Vector3.UnitZ;
            ages[slot] = 0f;
        }
    }

    /// <summary>
    /// The lowest free slot; in a full pool, the slot of the oldest particle (the first of equals); or -1 when every
    /// particle in the full pool was born since the effect last moved. Such a particle has never been shown, so
    /// taking its slot would only swap one unseen particle for another: the new one is not made, and nor is any other
    /// until the particles move on.
    /// </summary>
    private int FreeSlot()
    {
        var particles = _particles;
        for (var i = _firstMaybeFree; i < particles.Length; i++)
        {
            if (particles[i].IsAlive) continue;
            // The slot is about to be filled, so the next free one can only lie above it.
            _firstMaybeFree = i + 1;
            return i;
        }
        _firstMaybeFree = particles.Length;
        var ages = _agesUsed;
        if (!_agesUsedKnown)
        {
            for (var i = 0; i < particles.Length; i++) ages[i] = particles[i].NormalizedAge;
            _agesUsedKnown = true;
        }
        var oldest = 0;
        var oldestAge = -1f;
        for (var i = 0; i < ages.Length; i++)
        {
            var age = ages[i];
            if (age > oldestAge)
            {
                oldestAge = age;
                oldest = i;
            }
        }
        if (oldestAge > 0f) return oldest;
        _fullOfNewborns = true;
        return -1;
    }

    private void SampleShape(ref ParticleDraws draws, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var point = draws.BallPoint();
                direction = Direction(point);
                if (Shape == ParticleShape.Hemisphere) direction.Y = Math.Abs(direction.Y);
                position = direction * (ShapeRadius * point.W);
                break;
            }
            case ParticleShape.Cone:
            {
                var round = draws.CirclePoint();
                var r = ShapeRadius * MathF.Sqrt(draws.Unit());
                position = new Vector3(round.X * r, 0f, round.Y * r);
                var (sinTilt, cosTilt) = MathF.SinCos(draws.Unit() * ShapeAngle * DegToRad);
                direction = new Vector3(round.X * sinTilt, cosTilt, round.Y * sinTilt);
                break;
            }
            case ParticleShape.Box:
                var half = ShapeBoxSize * 0.5f;
                position = new Vector3(half.X * (2f * draws.Unit() - 1f), half.Y * (2f * draws.Unit() - 1f), half.Z * (2f * draws.Unit() - 1f));
                direction = Vector3.UnitY;
                break;
            case ParticleShape.Ring:
            {
                var round = draws.CirclePoint();
                direction = new Vector3(round.X, 0f, round.Y);
                position = direction * ShapeRadius;
                break;
            }
            default:
                position = Vector3.Zero;
                direction = Direction(draws.BallPoint());
                break;
        }
    }

    private static Vector3 Direction(Vector4 ballPoint) => new(ballPoint.X, ballPoint.Y, ballPoint.Z);

    private const float DegToRad = MathF.PI / 180f;
}
