using Xunit;

namespace Scrapline.Game.Tests.Roulette;

/// <summary>
/// What the player sees of a reel, frame by frame, through a whole spin, landing and settle on the real scene's reels:
/// the pictures move as one strip (none jumps, none appears or vanishes inside the drum), three or more are always in
/// view, and the reel comes to rest with the selected item in the frame.
/// </summary>
/// <remarks>
/// Guards against the swap into slot 2 showing (a picture changing in place as the selected item is brought round),
/// against the bottom picture vanishing as it jumps to the top, and against a reel showing two pictures only.
/// </remarks>
public sealed class RouletteDrawnStripTests : ProcessStateTest
{
    private readonly record struct Seen(ItemType Type, int Stage, float Height, float Opacity);

    /// <summary>The pictures drawn on reel 0 now: the look each shows, where and how opaque.</summary>
    private static List<Seen> Look(RouletteColumn column)
    {
        var seen = new List<Seen>();
        foreach (var item in column.Items!)
            if (item.DrawnOpacity > 0f) seen.Add(new Seen(item.ShownAs.Type, item.ShownAs.Stage, item.DrawnHeight, item.DrawnOpacity));
        return seen;
    }

    // Fill order puts item k in slot k; the first step takes it to slot k - 1, where the selection made during that
    // step finds it: item 1 is then in slot 0 (under the frame, in sight), item 0 in the last slot (drawn just under
    // it), the last item in the one before; item 2 is in slot 1 (the reel stops at once), item 3 in slot 2 (the swap
    // exchanges it with itself), item 6 high above the drum.
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(19)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_drawn_strip_moves_as_one_through_the_spin_the_swap_and_the_settle_and_rests_on_the_selected_item(int chosen)
    {
        using var f = new RouletteFixture();
        var count = f.Game.Scene.Templates.RouletteItems.Count;
        Assert.True(count > chosen, $"the scene has {count} roulette items");
        var items = f.FillInOrder(0, count);
        var column = f.Roulette.Column(0);
        var frameTime = f.Game.Host.FrameTime;
        // The most a picture moves in a frame: a spacing a step while spinning, a little more in the settle's start.
        var most = 1.3f * column._spacing * frameTime / column._itemMoveTime;
        var edge = column._drumHalfHeight;

        var frames = new List<List<Seen>> { Look(column) };
        f.Roulette.StartMovingItems();
        f.Game.Host.Step();
        frames.Add(Look(column));
        f.Roulette.Select(0, items[chosen].Type, items[chosen].Stage);
        var settled = -1;
        for (var i = 0; i < 300 && settled < 0; i++)
        {
            f.Game.Host.Step();
            frames.Add(Look(column));
            if (!column.IsSpinning && frames.Count > 10 && Math.Abs(items[chosen].DrawnHeight) < 1e-3f) settled = frames.Count;
        }
        f.Game.Host.Run(0.5f);
        frames.Add(Look(column));

        Assert.True(settled > 0, "the reel never came to rest on its selection");
        var problems = new List<string>();
        for (var i = 0; i < frames.Count; i++)
        {
            var clear = frames[i].Count(s => s.Opacity >= 0.5f);
            if (clear < 3) problems.Add($"frame {i}: {clear} pictures in view");
            if (i == 0) continue;
            // Each picture was there a frame before, near where it is now, unless it is just coming in at an end of the
            // drum; each picture of the frame before is still there, unless it is just leaving at an end (the settle's
            // overshoot takes the strip back up a little).
            foreach (var now in frames[i])
                if (!frames[i - 1].Any(b => Same(b, now, most)) && MathF.Abs(now.Height) < edge - most)
                    problems.Add($"frame {i}: {now.Type} {now.Stage} shows up at {now.Height:F0}");
            foreach (var before in frames[i - 1])
                if (!frames[i].Any(n => Same(before, n, most)) && MathF.Abs(before.Height) < edge - most)
                    problems.Add($"frame {i}: {before.Type} {before.Stage} vanishes from {before.Height:F0}");
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems.Take(6)));

        var framed = frames[^1].Single(s => MathF.Abs(s.Height) < 1f);
        Assert.Equal((items[chosen].Type, items[chosen].Stage, 1f), (framed.Type, framed.Stage, framed.Opacity));
        Assert.Same(items[chosen], items[chosen].ShownAs);
    }

    /// <summary>Guards against a reel that reads as ticking: one picture every 0.3 s, two in view.</summary>
    [Fact]
    public void A_spinning_reel_runs_a_dozen_pictures_and_more_a_second_past_its_frame()
    {
        using var f = new RouletteFixture();
        var items = f.FillInOrder(0, f.Game.Scene.Templates.RouletteItems.Count);
        f.Roulette.StartMovingItems();
        var passes = 0;
        RouletteItem? last = null;
        for (var i = 0; i < 60; i++)
        {
            f.Game.Host.Step();
            var under = items.OrderBy(it => MathF.Abs(it.DrawnHeight)).First();
            if (under != last) passes++;
            last = under;
        }
        Assert.True(passes >= 12, $"{passes} pictures under the frame in a second");
    }

    private static bool Same(Seen a, Seen b, float most) => a.Type == b.Type && a.Stage == b.Stage && MathF.Abs(a.Height - b.Height) <= most;
}
