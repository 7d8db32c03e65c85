using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Models.ZombieModels;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Models;

/// <summary>
/// The runner's effects: the zombies' deaths, blood, bullets, the level-up, the meteor and
/// its explosion. Each is built once on its own child object of the given parent, with its particle pools made at
/// creation, and played again and again where it is moved to: nothing is allocated while they play.
/// </summary>
/// <remarks>
/// Effects played at a zombie's or an impact's spot are anchored on the ground (where the zombie stands, where the
/// meteor lands); their parts are lifted to where they happen (a splash at the chest, a flash over the crater).
/// </remarks>
public static class CombatEffects
{
    public static readonly Colour Blood = Colour.Parse("#8B1A1A");
    public static readonly Colour BloodDark = Colour.Parse("#6E1212");
    public static readonly Colour BloodLight = Colour.Parse("#B02A2A");
    public static readonly Colour Tracer = Colour.Parse("#FFE66B");
    public static readonly Colour TracerCore = Colour.Parse("#FFF6D5");
    public static readonly Colour Fire = Colour.Parse("#FF8A1F");
    public static readonly Colour FireLight = Colour.Parse("#FFB23E");
    public static readonly Colour FireHot = Colour.Parse("#FFD36B");
    public static readonly Colour Gas = Colour.Parse("#7CD957");
    public static readonly Colour GasLight = Colour.Parse("#B4EE7F");
    public static readonly Colour Rock = Colour.Parse("#6E4A34");
    public static readonly Colour RockLight = Colour.Parse("#A88B6A");
    public static readonly Colour Ash = Colour.Parse("#6F6A66");
    public static readonly Colour AshLight = Colour.Parse("#9C958E");
    private static readonly Colour Steel = Colour.Parse("#C9CED6");
    private static readonly Colour Siren = Colour.Parse("#E84D3D");
    private static readonly Colour SirenBlue = Colour.Parse("#4F7BF0");
    private static readonly Colour Goo = Colour.Parse("#4E8A2A");

    /// <summary>Speed of a bullet, units per second.</summary>
    public const float BulletSpeed = 38f;

    /// <summary>Seconds a bullet flies before it fades; with <see cref="BulletSpeed"/> its reach.</summary>
    public const float BulletLifetime = 0.45f;

    private static Mesh? _puddle;
    private static Mesh? _meteorRock;
    private static Mesh? _meteorGlow;

