/*
 * Checks which model each car slot shows while items are fitted, merged, dragged away or announced
 * by events. All tests but the last build a fresh VisualBoard, change a slot through Put, a drag,
 * a posted notice or a direct call on a switcher, and read the outcome with Shown. That string is
 * "bare" for the base part, a digit for a stage model and empty when nothing is active, so one
 * comparison also proves that no second model is left on. The last test wires a switcher by hand
 * in its own host, because it has to destroy it.
 */
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class ModelSwitcherTests : ProcessStateTest
{
    /// <summary>
    /// Limited to the types that VisualBoard.Slot and SpecialCellOf know; both throw for another
    /// type.
    /// </summary>
    private static readonly ItemType[] Slots = { ItemType.Wheel, ItemType.Gun, ItemType.Shield, ItemType.MeteorDevice };

    /// <summary>
    /// Four slots times stages 1 to 4 give 16 cases. Stage 5 is left out because it shows no model
    /// and has a test of its own.
    /// </summary>
    public static TheoryData<ItemType, int> FittedStages()
    {
        var data = new TheoryData<ItemType, int>();
        foreach (var type in Slots)
            for (var stage = 1; stage <= 4; stage++) data.Add(type, stage);
        return data;
    }

    [Theory]
    [MemberData(nameof(FittedStages))]
    public void Fitting_an_item_shows_only_its_stage_model_and_emptying_the_slot_shows_only_the_bare_part(ItemType type, int stage)
    {
        var v = VisualBoard.Create();
        Assert.Equal("bare", v.Shown(type));

        v.Put(type, stage, VisualBoard.SpecialCellOf(type));
        Assert.Equal(stage.ToString(), v.Shown(type));
        foreach (var other in Slots)
            if (other != type) Assert.Equal("bare", v.Shown(other));

        // Cell 0 is free and lies outside the special cells 25 to 28, so this drag only empties
        // the slot.
        v.Board.DragTo(v[VisualBoard.SpecialCellOf(type)], v[0]);
        Assert.Equal("bare", v.Shown(type));
    }

    [Theory]
    [InlineData(ItemType.Gun, 5)]
    [InlineData(ItemType.Wheel, 5)]
    [InlineData(ItemType.MeteorDevice, 5)]
    [InlineData(ItemType.Shield, 9)]
    public void A_stage_five_template_leaves_no_model_of_its_slot_shown_not_even_the_bare_part(ItemType type, int stage)
    {
        var v = VisualBoard.Create();
        var cell = v[VisualBoard.SpecialCellOf(type)];
        // Fitting stage 3 first gives the switcher a shown model to turn off; otherwise the later
        // empty result would prove less.
        v.Put(type, 3, cell.Index);
        Assert.Equal("3", v.Shown(type));

        // An item grown past stage 5 still stands on the stage-5 template.
        var fifth = v.Spawner.InstatiateItem(type, Math.Min(stage, 5), cell);
        // The stage is raised before the notice goes out, so a listener reading it sees 9 in the
        // Shield case although the template is Math.Min(9, 5) = 5. No frame runs between the post
        // and the check, so the switcher must react within Post itself.
        fifth.Stage = stage;
        EventAggregator.Post(fifth, new ItemPlacedOnSpecialCell(fifth, cell));
        Assert.Equal("", v.Shown(type));

        // Emptying the slot brings the bare part back.
        EventAggregator.Post(cell, new ItemReplacedOnSpecialCell(cell));
        Assert.Equal("bare", v.Shown(type));
    }

    [Fact]
    public void Merging_two_fitted_stage_four_parts_into_stage_five_leaves_the_slot_without_a_model()
    {
        var v = VisualBoard.Create();
        v.Put(ItemType.Gun, 4, 26);
        v.Put(ItemType.Gun, 4, 3);
        Assert.Equal("4", v.Shown(ItemType.Gun));

        v.Board.DragTo(v[3], v[26]);
        // Contents throws when an item object under the holder stands on no cell, so the board
        // must settle until the merged-away parts are gone.
        v.Board.Settle();

        Assert.Equal(new[] { "26: Gun 5" }, v.Board.Contents());
        Assert.Equal("", v.Shown(ItemType.Gun));
        foreach (var other in new[] { ItemType.Wheel, ItemType.Shield, ItemType.MeteorDevice }) Assert.Equal("bare", v.Shown(other));
    }

    [Fact]
    public void Notices_about_another_slots_cell_leave_a_switcher_as_it_is()
    {
        var v = VisualBoard.Create();
        v.Put(ItemType.Gun, 2, 26);
        var shield = v.Put(ItemType.Shield, 4, 0);

        // None of these notices names the gun's cell 26. A gun switcher that ignored the cell
        // would turn to "4" on the first and to "bare" on the next two.
        EventAggregator.Post(shield, new ItemPlacedOnSpecialCell(shield, v[27]));
        EventAggregator.Post(v[27], new ItemReplacedOnSpecialCell(v[27]));
        EventAggregator.Post(v[0], new ItemReplacedOnSpecialCell(v[0]));

        Assert.Equal("2", v.Shown(ItemType.Gun));
    }

    [Fact]
    public void Dropping_a_part_back_on_its_own_cell_applies_its_model_again_but_plays_no_fitting_effect()
    {
        var v = VisualBoard.Create();
        v.Put(ItemType.Gun, 3, 26);
        v.Board.Settle();
        // The models are set wrong on purpose, bare part on and stage 3 off, so "3" can only come
        // back if the drop applies the model again.
        v.Car.Gun.Base.SetActive(true);
        v.Car.Gun.Stage3.SetActive(false);
        Assert.False(v.Car.GunFitEffect.IsAlive());

        v.Board.DragTo(v[26], v[26]);

        Assert.Equal("3", v.Shown(ItemType.Gun));
        Assert.False(v.Car.GunFitEffect.IsAlive());
    }

    [Fact]
    public void Hiding_a_stage_switches_off_that_model_alone_and_other_stages_are_ignored()
    {
        var v = VisualBoard.Create();
        var gun = v.Car.Switchers[1];
        gun.ShowStage(2);
        // Stage 3 has a model that is not shown, while 0 and 5 lie outside the modelled range 1 to
        // 4. None of the calls may throw or touch the shown stage 2.
        gun.HideStage(3);
        gun.HideStage(0);
        gun.HideStage(5);
        Assert.Equal("2", v.Shown(ItemType.Gun));
        gun.HideStage(2);
        Assert.Equal("", v.Shown(ItemType.Gun));
    }

    [Fact]
    public void A_destroyed_switcher_no_longer_listens()
    {
        var host = new HeadlessHost();
        var models = new Scrapline.Engine.Scene.SceneObject[5];
        for (var i = 0; i < 5; i++) models[i] = host.World.CreateObject("model " + i);
        var switcher = host.World.CreateObject("switcher").AddComponent(new ModelSwitcher(ItemType.Gun, models[0], models[1], models[2], models[3], models[4]));
        var cell = host.World.CreateObject("cell").AddComponent(new Cell { ItemType = ItemType.Gun });

        switcher.SceneObject.Destroy();
        // The frame lets the destruction take effect before the notice is posted.
        host.Step();
        EventAggregator.Post(cell, new ItemReplacedOnSpecialCell(cell));

        // The notice is for a gun cell, so a switcher still listening would leave only the bare
        // part active. All five staying on shows that nobody reacted.
        foreach (var model in models) Assert.True(model.ActiveSelf);
    }
}
