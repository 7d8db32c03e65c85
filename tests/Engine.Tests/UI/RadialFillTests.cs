using System.Numerics;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Engine.Tests.UI;

/// <summary>A radial fill sweeps the image's inscribed circle clockwise from twelve o'clock by its fill amount.</summary>
public class RadialFillTests
{
    public static TheoryData<float, float> Sweeps => new()
    {
        // fill amount → end of the sweep in screen degrees (start is always −90, twelve o'clock)
        { 0f, -90f },
        { 0.25f, 0f },     // three o'clock
        { 0.5f, 90f },     // six o'clock
        { 0.75f, 180f },   // nine o'clock
        { 1f, 270f },      // back at twelve
        { 1.7f, 270f },    // fill amounts are kept within 0..1
        { -0.4f, -90f },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void The_sweep_runs_clockwise_from_the_top_by_the_fill_amount(float fill, float end)
    {
        var image = new Image { FillDirection = FillDirection.Radial, FillAmount = fill };
        image.RadialSweep(new UiBounds(10, 20, 80, 60), out var centre, out var radius, out var start, out var stop);

        Assert.Equal(new Vector2(50, 50), centre);
        Assert.Equal(30f, radius);
        Assert.Equal(-90f, start);
        Assert.Equal(end, stop, 3);
    }

    [Fact]
    public void A_radial_fill_leaves_the_rectangle_whole_for_the_rest_of_the_drawing()
    {
        var bounds = new UiBounds(0, 0, 40, 40);
        var image = new Image { FillDirection = FillDirection.Radial, FillAmount = 0.3f };
        Assert.Equal(bounds, image.FilledPart(bounds));
    }
}
