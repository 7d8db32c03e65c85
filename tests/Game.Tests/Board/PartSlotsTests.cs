/*
 * Pins the fixed table that ties four part types to cells 25 to 28, and the looks the scene
 * builder attaches to those slots. The lookups by type, cell and name must all lead to the same
 * slot object, and input without a slot must give null rather than throw. The looks are then
 * checked against the slots themselves, so the two tables cannot drift apart unnoticed.
 */
using Core.Gameplay;
using Scrapline.Scene.Models;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>The slot table's lookups: by type, by cell and by the type's saved name, and what has no slot.</summary>
public sealed class PartSlotsTests
{
    [Theory]
    [InlineData(ItemType.Wheel, 25, "Wheel")]
    [InlineData(ItemType.Gun, 26, "Gun")]
    [InlineData(ItemType.Shield, 27, "Shield")]
    [InlineData(ItemType.MeteorDevice, 28, "MeteorDevice")]
    public void Each_type_has_one_slot_found_by_its_type_its_cell_and_its_name(ItemType type, int cell, string name)
    {
        var slot = PartSlots.Of(type);
        Assert.NotNull(slot);
        Assert.Equal(type, slot.ItemType);
        Assert.Equal(cell, slot.CellIndex);
        Assert.Equal(name, slot.TypeName);
        Assert.Same(slot, PartSlots.AtCell(cell));
        Assert.Same(slot, PartSlots.Named(name));
        // The table is ordered by cell, starting at 25: the shield's cell 27 is entry 2.
        Assert.Same(slot, PartSlots.All[cell - 25]);
    }

    [Theory]
    [InlineData(ItemType.Default)]
    [InlineData((ItemType)5)]
    [InlineData((ItemType)(-1))]
    public void The_ordinary_cell_marker_and_unknown_values_have_no_slot(ItemType type) => Assert.Null(PartSlots.Of(type));

    /// <summary>
    /// 24 and 29 are the nearest cells on either side of the slots, so a limit that is off by one
    /// shows up here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    [InlineData(29)]
    [InlineData(-1)]
    public void Cells_outside_25_to_28_are_no_slot(int cell) => Assert.Null(PartSlots.AtCell(cell));

    /// <summary>
    /// Names match by exact spelling and case, and null is accepted as input that finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Default")]
    [InlineData("gun")]
    [InlineData("Meteor Device")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_the_exact_member_names_find_a_slot(string? name) => Assert.Null(PartSlots.Named(name));
}

/// <summary>The scene builder's looks follow the slot table row for row: a type finds its own slot's look.</summary>
public sealed class PartLooksTests
{
    [Theory]
    [InlineData(ItemType.Wheel, "wheels")]
    [InlineData(ItemType.Gun, "gun")]
    [InlineData(ItemType.Shield, "shield")]
    [InlineData(ItemType.MeteorDevice, "meteor device")]
    public void Each_type_finds_the_look_of_its_own_slot(ItemType type, string carPart)
    {
        var look = PartLooks.Of(type);
        Assert.NotNull(look);
        Assert.Same(PartSlots.Of(type), look.Slot);
        // A look can be reached from its type or from its slot, and both ways must return the same
        // instance.
        Assert.Same(look, PartLooks.Of(look.Slot));
        Assert.Equal(carPart, look.CarPartName);
    }

    [Theory]
    [InlineData(ItemType.Default)]
    [InlineData((ItemType)5)]
    public void The_ordinary_cell_marker_and_unknown_values_have_no_look(ItemType type) =>
        Assert.Null(PartLooks.Of(type));
}
