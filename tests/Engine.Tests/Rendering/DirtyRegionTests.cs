/*
 * Checks how a DirtyRegion gathers changed rectangles into a few that still cover every changed
 * pixel, and how ScreenRect rounds fractional spans outward. Region builds a region on the fixed
 * screen and Covers asks it about single pixels, so the tests check coverage and count rather than
 * the exact rectangles chosen. A region has to be Reset with the screen's bounds before rectangles
 * are added, since those bounds are what they are clipped to.
 */
using CsCheck;
using Scrapline.Engine.Rendering;
using Xunit;

namespace Scrapline.Engine.Tests.Rendering;

public class DirtyRegionTests
{
    private static readonly ScreenRect Screen = new(0, 0, 540, 960);

    private static DirtyRegion Region(params ScreenRect[] rects)
    {
        var region = new DirtyRegion();
        region.Reset(Screen);
        foreach (var rect in rects) region.Add(rect);
        return region;
    }

    /// <summary>
    /// A pixel counts only when one rectangle holds it whole, which shows as an intersection equal
    /// to the pixel itself.
    /// </summary>
    private static bool Covers(DirtyRegion region, int x, int y)
    {
        var pixel = new ScreenRect(x, y, 1, 1);
        for (var i = 0; i < region.Count; i++)
            if (region[i].Intersect(pixel) == pixel) return true;
        return false;
    }

    [Fact]
    public void Whatever_is_added_stays_covered_inside_the_screen_in_a_few_rectangles()
    {
        // The ranges reach past the 540 × 960 screen on all sides and include zero sizes, so
        // clipped, unseen and empty rectangles are sampled too.
        var rect = Gen.Select(Gen.Int[-100, 600], Gen.Int[-100, 1000], Gen.Int[0, 300], Gen.Int[0, 300], (x, y, w, h) => new ScreenRect(x, y, w, h));
        rect.Array[1, 20].Sample(rects =>
        {
            var region = Region(rects);
            Assert.InRange(region.Count, 0, DirtyRegion.Capacity);
            for (var i = 0; i < region.Count; i++) Assert.Equal(region[i], region[i].Intersect(Screen));
            foreach (var added in rects)
            {
                var seen = added.Intersect(Screen);
                // With nothing on the screen there is no pixel to look for, and Right - 1 could
                // fall before X.
                if (seen.IsEmpty) continue;
                // Corners and centre of each rectangle added are enough: the region's rectangles are rectangles too.
                foreach (var (x, y) in new[] { (seen.X, seen.Y), (seen.Right - 1, seen.Y), (seen.X, seen.Bottom - 1), (seen.Right - 1, seen.Bottom - 1), (seen.X + seen.Width / 2, seen.Y + seen.Height / 2) })
                    Assert.True(Covers(region, x, y), $"{added} is not covered at {x}, {y}");
            }
        });
    }

    /// <summary>
    /// Each rectangle is x, y, width, height, and the last number is the count left. The small one
    /// beside the big one starts at 212, two pixels past the edge at 210, so a narrow gap still
    /// merges.
    /// </summary>
    public static TheoryData<string, int[][], int> Merges => new()
    {
        { "two far apart stay apart", [[10, 10, 40, 40], [400, 800, 40, 40]], 2 },
        { "one inside another is taken in", [[10, 10, 200, 200], [50, 50, 20, 20]], 1 },
        { "two side by side become one", [[10, 10, 40, 40], [50, 10, 40, 40]], 1 },
        { "a small one beside a big one joins it", [[10, 10, 200, 200], [212, 60, 10, 10]], 1 },
        { "an object's old and new place a pixel apart are one", [[100, 100, 60, 80], [101, 99, 60, 80]], 1 },
        { "off the screen adds nothing", [[-50, -50, 40, 40], [600, 10, 20, 20]], 0 },
        { "empty adds nothing", [[10, 10, 0, 30], [10, 10, 30, -2]], 0 },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Rectangles_that_nearly_meet_are_drawn_as_one_and_far_ones_apart(string what, int[][] rects, int count)
    {
        Assert.True(count == Region(Array.ConvertAll(rects, r => new ScreenRect(r[0], r[1], r[2], r[3]))).Count, what);
    }

    [Fact]
    public void Past_its_capacity_a_new_rectangle_joins_the_one_it_grows_least()
    {
        var spots = new ScreenRect[DirtyRegion.Capacity];
        // Index 6 lands at 520 to 540 across and 910 to 930 down, the last square that fits the
        // screen; a capacity above seven would need a smaller step.
        for (var i = 0; i < spots.Length; i++) spots[i] = new ScreenRect(10 + i * 85, 10 + i * 150, 20, 20);
        var region = Region(spots);
        Assert.Equal(DirtyRegion.Capacity, region.Count);

        // Joining spot 3 gives a 50 × 20 rectangle, only 30 × 20 more; joining any other spot
        // would grow the area far past the bound below.
        region.Add(new ScreenRect(spots[3].X + 30, spots[3].Y, 20, 20));

        Assert.Equal(DirtyRegion.Capacity, region.Count);
        Assert.True(Covers(region, spots[3].X + 45, spots[3].Y + 5));
        // The rest are as they were.
        Assert.True(region.Area < 8 * 20 * 20 + 30 * 20);
    }

    [Fact]
    public void The_whole_screen_takes_in_everything_after_it()
    {
        var region = Region(new ScreenRect(10, 10, 20, 20));
        region.AddWhole();
        region.Add(new ScreenRect(300, 300, 20, 20));

        Assert.True(region.IsWhole);
        Assert.Equal(1, region.Count);
        Assert.Equal(Screen.Area, region.Area);
    }

    /// <summary>
    /// Low edges round down and high edges up: 10.2 to 30.1 becomes 10 to 31, so the width is 21.
    /// Huge values stop at ±2^24, which keeps the width and height within an int.
    /// </summary>
    public static TheoryData<float, float, float, float, int[]> Coverings => new()
    {
        { 10.2f, 20.7f, 30.1f, 40.9f, new[] { 10, 20, 21, 21 } },
        { -3.5f, -0.5f, 2.5f, 0.5f, new[] { -4, -1, 7, 2 } },
        { 5f, 5f, 5f, 5f, new[] { 5, 5, 0, 0 } },
        { 1e30f, -1e30f, 2e30f, 1e30f, new[] { 1 << 24, -(1 << 24), 0, 1 << 25 } },
    };

    [Theory]
    [MemberData(nameof(Coverings))]
    public void A_span_is_covered_by_the_whole_pixels_it_touches(float left, float top, float right, float bottom, int[] expected)
    {
        Assert.Equal(new ScreenRect(expected[0], expected[1], expected[2], expected[3]), ScreenRect.Covering(left, top, right, bottom));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(0.35f)]
    public void A_rectangle_on_the_window_covers_the_same_span_on_a_smaller_target(float scale)
    {
        var window = new ScreenRect(101, 37, 53, 9);
        var target = window.Scaled(scale);

        // Each edge may move outward by less than a pixel, hence at most two extra per axis. At
        // 0.5 the span 101 to 154 becomes 50.5 to 77, so X must be 50 or less.
        Assert.True(target.X <= window.X * scale && target.Right >= window.Right * scale);
        Assert.True(target.Y <= window.Y * scale && target.Bottom >= window.Bottom * scale);
        Assert.True(target.Width <= window.Width * scale + 2 && target.Height <= window.Height * scale + 2);
    }
}
