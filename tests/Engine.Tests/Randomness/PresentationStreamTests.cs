/*
 * Tests the generator statistically as well as for repeatability. Each test seeds its own stream,
 * draws from it and compares the counts with what an even spread would give, from raw 64-bit draws
 * up to float, integer and unit values. The seeds are fixed, so a run gives the same counts each
 * time and the tolerances cannot fail by chance.
 */
using System.Numerics;
using Scrapline.Engine.Randomness;
using Xunit;

namespace Scrapline.Engine.Tests.Randomness;

/// <summary>The presentation stream's own generator, on private streams (no process-wide state).</summary>
public class PresentationStreamTests
{
    private static PresentationStream Seeded(int seed)
    {
        var stream = new PresentationStream();
        stream.Reseed(seed);
        return stream;
    }

    /// <summary>
    /// Each call moves the stream on by n draws, and ToArray takes them at once, so the result can
    /// be compared repeatedly without drawing again.
    /// </summary>
    private static ulong[] Bits(PresentationStream stream, int n) => Enumerable.Range(0, n).Select(_ => stream.NextBits()).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_seed_repeats_its_sequence_and_neighbouring_seeds_give_other_sequences(int seed)
    {
        var first = Bits(Seeded(seed), 16);
        Assert.Equal(first, Bits(Seeded(seed), 16));
        // For int.MaxValue the neighbour wraps round to int.MinValue; unchecked keeps that from
        // throwing.
        Assert.NotEqual(first, Bits(Seeded(unchecked(seed + 1)), 16));
        Assert.Equal(16, first.Distinct().Count());
    }

    [Fact]
    public void Every_bit_of_a_draw_is_set_about_half_the_time()
    {
        // The draws are split into fields, so a bit that sticks would freeze part of every particle's values.
        var stream = Seeded(3);
        var set = new int[64];
        const int draws = 20_000;
        for (var n = 0; n < draws; n++)
        {
            var bits = stream.NextBits();
            for (var b = 0; b < 64; b++) set[b] += (int)((bits >> b) & 1);
        }
        // About 10,000 of the 20,000 draws should set each bit, and 9,400 to 10,600 is accepted.
        for (var b = 0; b < 64; b++) Assert.InRange(set[b], draws * 0.47, draws * 0.53);
    }

    [Fact]
    public void Successive_draws_do_not_follow_one_another()
    {
        // Uniform one at a time is not enough: a particle's position and speed come from neighbouring draws, and a
        // sequence that stepped by a fixed amount would line them up. Pairs of draws must fill the unit square evenly.
        var stream = Seeded(13);
        var cells = new int[8, 8];
        const int pairs = 64_000;
        for (var n = 0; n < pairs; n++)
        {
            // Shifting by 61 leaves the top three bits, a cell index from 0 to 7.
            var a = (int)(stream.NextBits() >> 61);
            var b = (int)(stream.NextBits() >> 61);
            cells[a, b]++;
        }
        // 64,000 pairs over 64 cells is 1,000 each, so 850 to 1,150 passes.
        foreach (var count in cells) Assert.InRange(count, pairs / 64 * 0.85, pairs / 64 * 1.15);
    }

    public static TheoryData<float, float> FloatRanges => new()
    {
        { -1f, 1f },
        { 0f, 1f },
        { 2.5f, 7f },
        { 7f, 2.5f },
        { -1000f, -999.5f },
    };

    [Theory]
    [MemberData(nameof(FloatRanges))]
    public void Float_draws_stay_in_their_closed_range_and_fill_it_evenly(float a, float b)
    {
        var stream = Seeded(11);
        // Range accepts its ends in either order, as with 7 and 2.5, so they are sorted before the
        // checks.
        var (low, high) = a < b ? (a, b) : (b, a);
        var buckets = new int[10];
        const int draws = 50_000;
        for (var n = 0; n < draws; n++)
        {
            var value = stream.Range(a, b);
            Assert.InRange(value, low, high);
            // The upper end can itself be drawn, which would give index 10; Min puts it in the
            // last bucket.
            buckets[Math.Min(9, (int)((value - low) / (high - low) * 10))]++;
        }
        foreach (var count in buckets) Assert.InRange(count, draws / 10 * 0.9, draws / 10 * 1.1);
        Assert.Equal(4.25f, stream.Range(4.25f, 4.25f));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 6)]
    [InlineData(-5, 5)]
    [InlineData(0, 7)]
    public void Integer_draws_are_half_open_and_even(int min, int max)
    {
        var stream = Seeded(5);
        var counts = new int[max - min];
        // Scaled by the number of values so that each expects 4,000 hits whatever the width: -5 to
        // 5 has ten values and takes 40,000 draws.
        var draws = 4000 * counts.Length;
        for (var n = 0; n < draws; n++)
        {
            var value = stream.Range(min, max);
            Assert.InRange(value, min, max - 1);
            counts[value - min]++;
        }
        foreach (var count in counts) Assert.InRange(count, 4000 * 0.9, 4000 * 1.1);
        // With the ends reversed, the first argument comes back instead of an exception: Range(2,
        // 0) is 2.
        Assert.Equal(max, stream.Range(max, min));
    }

    [Fact]
    public void Unit_draws_have_the_mean_and_spread_of_a_uniform_value()
    {
        var stream = Seeded(8);
        // ToArray fixes the draws; a lazy sequence would pull new ones for each assertion below.
        var values = Enumerable.Range(0, 40_000).Select(_ => stream.Value).ToArray();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(values.Average(), 0.49, 0.51);
        // The variance of a uniform value in [0, 1] is 1/12.
        Assert.InRange(values.Select(v => (v - 0.5) * (v - 0.5)).Average(), 1 / 12.0 * 0.97, 1 / 12.0 * 1.03);
    }
}
