using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Physics;

namespace Scrapline.Engine.Particles;

/// <summary>Colliding particles (bullets): each frame every moving particle is swept against the physics world.</summary>
public sealed partial class ParticleEffect
{
    private Vector3[] _lastPositions = Array.Empty<Vector3>();

    /// <summary>
    /// Layers the particles collide with; 0 (the default) turns collisions off. A colliding particle is tested along
    /// the whole segment it moved this frame, so a fast one cannot pass through a thin target between two frames;
    /// it stops at the first live collider on the mask along that segment, dies, and is reported once to
    /// <see cref="CollisionListener"/>.
    /// </summary>
    public int CollisionMask { get; set; }

    /// <summary>Whether trigger colliders stop particles too (default false: a weapon's range volume lets its bullets through).</summary>
    public bool CollidesWithTriggers { get; set; }

    /// <summary>The effect's owner, told of every hit; without one, colliding particles still die where they hit.</summary>
    public IParticleCollisionListener? CollisionListener { get; set; }

    /// <summary>Keeps where every live particle stands before it moves, as the start of its sweep.</summary>
    private void RememberPositions()
    {
        if (CollisionMask == 0 || _aliveCount == 0) return;
        if (_lastPositions.Length != _particles.Length) _lastPositions = new Vector3[_particles.Length];
        var particles = _particles;
        for (var i = 0; i < particles.Length; i++)
            if (particles[i].IsAlive) _lastPositions[i] = particles[i].Position;
    }

    /// <summary>
    /// Sweeps each particle that moved this frame from its remembered position to its new one, all in one run through
    /// physics that stops at each hit to report it and then goes on past that particle.
    /// </summary>
    private void CollideMoved()
    {
        if (CollisionMask == 0 || _aliveCount == 0) return;
        var physics = World.Physics;
        var local = Space == ParticleSpace.Local;
        var moves = new Moves(_particles, _lastPositions, local, local ? Transform.WorldMatrix : Matrix4x4.Identity);
        var particles = moves.Particles;
        var next = 0;
        while (true)
        {
            // Read anew after each hit: a listener may change what the particles collide with.
            var i = physics.LinecastFirst(ref moves, next, out var hit, CollisionMask, CollidesWithTriggers);
            if (i < 0) return;
            next = i + 1;
            ref var p = ref particles[i];
            var velocity = local ? Vector3.TransformNormal(p.Velocity, moves.ToWorld) : p.Velocity;
            // The particle dies before it is reported, so a listener that fails or looks at the pool sees it gone.
            p.Lifetime = 0f;
            _aliveCount--;
            if (i < _firstMaybeFree) _firstMaybeFree = i;
            _fullOfNewborns = false;
            Report(new ParticleCollision(hit, velocity));
        }
    }

    /// <summary>The segments the particles moved along this frame, in world space, read as the sweep reaches them.</summary>
    private readonly struct Moves : ISegments
    {
        public readonly Particle[] Particles;
        public readonly Matrix4x4 ToWorld;
        private readonly Vector3[] _from;
        private readonly bool _local;

        public Moves(Particle[] particles, Vector3[] from, bool local, Matrix4x4 toWorld)
        {
            Particles = particles;
            ToWorld = toWorld;
            _from = from;
            _local = local;
        }

        public int Count => Math.Min(Particles.Length, _from.Length);

        public bool TryGet(int index, out Vector3 start, out Vector3 end)
        {
            ref readonly var p = ref Particles[index];
            // A particle of age zero was born during this pass (by a listener) and has not moved yet.
            if (!p.IsAlive || p.Age <= 0f)
            {
                start = end = default;
                return false;
            }
            start = _from[index];
            end = p.Position;
            if (!_local) return true;
            start = Vector3.Transform(start, ToWorld);
            end = Vector3.Transform(end, ToWorld);
            return true;
        }
    }

    private void Report(in ParticleCollision collision)
    {
        var listener = CollisionListener;
        if (listener == null) return;
        try
        {
            listener.OnParticleCollision(this, collision);
        }
        catch (Exception e)
        {
            // One faulty listener must not keep the remaining particles from colliding.
            Log.Error($"{listener.GetType().Name} failed on a particle of '{SceneObject.Name}' hitting '{collision.SceneObject.Name}': {e}");
        }
    }
}
