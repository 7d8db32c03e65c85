/*
 * Builds the particle effects for fitting a part, levelling up and the wreck, and hands each to
 * the caller without playing it. Each public method fills in a ParticleEffect and passes it to
 * Add, which puts it on a new child object at a local position. CarModel.Build calls them with the
 * car's model as parent, so positions are in car units, and gives the fitting effects to
 * UpgradeEffect. The one-off effects come back as ParticleEffect, while Smoke and Fire come back
 * as inactive scene objects that are switched on and off. Ring is used inside three of the
 * effects, as a child of their object and not of the car.
 */
using System.Numerics;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Models;

/// <summary>The car's particle effects, each on its own child object of the car's model.</summary>
public static class CarEffects
{
    /// <summary>
    /// Spark and Flame colour both the gun's sparks and the wreck's fire, so a change to either
    /// shows in both effects.
    /// </summary>
    private static readonly Colour Spark = Colour.Parse("#FFD36B");
    private static readonly Colour Flame = Colour.Parse("#FF8A1F");
    private static readonly Colour Dust = Colour.Parse("#D9CBB0");
    private static readonly Colour DustDark = Colour.Parse("#BFAF92");
    private static readonly Colour SmokeGrey = Colour.Parse("#7A7A82");
    private static readonly Colour SmokeLight = Colour.Parse("#A5A5AD");

    /// <summary>A shower of sparks and a flash ring where the gun is fitted.</summary>
    public static ParticleEffect GunFit(SceneObject parent, Vector3 at)
    {
        // Gravity of −12 uses up even an upward speed of 5.5 in about 0.46 s, inside the longest
        // lifetime of 0.7 s, so long-lived sparks arc over and fall. The burst of 28 fits under
        // the cap of 40.
        var sparks = Add(parent, "gun fit effect", at, new ParticleEffect
        {
            MaxParticles = 40,
            Duration = 0.3f,
            Bursts = new[] { new ParticleBurst(0f, 28) },
            Shape = ParticleShape.Cone,
            ShapeAngle = 55f,
            ShapeRadius = 0.15f,
            StartSpeed = new ParticleRange(3f, 5.5f),
            Lifetime = new ParticleRange(0.35f, 0.7f),
            StartSize = new ParticleRange(0.05f, 0.08f),
            StartColors = new[] { Spark, Flame, ModelPalette.GunHue, Colour.White },
            Gravity = new Vector3(0, -12f, 0),
            Alignment = ParticleAlignment.Velocity,
            Mesh = ParticleMeshes.Tracer,
            SpeedStretch = 0.5f,
            SizeOverLife = ParticleCurve.Linear(1f, 0.4f),
        });
        // The ring needs the sparks' SceneObject as its parent, so it is made after Add has
        // attached them. It sits at the mount's height, and starts at 0.3 / 1.8, about 0.17 of its
        // full size. AddChild is the only link to it, as just the sparks are returned. Ring
        // divides by its end size, which must not be zero.
        sparks.AddChild(Ring(sparks.SceneObject, ModelPalette.GunHue, 0.3f, 1.8f, 0.35f));
        return sparks;
    }

    /// <summary>A blue wave and rising glints around the car where the shield is fitted.</summary>
    public static ParticleEffect ShieldFit(SceneObject parent)
    {
        // The box is wider and longer than the car's tub (2.1 by 3.4 against 1.62 by 2.86), so
        // glints also start outside the bodywork. Local space keeps them with the car if it moves.
        var glints = Add(parent, "shield fit effect", new Vector3(0, 0.3f, 0), new ParticleEffect
        {
            MaxParticles = 40,
            Duration = 0.3f,
            Bursts = new[] { new ParticleBurst(0f, 30) },
            Shape = ParticleShape.Box,
            ShapeBoxSize = new Vector3(2.1f, 0.4f, 3.4f),
            StartSpeed = new ParticleRange(1.2f, 2.4f),
            Lifetime = new ParticleRange(0.6f, 1.0f),
            StartSize = new ParticleRange(0.12f, 0.2f),
            StartColors = new[] { ModelPalette.ShieldHue, ModelPalette.ShieldHueLight, Colour.White },
            Drag = 1.2f,
            SizeOverLife = new ParticleCurve((0f, 0.4f), (0.2f, 1f), (1f, 0f)),
            Space = ParticleSpace.Local,
        });
        // Grows from 1.5 to 5 units in 0.55 s, so the wave is over before the longest-lived
        // glints, which last up to 1 s.
        glints.AddChild(Ring(glints.SceneObject, ModelPalette.ShieldHue, 1.5f, 5f, 0.55f));
        return glints;
    }

    /// <summary>A puff of dust along one side's wheels (<paramref name="side"/> −1 left, +1 right, in car units).</summary>
    public static ParticleEffect WheelDust(SceneObject parent, float side) =>
        Add(parent, side < 0 ? "wheel fit effect left" : "wheel fit effect right", new Vector3(side, 0.15f, 0), new ParticleEffect
        {
            MaxParticles = 28,
            Duration = 0.3f,
            Bursts = new[] { new ParticleBurst(0f, 22) },
            Shape = ParticleShape.Box,
            ShapeBoxSize = new Vector3(0.3f, 0.1f, 2.6f),
            StartSpeed = new ParticleRange(0.6f, 1.6f),
            Lifetime = new ParticleRange(0.6f, 1.0f),
            StartSize = new ParticleRange(0.4f, 0.65f),
            StartColors = new[] { Dust, DustDark },
            Drag = 2.5f,
            SizeOverLife = ParticleCurve.Linear(0.6f, 1.7f),
            ColorOverLife = ParticleGradient.FadeOut(0.45f),
            Material = ParticleEffect.CreateMaterial(unlit: false),
        });

