using Scrapline.Engine.Logging;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Rendering;
using Scrapline.Scene.Ui;
using Xunit;

namespace Scrapline.Game.Tests.Roulette;

/// <summary>The reels of the real scene's roulette: slots, steps, landing, clearing and shuffling.</summary>
public sealed class RouletteReelTests : ProcessStateTest
{
    /// <summary>Frames per step the step tests run at: fine enough to see a glide between two slots.</summary>
    private const int FramesPerStep = 18;

    // The scene's reels: the selection slot at height 0, slots the scene's spacing apart, its step time a step.
    private static float Spacing(RouletteFixture f) => f.Roulette.Column(0)._spacing;

    private static float StepTime(RouletteFixture f) => f.Roulette.Column(0)._itemMoveTime;

    /// <summary>The fixture with frames of a whole fraction of a step, so that a step is exactly <see cref="FramesPerStep"/> frames.</summary>
    private static RouletteFixture Stepped()
    {
        var f = new RouletteFixture();
        f.Game.Host.FrameTime = StepTime(f) / FramesPerStep;
        return f;
    }

    public static TheoryData<int, float[]> SlotHeights => new()
    {
        // in spacings from the selection slot
        { 3, new[] { -1f, 0f, 1f } },
        { 5, new[] { -1f, 0f, 1f, 2f, 3f } },
    };