    /// <summary>
    /// A zombie's death, on the ground where it stood, turned as it faced: a burst of chunks in its clothes' colours,
    /// its body falling over backwards and sinking away, and its kind's own touch (the biohazard suit's green gas,
    /// the infected one's goo, the mechanic's sparks and bolts, the policeman's red and blue flashes, the prisoner's
    /// dust, the meaty one's big bloody burst).
    /// </summary>
    public static ParticleEffect DeathEffect(SceneObject parent, ZombieType type)
    {
        var z = ZombieBody.Of(type);
        var root = Anchor(parent, $"death effect {type}", 0.3f);
        var chest = z.LegLength + z.TorsoHeight * 0.5f;
        var meaty = type == ZombieType.Meaty6;
        var chunkColours = type switch
        {
            ZombieType.Mechanic3 => new[] { z.Clothes, z.Trim, z.Skin, Steel },
            ZombieType.Meaty6 => new[] { z.Clothes, z.Trim, Blood },
            _ => new[] { z.Clothes, z.Trim, z.Skin },
        };
        Part(root, "chunks", new Vector3(0, chest, 0), new ParticleEffect
        {
            MaxParticles = meaty ? 32 : 22,
            Duration = 0.2f,
            Bursts = new[] { new ParticleBurst(0f, meaty ? 28 : 18) },
            Shape = ParticleShape.Sphere,
            ShapeRadius = z.TorsoRadius,
            StartSpeed = new ParticleRange(3f, meaty ? 7f : 5.5f),
            Lifetime = new ParticleRange(0.6f, 1.0f),
            StartSize = meaty ? new ParticleRange(0.18f, 0.34f) : new ParticleRange(0.12f, 0.24f),
            StartColors = chunkColours,
            Gravity = new Vector3(0, -14f, 0),
            AngularSpeed = new ParticleRange(-400f, 400f),
            Alignment = ParticleAlignment.Free,
            Mesh = ParticleMeshes.Cube,
            SizeOverLife = new ParticleCurve((0f, 1f), (0.7f, 1f), (1f, 0f)),
            Material = ParticleEffect.CreateMaterial(unlit: false),
        });
        Part(root, "ring", new Vector3(0, 0.05f, 0), Ring(z.Clothes, 0.4f, meaty ? 3.2f : 2.4f, 0.35f));
        switch (type)
        {
            case ZombieType.Biohazard1:
                Part(root, "gas", new Vector3(0, chest, 0), Puffs(12, new[] { Gas, GasLight }, 0.35f, 1.6f, 1.4f, rise: 0.8f, lit: false));
                break;
            case ZombieType.Infected2:
                Part(root, "goo", new Vector3(0, chest, 0), Drops(18, new[] { Gas, Goo, z.Skin }, 0.12f, 0.24f, 4.5f));
                break;
            case ZombieType.Mechanic3:
                Part(root, "sparks", new Vector3(0, chest, 0), Sparks(18, new[] { FireHot, TracerCore, Fire }));
                break;
            case ZombieType.Policeman4:
                Part(root, "siren", new Vector3(0, chest + 0.3f, 0), new ParticleEffect
                {
                    MaxParticles = 12,
                    Duration = 0.2f,
                    Bursts = new[] { new ParticleBurst(0f, 10) },
                    Shape = ParticleShape.Hemisphere,
                    ShapeRadius = 0.3f,
                    StartSpeed = new ParticleRange(1.5f, 3f),
                    Lifetime = new ParticleRange(0.5f, 0.8f),
                    StartSize = new ParticleRange(0.35f, 0.55f),
                    StartColors = new[] { Siren, SirenBlue },
                    Drag = 2f,
                    StartAngle = new ParticleRange(0f, 90f),
                    AngularSpeed = new ParticleRange(-300f, 300f),
                    Mesh = ParticleMeshes.Star,
                    SizeOverLife = new ParticleCurve((0f, 0.4f), (0.2f, 1f), (1f, 0f)),
                });
                break;
            case ZombieType.Prisoner5:
                Part(root, "dust", new Vector3(0, 0.4f, 0), Puffs(10, new[] { Colour.Parse("#E8C88E"), Colour.Parse("#F2B27A") }, 0.4f, 1.3f, 1.1f, rise: 0.3f, lit: true));
                break;
            case ZombieType.Meaty6:
                Part(root, "gore", new Vector3(0, chest, 0), Drops(22, new[] { Blood, BloodDark, BloodLight }, 0.16f, 0.3f, 6f));
                break;
        }

        // The falling body: the same body as the zombie's, hidden until the effect plays. A kind may first die deep
        // into a level, so the body finds its parts now rather than in that frame.
        var body = ZombieLooks.Build(root.SceneObject, type);
        body.Animator.BindParts();
        body.Model.SetActive(false);
        root.SceneObject.AddComponent(new DeathFall(root, body));
        return root;
    }

    /// <summary>A small quick splash of dark-red drops at a zombie's chest, where a bullet struck.</summary>
    public static ParticleEffect BloodSplash(SceneObject parent)
    {
        var root = Anchor(parent, "blood splash", 0.1f);
        Part(root, "drops", new Vector3(0, 1.15f, 0), Drops(10, new[] { Blood, BloodLight, BloodDark }, 0.09f, 0.17f, 3.5f, lifetime: 0.4f));
        return root;
    }

    /// <summary>A dark-red puddle on the ground where a zombie fell: it spreads, lies a while and fades.</summary>
    public static ParticleEffect BloodPuddle(SceneObject parent)
    {
        var holder = parent.World.CreateObject("blood puddle", parent.Transform);
        return holder.AddComponent(new ParticleEffect
        {
            MaxParticles = 4,
            Duration = 0.1f,
            Bursts = new[] { new ParticleBurst(0f, 1) },
            StartSpeed = 0f,
            Lifetime = 4f,
            StartSize = new ParticleRange(1.4f, 1.8f),
            StartColors = new[] { BloodDark, Blood },
            StartAngle = new ParticleRange(0f, 360f),
            SizeOverLife = new ParticleCurve((0f, 0.15f), (0.18f, 1f), (1f, 1f)),
            ColorOverLife = ParticleGradient.FadeOut(0.7f),
            Alignment = ParticleAlignment.Flat,
            Mesh = _puddle ??= PuddleMesh(),
            Material = ParticleEffect.CreateMaterial(unlit: false),
        });
    }

