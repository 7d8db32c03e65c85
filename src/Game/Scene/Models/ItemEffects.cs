/*
 * Builds the burst an item shows when its level-up object is switched on: sparkles on that object
 * and a flat ring on a child of it, both set to play on enable. Each call adds new components and
 * a new child, so a second call on one object would double the effect.
 */
using System.Numerics;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Models;

/// <summary>The items' own effects.</summary>
public static class ItemEffects
{
    /// <summary>
    /// Makes <paramref name="effectObject"/> (an item's level-up object, switched on at spawn and upgrade) burst into
    /// sparkles of the stage's tier colour with a ring on the plate, each time it becomes active.
    /// </summary>
    public static ParticleEffect AddLevelUp(SceneObject effectObject, int stage)
    {
        // Tier clamps the stage to 1–5, so stage 7 gives gold, and from stage 5 on the sparkles
        // are only gold and white.
        var tier = ModelPalette.Tier(stage);
        // One burst of 18 fits under the cap of 24; two overlapping bursts would need 36.
        var sparkles = effectObject.AddComponent(new ParticleEffect
        {
            PlayOnEnable = true,
            MaxParticles = 24,
            Duration = 0.3f,
            Bursts = new[] { new ParticleBurst(0f, 18) },
            Shape = ParticleShape.Hemisphere,
            ShapeRadius = 0.3f,
            StartSpeed = new ParticleRange(1.4f, 2.6f),
            Lifetime = new ParticleRange(0.45f, 0.75f),
            StartSize = new ParticleRange(0.16f, 0.28f),
            StartColors = new[] { tier, Colour.White, ModelPalette.Tier(5) },
            Gravity = new Vector3(0, -3f, 0),
            Drag = 2f,
            StartAngle = new ParticleRange(0f, 90f),
            AngularSpeed = new ParticleRange(-240f, 240f),
            Mesh = ParticleMeshes.Star,
            SizeOverLife = new ParticleCurve((0f, 0.5f), (0.2f, 1f), (1f, 0f)),
        });
        // Parented to the effect object, so the ring is switched on and moves with it.
        var ringObject = effectObject.World.CreateObject("ring", effectObject.Transform);
        ringObject.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        // Grows from 0.3 × 1.3 = 0.39 to 1.3 over its 0.4 s life.
        var ring = ringObject.AddComponent(new ParticleEffect
        {
            PlayOnEnable = true,
            MaxParticles = 2,
            Duration = 0.1f,
            Bursts = new[] { new ParticleBurst(0f, 1) },
            StartSpeed = 0f,
            Lifetime = 0.4f,
            StartSize = 1.3f,
            StartColors = new[] { tier },
            SizeOverLife = new ParticleCurve((0f, 0.3f), (1f, 1f)),
            ColorOverLife = ParticleGradient.FadeOut(0.3f),
            Alignment = ParticleAlignment.Flat,
            Mesh = ParticleMeshes.Ring,
            Space = ParticleSpace.Local,
        });
        sparkles.AddChild(ring);
        return sparkles;
    }
}
