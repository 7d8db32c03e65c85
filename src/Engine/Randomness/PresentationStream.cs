namespace Scrapline.Engine.Randomness;

/// <summary>
/// The presentation stream's generator: a 64-bit counter run through a strong mixer, one multiply-heavy step per
/// draw and no calls. Particles take a whole <see cref="NextBits"/> draw and split it into several fields, so a
/// particle's birth costs one or two draws instead of one per value.
/// </summary>
/// <remarks>
/// Only what looks draws from here; the gameplay stream keeps its own generator and its sequence. Seeded, the
/// stream repeats exactly; unseeded, it starts from the system's random source.
/// </remarks>
public sealed class PresentationStream
{
    private ulong _state;

    /// <summary>A stream seeded from the system until <see cref="Reseed"/> is called.</summary>
    public PresentationStream() => _state = (ulong)Random.Shared.NextInt64();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed) => _state = unchecked((ulong)(uint)seed * 0xD6E8FEB86659FD93UL);

    /// <summary>64 uniform random bits.</summary>
    public ulong NextBits()
    {
        var z = unchecked(_state += 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    /// <summary>A uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // Worked out in double, as the gameplay stream does, so t = 1 gives max to the last bit.
        return (float)(min + ((double)max - min) * UnitOf24Bits(NextBits() >> 40));
    }

    /// <summary>A uniform integer in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + IndexBelow(NextBits(), (uint)(max - min));

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => UnitOf24Bits(NextBits() >> 40);

    /// <summary>An index in [0, <paramref name="count"/>) from the top 32 bits of <paramref name="bits"/>.</summary>
    internal static int IndexBelow(ulong bits, uint count) => (int)(((bits >> 32) * count) >> 32);

    // 24 bits fill a float's mantissa exactly; dividing by the largest value rather than 2^24 makes 1 reachable.
    private static float UnitOf24Bits(ulong bits) => (uint)bits / 16777215f;
}
