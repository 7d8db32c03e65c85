using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;

namespace Scrapline.TestSupport.Crowds;

/// <summary>
/// The runner's physics load in one line: a crowd of wandering capsules on their own layer along a 100-unit band,
/// a dozen triggers (a car's body and weapon range riding down the band, a finish box, boxes along the way) and the
/// ground, and optionally a turret on the rider spraying bullets (colliding particles) ahead into the crowd.
/// Shared by the allocation tests and the frame benchmarks, so both measure the same scene.
/// </summary>
public sealed class RunnerCrowd
{
    /// <summary>The layer the wandering capsules are on.</summary>
    public const int CrowdLayer = 9;

    /// <summary>Length of the band along +Z.</summary>
    public const float BandLength = 100f;

    /// <param name="crowd">How many wandering capsules.</param>
    /// <param name="bulletsPerSecond">Bullets the turret fires a second (each lives at most a second); 0 for no turret.</param>
    /// <param name="host">The host to build in; a new one by default.</param>
    public RunnerCrowd(int crowd, float bulletsPerSecond = 0, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        var world = Host.World;
        var ground = world.CreateObject("ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, BandLength / 2);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, BandLength + 20);

        for (var i = 0; i < crowd; i++)
        {
            var body = world.CreateObject("walker " + i);
            body.Layer = CrowdLayer;
            var home = new Vector3((i * 7919 % 1200) / 100f - 6f, 0.9f, (i * 104729 % 10000) / 100f);
            body.Transform.LocalPosition = home;
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            Walkers.Add(capsule);
            _homes.Add(home);
        }

        Rider = world.CreateObject("rider");
        var car = Rider.AddComponent<SphereCollider>();
        car.IsTrigger = true;
        car.Radius = 1f;
        var range = world.CreateObject("range", Rider.Transform);
        var rangeTrigger = range.AddComponent<SphereCollider>();
        rangeTrigger.IsTrigger = true;
        rangeTrigger.Radius = 6f;
        Triggers.Add(car);
        Triggers.Add(rangeTrigger);
        for (var i = 0; i < 10; i++)
        {
            var gate = world.CreateObject("gate " + i);
            gate.Transform.LocalPosition = new Vector3(0, 1, 5 + i * 10f);
            var box = gate.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(14, 3, 1);
            Triggers.Add(box);
        }

        if (bulletsPerSecond > 0) Bullets = BuildTurret(bulletsPerSecond);
    }

    /// <summary>A cone of bullets fired ahead (+Z) from the rider, colliding with the crowd's layer.</summary>
    private ParticleEffect BuildTurret(float bulletsPerSecond)
    {
        var turret = World.CreateObject("turret", Rider.Transform);
        // The cone emits along its local +Y; a quarter turn about X points it down the band.
        turret.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var bullets = turret.AddComponent(new ParticleEffect
        {
            MaxParticles = 512,
            Duration = 1f,
            Loop = true,
            EmissionRate = bulletsPerSecond,
            Shape = ParticleShape.Cone,
            ShapeAngle = 35f,
            StartSpeed = 30f,
            Lifetime = 1f,
            CollisionMask = PhysicsWorld.MaskOf(CrowdLayer),
            CollisionListener = Hits,
        });
        bullets.Play();
        return bullets;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>Rides down the band at 10 units per second and starts over at its end.</summary>
    public SceneObject Rider { get; }

    public List<CapsuleCollider> Walkers { get; } = new();

    public List<Collider> Triggers { get; } = new();

    /// <summary>The turret's bullets, when there is a turret.</summary>
    public ParticleEffect? Bullets { get; }

    /// <summary>Counts the bullets' hits.</summary>
    public HitCounter Hits { get; } = new();

    public sealed class HitCounter : IParticleCollisionListener
    {
        public int Count { get; private set; }

        public void OnParticleCollision(ParticleEffect effect, in ParticleCollision collision) => Count++;
    }

    private readonly List<Vector3> _homes = new();

    /// <summary>
    /// One frame: every walker takes a step of its small loop around its home, the rider moves on 10 units a second
    /// (starting over at the band's end), then the world runs its frame.
    /// </summary>
    public void Step()
    {
        var t = (float)World.Clock.Time;
        for (var i = 0; i < Walkers.Count; i++)
        {
            var phase = t + i * 0.37f;
            Walkers[i].Transform.LocalPosition = _homes[i] + new Vector3(MathF.Sin(phase) * 0.8f, 0, MathF.Cos(phase * 0.7f) * 0.8f);
        }
        var z = Rider.Transform.LocalPosition.Z + 10f * Host.FrameTime;
        Rider.Transform.LocalPosition = new Vector3(0, 1, z > BandLength ? 0 : z);
        Host.Step();
    }
}