    /// <summary>
    /// Bullets: one short bright-yellow tracer per play, flying fast along the parent's forward (−Z), with a muzzle
    /// flash. The caller sets the returned effect's collision mask and listener.
    /// </summary>
    public static ParticleEffect Bullets(SceneObject parent)
    {
        var holder = parent.World.CreateObject("bullets", parent.Transform);
        // The cone shape fires along its +Y; this turn points +Y along −Z.
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var bullets = holder.AddComponent(new ParticleEffect
        {
            MaxParticles = 48,
            Duration = 0.02f,
            Bursts = new[] { new ParticleBurst(0f, 1) },
            Shape = ParticleShape.Cone,
            ShapeAngle = 1.5f,
            StartSpeed = BulletSpeed,
            Lifetime = BulletLifetime,
            // The chase camera sees them from behind, end on: thick enough to read as bright dashes from there,
            // still about as long as before seen from the side.
            StartSize = 0.45f,
            StartColors = new[] { Tracer, TracerCore },
            Alignment = ParticleAlignment.Velocity,
            Mesh = ParticleMeshes.Tracer,
            SpeedStretch = 0.025f,
        });
        var flash = parent.World.CreateObject("muzzle flash", holder.Transform);
        var flashEffect = flash.AddComponent(new ParticleEffect
        {
            MaxParticles = 2,
            Duration = 0.02f,
            Bursts = new[] { new ParticleBurst(0f, 1) },
            StartSpeed = 0f,
            Lifetime = 0.06f,
            StartSize = 0.55f,
            StartColors = new[] { TracerCore },
            StartAngle = new ParticleRange(0f, 90f),
            Mesh = ParticleMeshes.Star,
            SizeOverLife = ParticleCurve.Linear(1f, 0.3f),
            Space = ParticleSpace.Local,
        });
        bullets.AddChild(flashEffect);
        return bullets;
    }

    /// <summary>Green and gold sparkles rising round the parent with a ring on the ground: a part freshly fitted.</summary>
    public static ParticleEffect LevelUp(SceneObject parent) => CarEffects.LevelUp(parent);

    /// <summary>A meteor's impact, on the ground: a white flash, a fireball, flying rocks, a shock ring and smoke.</summary>
    public static ParticleEffect Explosion(SceneObject parent)
    {
        var root = Anchor(parent, "explosion", 0.3f);
        Part(root, "flash", new Vector3(0, 0.7f, 0), new ParticleEffect
        {
            MaxParticles = 2,
            Duration = 0.05f,
            Bursts = new[] { new ParticleBurst(0f, 1) },
            StartSpeed = 0f,
            Lifetime = 0.1f,
            StartSize = 3f,
            StartColors = new[] { ModelPalette.OrbCore },
            SizeOverLife = ParticleCurve.Linear(0.5f, 1f),
            ColorOverLife = ParticleGradient.FadeOut(0.3f),
            Space = ParticleSpace.Local,
        });
        Part(root, "fireball", new Vector3(0, 0.5f, 0), new ParticleEffect
        {
            MaxParticles = 18,
            Duration = 0.1f,
            Bursts = new[] { new ParticleBurst(0f, 14) },
            Shape = ParticleShape.Hemisphere,
            ShapeRadius = 0.4f,
            StartSpeed = new ParticleRange(1.5f, 3.5f),
            Lifetime = new ParticleRange(0.35f, 0.6f),
            StartSize = new ParticleRange(0.8f, 1.2f),
            StartColors = new[] { Fire, FireLight, FireHot, ModelPalette.GunHue },
            Drag = 2.5f,
            SizeOverLife = new ParticleCurve((0f, 0.7f), (0.3f, 1.4f), (1f, 0f)),
        });
        Part(root, "debris", new Vector3(0, 0.25f, 0), new ParticleEffect
        {
            MaxParticles = 16,
            Duration = 0.1f,
            Bursts = new[] { new ParticleBurst(0f, 14) },
            Shape = ParticleShape.Hemisphere,
            ShapeRadius = 0.3f,
            StartSpeed = new ParticleRange(4f, 7f),
            Lifetime = new ParticleRange(0.5f, 0.8f),
            StartSize = new ParticleRange(0.14f, 0.26f),
            StartColors = new[] { Rock, RockLight, Ash },
            Gravity = new Vector3(0, -16f, 0),
            AngularSpeed = new ParticleRange(-400f, 400f),
            Alignment = ParticleAlignment.Free,
            Mesh = ParticleMeshes.Cube,
            Material = ParticleEffect.CreateMaterial(unlit: false),
        });
        Part(root, "shock ring", new Vector3(0, 0.06f, 0), Ring(FireLight, 0.6f, 4.8f, 0.4f));
        // The smoke rises once the fireball has burnt out, so it does not grey the flames.
        var smoke = Puffs(8, new[] { Ash, AshLight }, 0.6f, 1.6f, 1.4f, rise: 1.2f, lit: true);
        smoke.Duration = 0.4f;
        smoke.Bursts = new[] { new ParticleBurst(0.3f, 8) };
        Part(root, "smoke", new Vector3(0, 0.6f, 0), smoke);
        return root;
    }