    [Theory]
    [MemberData(nameof(SlotHeights))]
    public void A_filled_reel_puts_slot_one_at_the_selection_height_and_the_rest_a_spacing_apart(int count, float[] heights)
    {
        using var f = new RouletteFixture();
        var items = f.FillInOrder(0, count);

        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i, items[i].Position);
            Assert.Equal(heights[i] * Spacing(f), RouletteFixture.Height(items[i]), 3);
            Assert.Equal(0f, items[i].Transform.LocalPosition.X);
            Assert.Same(f.Roulette.Column(0).Items, items);
        }
    }

    [Fact]
    public void A_reel_steps_every_0_3_s_unless_the_scene_sets_its_own_time()
    {
        Assert.Equal(0.3f, new RouletteColumn()._itemMoveTime);
    }

    [Fact]
    public void A_step_moves_the_bottom_item_to_the_top_at_once_and_glides_the_others_down_one_slot()
    {
        using var f = Stepped();
        var s = Spacing(f);
        var items = f.FillInOrder(0, 5);
        f.Roulette.StartMovingItems();

        f.Game.Host.Step();
        Assert.Equal(4, items[0].Position);
        Assert.Equal(3 * s, RouletteFixture.Height(items[0]), 3);
        Assert.False(f.World.Tweens.IsTweening(items[0].Transform));
        for (var i = 1; i < 5; i++) Assert.True(f.World.Tweens.IsTweening(items[i].Transform), $"item {i} glides");

        // Ten frames into a linear glide of 18 from one spacing up down to the selection slot.
        f.Game.Host.Step(9);
        Assert.Equal(s - s * 10f / FramesPerStep, RouletteFixture.Height(items[2]), 1);

        // Frame 17 of 18: one frame short of the slot below, before the next step begins.
        f.Game.Host.Step(7);
        for (var i = 1; i < 5; i++)
        {
            Assert.Equal(i - 1, items[i].Position);
            Assert.InRange(RouletteFixture.Height(items[i]) - s * (i - 2), 0.9f * s / FramesPerStep, 1.1f * s / FramesPerStep);
        }
        Assert.Equal(3 * s, RouletteFixture.Height(items[0]), 3);
    }

    // Fill order 0..4 puts item k in slot k. The selection comes during the first step; after its wait the chosen
    // item (then in slot k - 1, or 4 for k = 0) trades places with the item in slot 2, and the next step, which starts
    // in the same frame, takes it from slot 2 down into slot 1.
    [Theory]
    [InlineData(0, 3, 3)] // in slot 4: item 3 (in slot 2) goes to slot 4, then steps to 3
    [InlineData(4, 3, 2)] // in slot 3: item 3 goes to slot 3, then steps to 2
    [InlineData(3, 3, 1)] // already in slot 2: exchanged with itself
    public void A_selected_item_is_swapped_into_slot_two_and_lands_in_the_selection_slot_one_step_later(int chosen, int other, int otherSlotAfterLanding)
    {
        using var f = Stepped();
        var s = Spacing(f);
        var items = f.FillInOrder(0, 5);
        var column = f.Roulette.Column(0);
        f.Roulette.StartMovingItems();
        f.Game.Host.Step();
        f.Roulette.Select(0, items[chosen].Type, items[chosen].Stage);
        Assert.Same(items[chosen], column.SelectedItem);

        // The landing is the very next step: 18 frames, not the two or three steps a reel without the swap takes.
        f.Game.Host.StepUntil(() => items[chosen].Position == RouletteColumn.SelectedPosition, "the landing step", maxFrames: FramesPerStep + 2);
        // It glides down from slot 2 (one spacing up), where the swap put it at most a frame ago.
        Assert.InRange(RouletteFixture.Height(items[chosen]), 0.9f * s, s);
        Assert.Equal(otherSlotAfterLanding, items[other].Position);

        f.Game.Host.Step(FramesPerStep + 3);
        Assert.Equal(0f, RouletteFixture.Height(items[chosen]), 1);
        Assert.False(column.IsSpinning);
        f.Game.Host.Run(2f);
        Assert.Equal(0f, RouletteFixture.Height(items[chosen]), 1);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, items.Select(i => i.Position).OrderBy(p => p).ToArray());
    }

    [Fact]
    public void A_selection_no_item_matches_leaves_the_reel_spinning_without_a_selection()
    {
        using var f = new RouletteFixture();
        f.FillInOrder(0, 5);
        f.Roulette.StartMovingItems();
        f.Roulette.Select(0, ItemType.Gun, 9);

        f.Game.Host.Run(3f);

        Assert.Null(f.Roulette.Column(0).SelectedItem);
        Assert.True(f.Roulette.Column(0).IsSpinning);
    }

    [Fact]
    public void Clearing_twice_after_a_normal_end_destroys_every_item_once_and_logs_nothing()
    {
        using var f = new RouletteFixture();
        var reels = new[] { f.CreateItems(), f.CreateItems() };
        f.Roulette.FillItems(0, reels[0]);
        f.Roulette.FillItems(1, reels[1]);
        var all = reels.SelectMany(r => r).ToList();
        f.Roulette.StartMovingItems();
        f.Game.Host.Run(1f);

        f.Roulette.Clear();
        f.Roulette.Clear();
        f.Game.Host.Step();

        Assert.All(all, item => Assert.True(item.IsDestroyed));
        Assert.Empty(f.Roulette.Items);
        Assert.Empty(f.Roulette.Column(0).Items!);
        Assert.False(f.Roulette.Column(0).IsSpinning);
        Assert.DoesNotContain(f.Game.Lines, l => l.Text.StartsWith("Null reference", StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_reports_an_item_destroyed_before_the_clear_and_keeps_it_in_the_roulette_list()
    {
        using var f = new RouletteFixture();
        var items = f.CreateItems(4);
        f.Roulette.FillItems(0, items);
        var gone = items[2];
        gone.SceneObject.Destroy();

        f.Roulette.Clear();

        var errors = f.Game.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.Equal(new[] { "Null reference found in _rouletteItems list.", "Null reference found in _items list." }, errors);
        Assert.Equal(new[] { gone }, f.Roulette.Items);
    }

    /// <summary>The reels filled on one end window, then on the next (those past the scene's reel count left out).</summary>
    public static TheoryData<int[], int[]> WindowAfterWindow => new()
    {
        { [0, 1, 2, 3], [0, 1] },
        { [0, 1, 2], [0] },
        { [0], [0, 1, 2] },
        { [0, 1], [0, 1] },
        // The reels a caller fills need not be the first ones: the filled ones still stand together.
        { [0, 1, 2, 3], [1, 3] },
    };

    [Theory]
    [MemberData(nameof(WindowAfterWindow))]
    public void Only_the_reels_filled_for_this_window_show_side_by_side_in_the_middle(int[] before, int[] now)
    {
        using var f = new RouletteFixture();
        var reels = f.Roulette.ColumnCount;
        before = before.Where(c => c < reels).ToArray();
        now = now.Where(c => c < reels).ToArray();
        foreach (var c in before) f.Roulette.FillItems(c, f.CreateItems());
        f.Roulette.Clear();
        f.Game.Host.Step();
        for (var c = 0; c < reels; c++)
            Assert.True(Rect(f, c).Opacity == 0f, $"reel {c} still shows, empty, after the clear");

        foreach (var c in now) f.Roulette.FillItems(c, f.CreateItems());

        var what = $"reels {string.Join(",", before)} then {string.Join(",", now)}";
        var shown = new List<float>();
        for (var c = 0; c < reels; c++)
        {
            var rect = Rect(f, c);
            var filled = now.Contains(c);
            Assert.True(rect.Opacity == (filled ? 1f : 0f), $"{what}: reel {c} at opacity {rect.Opacity}");
            if (filled) shown.Add(rect.Position.X);
        }
        // One reel width and one gap from middle to middle, the row centred on the area.
        for (var i = 1; i < shown.Count; i++) Assert.Equal(RouletteView.ReelWidth + RouletteView.ReelGap, shown[i] - shown[i - 1], 3);
        Assert.Equal(0f, shown.Average(), 3);
    }

    [Fact]
    public void A_reel_filled_twice_before_a_clear_loses_both_strips_on_the_clear()
    {
        using var f = new RouletteFixture();
        var first = f.CreateItems();
        var second = f.CreateItems();
        // The reel takes the list itself and empties it on the clear.
        var handed = first.Concat(second).ToList();
        f.Roulette.FillItems(0, first);
        f.Roulette.FillItems(0, second);

        f.Roulette.Clear();
        f.Game.Host.Step();

        Assert.All(handed, item => Assert.True(item.IsDestroyed, $"{item.SceneObject.Name} outlived the clear"));
        Assert.Empty(f.Roulette.Items);
    }

    [Fact]
    public void Hiding_fades_the_filled_reels_out_in_a_quarter_second_and_showing_fades_them_back()
    {
        using var f = new RouletteFixture();
        f.Roulette.FillItems(0, f.CreateItems());
        f.Game.Host.Step();
        Assert.True(f.Roulette.IsShown);

        f.Roulette.Hide();
        f.Game.Host.Run(0.1f);
        Assert.True(f.Roulette.IsShown, "gone before the fade is over");
        f.Game.Host.Run(0.2f);
        Assert.False(f.Roulette.IsShown);

        f.Roulette.Show();
        f.Game.Host.Run(0.3f);
        Assert.True(f.Roulette.IsShown);
        Assert.Equal(1f, Rect(f, 0).Opacity);
    }

    private static Scrapline.Engine.UI.UiRect Rect(RouletteFixture f, int column) =>
        f.Roulette.Column(column).SceneObject.GetComponent<Scrapline.Engine.UI.UiRect>()!;

    [Fact]
    public void A_clear_judges_the_items_it_holds_now_not_those_of_an_earlier_window()
    {
        using var f = new RouletteFixture();
        // The first window ends with one of its items gone before the clear: reported and kept, as always.
        var first = f.CreateItems(4);
        f.Roulette.FillItems(0, first);
        var gone = first[2];
        gone.SceneObject.Destroy();
        f.Roulette.Clear();
        f.Game.Host.Step();
        var reported = f.Game.Lines.Count(l => l.Text == "Null reference found in _items list.");

        var second = new[] { f.CreateItems(), f.CreateItems() };
        // The reels take the lists themselves and empty them on the clear.
        var handed = second.SelectMany(r => r).ToList();
        f.Roulette.FillItems(0, second[0]);
        f.Roulette.FillItems(1, second[1]);
        f.Roulette.Clear();
        f.Game.Host.Step();

        Assert.All(handed, item => Assert.True(item.IsDestroyed, $"{item.SceneObject.Name} outlived the second clear"));
        // Only the item gone in the first window is reported again.
        Assert.Equal(reported + 1, f.Game.Lines.Count(l => l.Text == "Null reference found in _items list."));
        Assert.Equal(new[] { gone }, f.Roulette.Items);
    }

    [Fact]
    public void Shuffles_from_the_seeded_generator_reach_every_order_of_three_items_and_repeat_with_the_seed()
    {
        string Orders()
        {
            using var f = new RouletteFixture();
            var seen = new List<string>();
            for (var round = 0; round < 60; round++)
            {
                var items = f.CreateItems(3);
                var names = items.ToDictionary(i => i, i => $"{i.Type}{i.Stage}");
                f.Roulette.FillItems(round % f.Roulette.ColumnCount, items);
                seen.Add(string.Join(",", items.Select(i => names[i])));
                f.Roulette.Clear();
            }
            return string.Join(";", seen);
        }

        GameRandom.Seed(99);
        var first = Orders();
        Assert.Equal(6, first.Split(';').Distinct().Count());
        Assert.Equal(first, Orders());
    }

    [Fact]
    public void A_one_item_list_keeps_its_item_through_the_shuffle()
    {
        using var f = new RouletteFixture();
        var items = f.CreateItems(1);
        var only = items[0];

        f.Roulette.FillItems(0, items);

        Assert.Same(only, Assert.Single(items));
        Assert.Equal(0, only.Position);
    }

    [Fact]
    public void Filling_every_reel_with_every_roulette_item_asks_for_one_picture_per_item_kind()
    {
        using var f = new RouletteFixture(withModels: true);
        for (var c = 0; c < f.Roulette.ColumnCount; c++) f.Roulette.FillItems(c, f.CreateItems());

        var subjects = PictureRequests.For(f.World).Requested.Select(p => p.Subject).ToArray();
        var kinds = f.Game.Scene.Templates.RouletteItems.Select(t => t.GetData<RouletteItemKind>().ToString()).ToArray();

        Assert.Equal(20, kinds.Length);
        Assert.Equal(kinds.OrderBy(k => k), subjects.OrderBy(s => s));
        var item = f.Roulette.Items[0];
        var shown = item.SceneObject.GetComponentInChildren<Scrapline.Engine.UI.Image>(true);
        var pictured = item.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Scrapline.Engine.UI.Image>()!.Picture!;
        Assert.Equal($"{item.Type} {item.Stage}", pictured.Subject);
        Assert.NotNull(shown);
        Assert.False(pictured.IsRendered);
    }

    // A scene built without models (the bot's) plays the same roulette but builds no item model for its pictures.
    [Fact]
    public void A_scene_built_without_models_fills_its_reels_without_item_pictures()
    {
        using var f = new RouletteFixture();
        var items = f.CreateItems();
        for (var c = 0; c < f.Roulette.ColumnCount; c++) f.Roulette.FillItems(c, c == 0 ? items : f.CreateItems());
        f.Game.Host.Run(0.5f);

        Assert.Empty(PictureRequests.For(f.World).Requested);
        var item = f.Roulette.Items[0];
        Assert.Null(item.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Scrapline.Engine.UI.Image>()!.Picture);
        // The items themselves are all there, each with its kind.
        Assert.Equal(f.Game.Scene.Templates.RouletteItems.Select(t => t.GetData<RouletteItemKind>().Type).OrderBy(t => t), items.Select(i => i.Type).OrderBy(t => t));
    }

    [Fact]
    public void A_frame_with_every_reel_spinning_allocates_nothing()
    {
        using var f = new RouletteFixture();
        for (var c = 0; c < f.Roulette.ColumnCount; c++) f.Roulette.FillItems(c, f.CreateItems());
        f.Roulette.Show();
        f.Roulette.StartMovingItems();
        f.Game.Host.Run(2f);

        var allocated = Allocations.Measure(() => f.Game.Host.Step(120));

        Assert.Equal(0, allocated);
        Assert.True(f.Roulette.Column(3).IsSpinning);
    }
}
