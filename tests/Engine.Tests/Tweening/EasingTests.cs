/*
 * Checks Easing.Evaluate from two sides: fixed points with known values, and rules that hold along
 * the whole curve. The rules on ranges are tried by CsCheck, which draws random inputs and fails
 * when the lambda returns false. Some of them tie two curves together, so a wrong formula for one
 * of a pair shows up even where no fixed point lies.
 */
using CsCheck;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class EasingTests
{
    // Values worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.98453125f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Each_ease_passes_through_its_known_points(Ease ease, float t, float expected)
    {
        // Compares to five decimals. OutBounce at 0.8 is in its third hop: 7.5625 × (0.8 −
        // 2.25/2.75)² + 0.9375 = 0.0025 + 0.9375 = 0.94.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added ease is tested without an edit here.
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_exactly_at_zero_ends_exactly_at_one_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN fails both a below-zero and an above-one comparison, so a plain range check would
        // let it through and the tweened value would become NaN too.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    public void An_out_ease_is_its_in_ease_turned_around(Ease @in, Ease @out)
    {
        // For example, OutQuad at 0.25 must equal 1 − InQuad(0.75) = 1 − 0.5625 = 0.4375.
        Gen.Float[0f, 1f].Sample(t =>
            Math.Abs(Easing.Evaluate(@out, t) - (1f - Easing.Evaluate(@in, 1f - t))) < 1e-5f);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutElastic)]
    public void An_in_out_ease_is_point_symmetric_about_its_middle(Ease ease)
    {
        // For example, InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75, which add up to 1.
        Gen.Float[0f, 1f].Sample(t =>
            Math.Abs(Easing.Evaluate(ease, t) + Easing.Evaluate(ease, 1f - t) - 1f) < 1e-4f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    public void Eases_without_overshoot_never_go_backwards(Ease ease)
    {
        Gen.Float[0f, 1f].Select(Gen.Float[0f, 1f]).Sample((a, b) =>
        {
            // Sorts the pair so that lo never exceeds hi; the 1e-6 below allows for float
            // rounding. Back, bounce and elastic curves turn back on themselves by nature, so they
            // can't be listed for this test.
            var (lo, hi) = a <= b ? (a, b) : (b, a);
            return Easing.Evaluate(ease, lo) <= Easing.Evaluate(ease, hi) + 1e-6f;
        });
    }

    [Fact]
    public void Out_bounce_is_continuous_where_its_hops_meet()
    {
        // The hops meet where the curve touches 1, at about 0.364, 0.727 and 0.909. The comparison
        // is to two decimals because the steep sides alone move the value by up to about 0.0006
        // within 1e-4.
        foreach (var edge in new[] { 1f / 2.75f, 2f / 2.75f, 2.5f / 2.75f })
            Assert.Equal(Easing.Evaluate(Ease.OutBounce, edge - 1e-4f), Easing.Evaluate(Ease.OutBounce, edge + 1e-4f), 2);
    }
}