    /// <summary>Green and gold sparkles rising round the car, with a ring on the ground.</summary>
    public static ParticleEffect LevelUp(SceneObject parent)
    {
        // The second burst at 0.15 s falls inside the 0.4 s duration and before the first burst's
        // particles die (0.7 s at the earliest). All 24 + 12 = 36 are then alive together, so
        // MaxParticles must stay at 36 or more.
        var sparkles = Add(parent, "level up effect", new Vector3(0, 0.1f, 0), new ParticleEffect
        {
            MaxParticles = 48,
            Duration = 0.4f,
            Bursts = new[] { new ParticleBurst(0f, 24), new ParticleBurst(0.15f, 12) },
            Shape = ParticleShape.Cone,
            ShapeRadius = 1.5f,
            ShapeAngle = 12f,
            StartSpeed = new ParticleRange(2f, 3.6f),
            Lifetime = new ParticleRange(0.7f, 1.1f),
            StartSize = new ParticleRange(0.25f, 0.4f),
            StartColors = new[] { ModelPalette.Tier(2), ModelPalette.Tier(5), Colour.White },
            Drag = 1.5f,
            StartAngle = new ParticleRange(0f, 90f),
            AngularSpeed = new ParticleRange(-180f, 180f),
            Mesh = ParticleMeshes.Star,
            SizeOverLife = new ParticleCurve((0f, 0.3f), (0.15f, 1f), (1f, 0f)),
            Space = ParticleSpace.Local,
        });
        // Inherits the sparkles' height of 0.1, which keeps the flat ring just above the ground.
        sparkles.AddChild(Ring(sparkles.SceneObject, ModelPalette.Tier(5), 1.2f, 4f, 0.5f));
        return sparkles;
    }

    /// <summary>Grey smoke from the bonnet; the object starts inactive and smokes while active.</summary>
    public static SceneObject Smoke(SceneObject parent, Vector3 at)
    {
        // At 10 particles a second living up to 1.6 s, about 16 are alive at once, well under the
        // cap of 40. Raising the rate or the lifetime uses up that margin. Puffs grow as they
        // fade, the largest from 0.27 to 0.9 units.
        var smoke = Add(parent, "wreck smoke", at, new ParticleEffect
        {
            MaxParticles = 40,
            Loop = true,
            PlayOnEnable = true,
            Duration = 1f,
            EmissionRate = 10f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.3f,
            ShapeAngle = 15f,
            StartSpeed = new ParticleRange(1.2f, 1.8f),
            Lifetime = new ParticleRange(1.0f, 1.6f),
            StartSize = new ParticleRange(0.3f, 0.45f),
            StartColors = new[] { SmokeGrey, SmokeLight },
            Drag = 0.6f,
            SizeOverLife = ParticleCurve.Linear(0.6f, 2.0f),
            ColorOverLife = ParticleGradient.FadeOut(0.4f),
            Material = ParticleEffect.CreateMaterial(unlit: false),
        });
        // With PlayOnEnable and Loop set, activating the object is all a caller needs to do to
        // start the smoke.
        smoke.SceneObject.SetActive(false);
        return smoke.SceneObject;
    }

    /// <summary>Flames on the bonnet; the object starts inactive and burns while active.</summary>
    public static SceneObject Fire(SceneObject parent, Vector3 at)
    {
        // Three times the smoke's rate but a shorter life: 30 a second for up to 0.7 s gives about
        // 21 flames at once. They shrink to a tenth of their size at the end instead of fading
        // through a colour curve.
        var fire = Add(parent, "wreck fire", at, new ParticleEffect
        {
            MaxParticles = 40,
            Loop = true,
            PlayOnEnable = true,
            Duration = 1f,
            EmissionRate = 30f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.3f,
            ShapeAngle = 10f,
            StartSpeed = new ParticleRange(1.4f, 2.4f),
            Lifetime = new ParticleRange(0.4f, 0.7f),
            StartSize = new ParticleRange(0.35f, 0.6f),
            StartColors = new[] { Flame, Spark, ModelPalette.GunHue },
            SizeOverLife = new ParticleCurve((0f, 0.6f), (0.3f, 1f), (1f, 0.1f)),
        });
        // Inactive until the wreck is shown, and started by activation in the same way as the
        // smoke.
        fire.SceneObject.SetActive(false);
        return fire.SceneObject;
    }

    /// <summary>A flat ring on the ground that grows from <paramref name="from"/> to <paramref name="to"/> and fades.</summary>
    public static ParticleEffect Ring(SceneObject parent, Colour colour, float from, float to, float seconds) =>
        Add(parent, "ring", Vector3.Zero, new ParticleEffect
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
        });

    /// <summary>
    /// Returns the effect already attached, which callers rely on when they read its SceneObject to
    /// parent a ring or to deactivate it.
    /// </summary>
    private static ParticleEffect Add(SceneObject parent, string name, Vector3 at, ParticleEffect effect)
    {
        var holder = parent.World.CreateObject(name, parent.Transform);
        // Placed before the effect is added, so the component finds its object already in
        // position. The offset is relative to the parent, and zero puts a ring exactly on its
        // owner.
        holder.Transform.LocalPosition = at;
        return holder.AddComponent(effect);
    }
}
