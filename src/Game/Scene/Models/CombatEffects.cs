using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Models;

/// <summary>
/// The plain combat effects, each on its own child object of <paramref name="parent"/>: a burst per death, blood,
/// the wreck's smoke and fire, the bullets, the level-up sparkle, the explosion and the meteor's model. Stand-ins
/// until the runner gets its own looks.
/// </summary>
/// <remarks>Bullets fly along their object's forward (−Z) in world space, so a turret aims them by turning.</remarks>
public static class CombatEffects
{
    private static readonly Colour Blood = Colour.Parse("#9E1B1B");
    private static readonly Colour Smoke = Colour.Parse("#6E6E76");
    private static readonly Colour Flame = Colour.Parse("#FF8A1F");
    private static readonly Colour Tracer = Colour.Parse("#FFE27A");
    private static readonly Colour Rock = Colour.Parse("#5A4638");
    private static readonly Colour[] Kinds =
    {
        Colour.Parse("#7CCB4F"), Colour.Parse("#A4C639"), Colour.Parse("#D9822B"),
        Colour.Parse("#3C5BA9"), Colour.Parse("#F08A24"), Colour.Parse("#B23A48"),
    };

    private static Mesh? _meteor;

    public static ParticleEffect DeathEffect(SceneObject parent, ZombieType type) =>
        Burst(parent, $"death {type}", Kinds[(int)type], 24, 4f, 0.35f);

    public static ParticleEffect BloodSplash(SceneObject parent) => Burst(parent, "blood splash", Blood, 8, 2.5f, 0.12f);

    public static ParticleEffect BloodPuddle(SceneObject parent)
    {
        var puddle = Add(parent, "blood puddle", new ParticleEffect
        {
            MaxParticles = 4,
            Duration = 0.1f,
            Bursts = new[] { new ParticleBurst(0f, 1) },
            StartSpeed = 0f,
            Lifetime = 2f,
            StartSize = 1.2f,
            StartColors = new[] { Blood },
            Alignment = ParticleAlignment.Flat,
            Mesh = ParticleMeshes.Disc,
        });
        puddle.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        return puddle;
    }

    public static ParticleEffect WreckSmoke(SceneObject parent) => Stream(parent, "wreck smoke", Smoke, 0.5f, 1.6f);

    public static ParticleEffect WreckFire(SceneObject parent) => Stream(parent, "wreck fire", Flame, 0.3f, 0.7f);

    public static ParticleEffect Bullets(SceneObject parent)
    {
        var bullets = Add(parent, "bullets", new ParticleEffect
        {
            MaxParticles = 64,
            Duration = 0.05f,
            Bursts = new[] { new ParticleBurst(0f, 1) },
            Shape = ParticleShape.Cone,
            ShapeAngle = 1.5f,
            StartSpeed = 45f,
            Lifetime = 0.45f,
            StartSize = 0.12f,
            StartColors = new[] { Tracer },
            Alignment = ParticleAlignment.Velocity,
            Mesh = ParticleMeshes.Tracer,
            SpeedStretch = 0.05f,
        });
        // The cone opens along +Y; turned so the bullets leave along the object's forward.
        bullets.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        return bullets;
    }

    public static ParticleEffect LevelUp(SceneObject parent) => Burst(parent, "level up", Tracer, 20, 2f, 0.1f);

    public static ParticleEffect Explosion(SceneObject parent) => Burst(parent, "explosion", Flame, 40, 7f, 0.5f);

    public static SceneObject Meteor(SceneObject parent)
    {
        var meteor = parent.World.CreateObject("meteor model", parent.Transform);
        meteor.AddComponent(new MeshRenderer(_meteor ??= new MeshBuilder().AddSphere(0.6f, Rock, Pose(Vector3.Zero), segments: 8, rings: 6).Build("meteor"), new Material()));
        return meteor;
    }

    private static ParticleEffect Burst(SceneObject parent, string name, Colour colour, int count, float speed, float size) => Add(parent, name, new ParticleEffect
    {
        MaxParticles = count,
        Duration = 0.2f,
        Bursts = new[] { new ParticleBurst(0f, count) },
        Shape = ParticleShape.Sphere,
        ShapeRadius = 0.2f,
        StartSpeed = new ParticleRange(speed * 0.5f, speed),
        Lifetime = new ParticleRange(0.3f, 0.7f),
        StartSize = new ParticleRange(size * 0.6f, size),
        StartColors = new[] { colour, Colour.White },
        Gravity = new Vector3(0, -9f, 0),
        SizeOverLife = ParticleCurve.Linear(1f, 0f),
    });

    private static ParticleEffect Stream(SceneObject parent, string name, Colour colour, float size, float lifetime) => Add(parent, name, new ParticleEffect
    {
        MaxParticles = 40,
        Loop = true,
        PlayOnEnable = true,
        EmissionRate = 20f,
        Shape = ParticleShape.Cone,
        ShapeAngle = 15f,
        StartSpeed = new ParticleRange(0.8f, 1.6f),
        Lifetime = lifetime,
        StartSize = size,
        StartColors = new[] { colour },
        SizeOverLife = ParticleCurve.Linear(1f, 0.2f),
    });

    private static ParticleEffect Add(SceneObject parent, string name, ParticleEffect effect)
    {
        var holder = parent.World.CreateObject(name, parent.Transform);
        return holder.AddComponent(effect);
    }
}