    /// <summary>One meteor: a dark rock glowing orange inside a bright halo, trailing fire as it falls.</summary>
    public static SceneObject Meteor(SceneObject parent)
    {
        var world = parent.World;
        var meteor = world.CreateObject("meteor", parent.Transform);
        var rock = world.CreateObject("rock", meteor.Transform);
        rock.AddComponent(new MeshRenderer(_meteorRock ??= RockMesh(), new Material { Emission = Fire.Scaled(0.55f) }));
        var glow = world.CreateObject("glow", meteor.Transform);
        glow.AddComponent(new MeshRenderer(_meteorGlow ??= GlowMesh(), new Material(FireLight.WithAlpha(0.45f)) { Unlit = true }));
        var trail = world.CreateObject("trail", meteor.Transform);
        trail.AddComponent(new ParticleEffect
        {
            MaxParticles = 40,
            Loop = true,
            PlayOnEnable = true,
            Duration = 1f,
            EmissionRate = 50f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.3f,
            StartSpeed = new ParticleRange(0.2f, 0.8f),
            Lifetime = new ParticleRange(0.3f, 0.55f),
            StartSize = new ParticleRange(0.55f, 0.85f),
            StartColors = new[] { FireLight, Fire, ModelPalette.OrbCore },
            SizeOverLife = ParticleCurve.Linear(1f, 0f),
        });
        return meteor;
    }

    // A holder on the ground that emits nothing itself: playing it plays its lifted parts.
    private static ParticleEffect Anchor(SceneObject parent, string name, float duration)
    {
        var holder = parent.World.CreateObject(name, parent.Transform);
        return holder.AddComponent(new ParticleEffect { MaxParticles = 1, Duration = duration });
    }

    private static ParticleEffect Part(ParticleEffect root, string name, Vector3 at, ParticleEffect effect)
    {
        var holder = root.World.CreateObject(name, root.Transform);
        holder.Transform.LocalPosition = at;
        var part = holder.AddComponent(effect);
        root.AddChild(part);
        return part;
    }

    private static ParticleEffect Ring(Colour colour, float from, float to, float seconds) => new()
    {
        MaxParticles = 2,
        Duration = 0.1f,
        Bursts = new[] { new ParticleBurst(0f, 1) },
        StartSpeed = 0f,
        Lifetime = seconds,
        StartSize = to,
        StartColors = new[] { colour },
        SizeOverLife = new ParticleCurve((0f, from / to), (1f, 1f)),
        ColorOverLife = ParticleGradient.FadeOut(0.2f),
        Alignment = ParticleAlignment.Flat,
        Mesh = ParticleMeshes.Ring,
        Space = ParticleSpace.Local,
    };

