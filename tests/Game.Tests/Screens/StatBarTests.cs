/*
 * Checks how the merge panel's stat bars move when parts are fitted or taken out. Some tests drag
 * parts between board cells, others call SlowFill or UpdateStatUI directly, and they read
 * FillAmount or ask whether a tween runs on the bar. An empty slot shows 0.15, and a glide takes
 * 0.7 s at an even pace, so tests that follow one use 0.05 s frames and stop at chosen times.
 */
using Core.UI;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

public sealed class StatBarTests : ProcessStateTest
{
    // Special cells of the board: 25 wheel, 26 gun, 27 shield, 28 meteor device.
    public static TheoryData<ItemType, int, int, float> Fittings => new()
    {
        { ItemType.Shield, 3, 27, 0.60f },
        { ItemType.Gun, 4, 26, 0.75f },
        { ItemType.MeteorDevice, 2, 28, 0.45f },
        { ItemType.Wheel, 5, 25, 1.00f },
    };

    [Theory]
    [MemberData(nameof(Fittings))]
    public void A_fitted_part_glides_its_own_bar_to_its_bonus_in_seven_tenths_of_a_second(ItemType type, int stage, int slot, float expected)
    {
        var game = ScreensFixture.Create(frameTime: 0.05f);
        game.Board.Put(type, stage, 3);
        var bar = game.Merge.BarOf(type)!;
        // Default is left out because BarOf returns null for it, and a null in this list would
        // break the check at the end.
        var others = Enum.GetValues<ItemType>().Where(t => t != type && t != ItemType.Default).Select(t => game.Merge.BarOf(t)!).ToArray();

        game.Board.DragTo(game.Board[3], game.Board[slot]);
        // Read straight after the drop: a bar that already shows its bonus would have snapped
        // instead of gliding.
        var start = bar.FillAmount;
        Assert.True(start < expected, $"the bar should still be on its way, at {start}");
        // Outlasts the 0.7 s glide by two frames of 0.05 s.
        game.Board.Host.Run(0.8f);

        Assert.Equal(expected, bar.FillAmount, 3);
        Assert.All(others, b => Assert.Equal(MergeUI_View.EmptySlotFill, b.FillAmount, 4));
    }

    [Fact]
    public void The_fill_runs_at_an_even_pace()
    {
        var game = ScreensFixture.Create(frameTime: 0.05f);
        var bar = game.Merge.BarOf(ItemType.Shield)!;
        bar.FillAmount = 0.2f;

        game.Merge.SlowFill(bar, 0.9f);
        // Half of the 0.7 s, so the bar must be halfway: 0.2 + 0.7 × 0.5 = 0.55. A curve that only
        // eases in or only eases out would miss that value.
        game.Board.Host.Run(0.35f);

        Assert.Equal(0.55f, bar.FillAmount, 2);
        game.Board.Host.Run(0.4f);
        Assert.Equal(0.9f, bar.FillAmount, 4);
    }

    [Fact]
    public void Bars_start_at_the_empty_slot_fill()
    {
        var game = ScreensFixture.Create();

        foreach (var type in new[] { ItemType.Shield, ItemType.Gun, ItemType.MeteorDevice, ItemType.Wheel })
            Assert.Equal(0.15f, game.Merge.BarOf(type)!.FillAmount, 4);
        Assert.Null(game.Merge.BarOf(ItemType.Default));
    }

    /// <summary>
    /// A glide is expected exactly when the two values differ, in either direction: 0.6 to 0.15
    /// glides, while 0.6 to 0.6 does not.
    /// </summary>
    public static TheoryData<float, float, bool> FillChanges => new()
    {
        { 0.15f, 0.15f, false },
        { 0.15f, 0.35f, true },
        { 0.6f, 0.6f, false },
        { 0.6f, 0.15f, true },
        { 1f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(FillChanges))]
    public void SlowFill_starts_a_glide_only_when_the_value_changes(float current, float value, bool glides)
    {
        var game = ScreensFixture.Create();
        var bar = game.Merge.BarOf(ItemType.Gun)!;
        bar.FillAmount = current;

        game.Merge.SlowFill(bar, value);

        Assert.Equal(glides, game.Board.World.Tweens.IsTweening(bar));
    }

    [Fact]
    public void A_stage_one_gun_whose_bonus_equals_the_empty_fill_starts_no_glide()
    {
        var game = ScreensFixture.Create();
        game.Board.Put(ItemType.Gun, 1, 3);

        game.Board.DragTo(game.Board[3], game.Board[26]);

        // Shows that the gun really was fitted, so the missing tween cannot be the result of a
        // failed drag.
        Assert.Contains("26: Gun 1", game.Board.Contents());
        Assert.False(game.Board.World.Tweens.IsTweening(game.Merge.BarOf(ItemType.Gun)!));
    }

    [Fact]
    public void A_repeated_notice_during_a_glide_ends_the_bar_on_that_value()
    {
        var game = ScreensFixture.Create(frameTime: 0.05f);
        var bar = game.Merge.BarOf(ItemType.Shield)!;

        game.Merge.UpdateStatUI(ItemType.Shield, 0.8f);
        game.Board.Host.Run(0.3f);
        // Arrives 0.3 s into the first glide, with the bar near 0.15 + 0.65 × 3/7, about 0.43.
        // Only the end value is checked, not whether the glide starts over.
        game.Merge.UpdateStatUI(ItemType.Shield, 0.8f);
        game.Board.Host.Run(1f);

        Assert.Equal(0.8f, bar.FillAmount, 4);
    }

    [Fact]
    public void Emptying_the_gun_slot_drops_its_bar_to_the_empty_fill_even_from_below()
    {
        var game = ScreensFixture.Create(frameTime: 0.05f);
        game.Board.Put(ItemType.Gun, 4, 3);
        game.Board.DragTo(game.Board[3], game.Board[26]);
        game.Board.Settle();
        var bar = game.Merge.BarOf(ItemType.Gun)!;
        // Forces the bar under the empty fill, so emptying the slot has to raise it to 0.15. Code
        // that only ever lowered the bar would leave it at 0.05.
        bar.FillAmount = 0.05f;

        game.Board.DragTo(game.Board[26], game.Board[8]);
        game.Board.Settle();

        Assert.Contains("8: Gun 4", game.Board.Contents());
        Assert.Equal(0.15f, bar.FillAmount, 4);
    }
}
