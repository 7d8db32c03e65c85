using System.Numerics;
using Scrapline.Engine.Hosting;
using Xunit;

namespace Scrapline.Engine.Tests.Hosts;

/// <summary>The first window fits the monitor at 9:16: nine tenths of its height at most, centred, never under 360 × 640.</summary>
public sealed class WindowPlacementTests
{
    private static readonly Vector2 Portrait = new(540, 960);
    private static readonly Vector2 Floor = new(360, 640);

    public static TheoryData<string, Vector2, Vector2> Monitors => new()
    {
        // The laptop screen the window used to run off the bottom of.
        { "1366 × 768", new Vector2(1366, 768), new Vector2(389, 691) },
        { "full HD", new Vector2(1920, 1080), new Vector2(547, 972) },
        { "1440p", new Vector2(2560, 1440), new Vector2(729, 1296) },
        { "5:4", new Vector2(1280, 1024), new Vector2(518, 921) },
        // Exactly the reference window where nine tenths of the height is 960.
        { "1067 tall", new Vector2(1280, 1067), new Vector2(540, 960) },
        { "a monitor turned upright", new Vector2(1080, 1920), new Vector2(972, 1728) },
        { "an upright monitor narrower than 9:16", new Vector2(600, 1920), new Vector2(540, 960) },
        // Too small for 360 × 640 at nine tenths: the floor wins, though it takes more than nine tenths.
        { "800 × 600", new Vector2(800, 600), Floor },
        { "640 × 480", new Vector2(640, 480), Floor },
    };

    [Theory]
    [MemberData(nameof(Monitors))]
    public void The_window_takes_nine_tenths_of_the_monitor_at_its_shape_and_never_less_than_the_floor(string what, Vector2 monitor, Vector2 expected)
    {
        var size = WindowPlacement.Size(monitor, Portrait, Floor);

        Assert.True(size == expected, $"{what}: {size}, not {expected}");
        Assert.InRange(size.X / size.Y, 9f / 16f - 0.003f, 9f / 16f + 0.003f);
        if (size != Floor) Assert.True(size.Y <= monitor.Y * 0.9f && size.X <= monitor.X * 0.9f, $"{what}: {size} takes more than nine tenths");
    }

    [Theory]
    [InlineData(0, 0, 1366, 768, 389, 691, 488, 38)]
    [InlineData(1920, 0, 1920, 1080, 547, 972, 2606, 54)]
    // Taller than the monitor: its top stays on the monitor, where the title bar can be reached.
    [InlineData(0, 0, 640, 480, 360, 640, 140, 0)]
    public void The_window_is_centred_on_its_monitor_and_its_top_never_above_it(float mx, float my, float mw, float mh, float w, float h, float x, float y)
    {
        var corner = WindowPlacement.Centred(new Vector2(mx, my), new Vector2(mw, mh), new Vector2(w, h));
        Assert.Equal(new Vector2(x, y), corner);
    }

    [Fact]
    public void A_shape_without_a_size_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WindowPlacement.Size(new Vector2(1920, 1080), Vector2.Zero, Floor));
    }
}
