namespace Scrapline.Engine.Randomness;

/// <summary>One sequence of uniform draws; <see cref="GameRandom"/> keeps the game's two.</summary>
public sealed class RandomStream
{
    private Random _random;

    /// <summary>A stream seeded from the system until <see cref="Reseed"/> is called.</summary>
    public RandomStream() => _random = new Random();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble is [0, 1); stretching by a hair more than 1 and clamping makes max reachable.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>A uniform integer in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