    // Soft round puffs that swell, drift up and fade: gas, dust, smoke.
    private static ParticleEffect Puffs(int count, Colour[] colours, float size, float grow, float lifetime, float rise, bool lit) => new()
    {
        MaxParticles = count + 2,
        Duration = 0.2f,
        Bursts = new[] { new ParticleBurst(0f, count) },
        Shape = ParticleShape.Sphere,
        ShapeRadius = 0.4f,
        StartSpeed = new ParticleRange(0.6f, 1.6f),
        Lifetime = new ParticleRange(lifetime * 0.75f, lifetime * 1.2f),
        StartSize = new ParticleRange(size, size * 1.5f),
        StartColors = colours,
        Gravity = new Vector3(0, rise, 0),
        Drag = 1.4f,
        SizeOverLife = ParticleCurve.Linear(1f, grow),
        ColorOverLife = new ParticleGradient((0f, Colour.White.WithAlpha(0.85f)), (0.4f, Colour.White.WithAlpha(0.7f)), (1f, Colour.White.WithAlpha(0f))),
        Material = ParticleEffect.CreateMaterial(unlit: !lit),
    };

    // Drops flung out and falling: blood, goo.
    private static ParticleEffect Drops(int count, Colour[] colours, float minSize, float maxSize, float speed, float lifetime = 0.7f) => new()
    {
        MaxParticles = count + 4,
        Duration = 0.1f,
        Bursts = new[] { new ParticleBurst(0f, count) },
        Shape = ParticleShape.Sphere,
        ShapeRadius = 0.15f,
        StartSpeed = new ParticleRange(speed * 0.5f, speed),
        Lifetime = new ParticleRange(lifetime * 0.6f, lifetime),
        StartSize = new ParticleRange(minSize, maxSize),
        StartColors = colours,
        Gravity = new Vector3(0, -12f, 0),
        SizeOverLife = ParticleCurve.Linear(1f, 0.3f),
        Material = ParticleEffect.CreateMaterial(unlit: false),
    };

    private static ParticleEffect Sparks(int count, Colour[] colours) => new()
    {
        MaxParticles = count + 2,
        Duration = 0.1f,
        Bursts = new[] { new ParticleBurst(0f, count) },
        Shape = ParticleShape.Sphere,
        ShapeRadius = 0.2f,
        StartSpeed = new ParticleRange(4f, 7f),
        Lifetime = new ParticleRange(0.3f, 0.55f),
        StartSize = new ParticleRange(0.06f, 0.09f),
        StartColors = colours,
        Gravity = new Vector3(0, -12f, 0),
        Alignment = ParticleAlignment.Velocity,
        Mesh = ParticleMeshes.Tracer,
        SpeedStretch = 0.5f,
    };

    // A splat: a round pool with a few drops round its rim, a hair above the ground.
    private static Mesh PuddleMesh()
    {
        var b = new MeshBuilder();
        b.AddDisc(0.4f, Colour.White, Pose(new Vector3(0, 0.03f, 0)), segments: 10);
        (float X, float Z, float R)[] drops = { (0.38f, 0.1f, 0.12f), (-0.3f, 0.28f, 0.1f), (-0.12f, -0.42f, 0.08f), (0.2f, -0.3f, 0.13f) };
        foreach (var (x, z, r) in drops)
            b.AddDisc(r, Colour.White, Pose(new Vector3(x, 0.031f, z)), segments: 6);
        return b.Build("blood puddle");
    }

    private static Mesh RockMesh()
    {
        var b = new MeshBuilder { FlatShading = true };
        b.AddSphere(0.42f, Colour.Parse("#5A3A28"), Pose(Vector3.Zero, scale: new Vector3(1f, 0.9f, 1.05f)), segments: 7, rings: 5);
        b.AddSphere(0.22f, Colour.Parse("#7A4A2E"), Pose(new Vector3(0.22f, 0.16f, -0.1f)), segments: 5, rings: 4);
        return b.Build("meteor rock");
    }

    private static Mesh GlowMesh() =>
        new MeshBuilder().AddSphere(0.62f, Colour.White, segments: 10, rings: 6).Build("meteor glow");
}
