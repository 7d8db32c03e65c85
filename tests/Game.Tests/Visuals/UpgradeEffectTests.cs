/*
 * Checks which fitting effects on the car come alive when an item reaches its part cell, by a real
 * drag or by a notice posted by hand. Playing turns the four effects into one string that is
 * compared with the table in Effects.
 */
using Core.Events;
using Core.Gameplay;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class UpgradeEffectTests : ProcessStateTest
{
    /// <summary>(slot, which of gun / shield / left wheels / right wheels play)</summary>
    public static TheoryData<ItemType, string> Effects => new()
    {
        { ItemType.Gun, "gun" },
        { ItemType.Shield, "shield" },
        { ItemType.Wheel, "left,right" },
        { ItemType.MeteorDevice, "" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Moving_an_item_onto_its_part_cell_plays_that_slots_fitting_effect(ItemType type, string expected)
    {
        var v = VisualBoard.Create();
        // The item starts on ordinary cell 0, so the drag, not the spawn, does the fitting.
        v.Put(type, 1, 0);

        v.Board.DragTo(v[0], v[VisualBoard.SpecialCellOf(type)]);

        Assert.Equal(expected, Playing(v));
    }

    [Fact]
    public void A_placement_notice_for_an_ordinary_cell_plays_nothing()
    {
        var v = VisualBoard.Create();
        var item = v.Put(ItemType.Gun, 1, 0);
        // The notice claims a special cell but carries cell 0, so the listener has to judge by the
        // cell itself.
        EventAggregator.Post(item, new ItemPlacedOnEmptySpecialCell(item, v[0]));
        Assert.Equal("", Playing(v));
    }

    /// <summary>
    /// Adds names in the order gun, shield, left, right, which the expected "left,right" relies on.
    /// </summary>
    private static string Playing(VisualBoard v)
    {
        var playing = new List<string>();
        if (v.Car.GunFitEffect.IsAlive()) playing.Add("gun");
        if (v.Car.ShieldFitEffect.IsAlive()) playing.Add("shield");
        if (v.Car.WheelFitEffectLeft.IsAlive()) playing.Add("left");
        if (v.Car.WheelFitEffectRight.IsAlive()) playing.Add("right");
        return string.Join(",", playing);
    }
}
