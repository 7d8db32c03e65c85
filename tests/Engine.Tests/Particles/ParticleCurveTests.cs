/*
 * Pins down how curves and gradients of timed keys are read over a particle's life, and which key
 * lists their constructors refuse. Nothing here needs a world or a clock: each test builds a
 * value, evaluates it at chosen times and compares.
 */
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Xunit;

namespace Scrapline.Engine.Tests.Particles;

public class ParticleCurveTests
{
    /// <summary>
    /// Between the keys at 0.2 and 1, time 0.6 is half-way, so 1 falls to 0.5; -1 and 2 lie outside
    /// and take the end values.
    /// </summary>
    public static TheoryData<float, float> RiseAndFall => new()
    {
        { -1f, 0f }, { 0f, 0f }, { 0.1f, 0.5f }, { 0.2f, 1f }, { 0.6f, 0.5f }, { 1f, 0f }, { 2f, 0f },
    };

    [Theory]
    [MemberData(nameof(RiseAndFall))]
    public void A_curve_is_linear_between_keys_and_flat_outside_them(float t, float expected)
    {
        var curve = new ParticleCurve((0f, 0f), (0.2f, 1f), (1f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_at_the_same_time_make_a_step()
    {
        var curve = new ParticleCurve((0f, 1f), (0.5f, 1f), (0.5f, 3f), (1f, 3f));
        Assert.Equal(1f, curve.Evaluate(0.49f), 4);
        Assert.Equal(3f, curve.Evaluate(0.51f), 4);
    }

    [Fact]
    public void A_fade_keeps_the_colour_and_only_lowers_alpha_after_its_start()
    {
        var fade = ParticleGradient.FadeOut(0.5f);
        Assert.Equal(Colour.White, fade.Evaluate(0.4f));
        // 0.75 is half-way from the fade's start at 0.5 to the end at 1.
        Assert.Equal(new Colour(1, 1, 1, 0.5f), fade.Evaluate(0.75f));
        Assert.Equal(new Colour(1, 1, 1, 0), fade.Evaluate(1f));
    }

    [Fact]
    public void Keys_out_of_time_order_and_empty_key_lists_are_refused_with_the_times_named()
    {
        var unordered = Assert.Throws<ArgumentException>(() => new ParticleCurve((0.5f, 1f), (0.2f, 0f)));
        Assert.Contains("0.2", unordered.Message);
        Assert.Throws<ArgumentException>(() => new ParticleCurve());
        Assert.Throws<ArgumentException>(() => new ParticleGradient((1f, Colour.White), (0f, Colour.Black)));
    }
}
