using Scrapline.Engine.Randomness;

namespace Scrapline.Engine.Particles;

/// <summary>A closed range a particle value is drawn from when the particle is born; Min = Max gives a constant.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    /// <summary>A range that always gives <paramref name="value"/>.</summary>
    public static implicit operator ParticleRange(float value) => new(value, value);

    /// <summary>A uniform draw from the presentation stream (no draw is spent on a constant).</summary>
    public float Sample() => Min == Max ? Min : GameRandom.Presentation.Range(Min, Max);
}
