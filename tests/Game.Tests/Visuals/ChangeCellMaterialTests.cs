/*
 * Checks that a cell's plate changes material, and a part cell's icon hides, as items arrive and
 * leave. Most of the tests play on a VisualBoard, putting items down and dragging them; one wires
 * a bare cell and item by hand to control what happens before the first frame. Materials are
 * compared by reference, so the plate must carry the very instance held by the cell's visual.
 */
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Scene.Models;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class ChangeCellMaterialTests : ProcessStateTest
{
    [Theory]
    [InlineData(7)]
    [InlineData(27)]
    public void A_cell_turns_green_while_an_item_stands_on_it_and_back_when_it_is_freed(int index)
    {
        var v = VisualBoard.Create();
        var cell = v[index];
        Assert.Same(v.Cells[index].OriginalMaterial, v.Cells[index].Plate.Material);

        v.Put(ItemType.Shield, 1, index);
        Assert.Same(v.Cells[index].GreenMaterial, v.Cells[index].Plate.Material);

        // Cell 12 is empty, so this one drag covers both the freeing of a cell and the taking of
        // another.
        v.Board.DragTo(cell, v[12]);
        Assert.Same(v.Cells[index].OriginalMaterial, v.Cells[index].Plate.Material);
        Assert.Same(v.Cells[12].GreenMaterial, v.Cells[12].Plate.Material);
    }

    [Fact]
    public void At_a_merge_the_dragged_items_cell_turns_back_and_the_target_stays_green()
    {
        var v = VisualBoard.Create();
        v.Put(ItemType.Gun, 2, 3);
        v.Put(ItemType.Gun, 2, 4);

        v.Board.DragTo(v[3], v[4]);

        // The entry reads cell, type and stage: two stage 2 guns have become one of stage 3 in
        // cell 4.
        Assert.Equal(new[] { "4: Gun 3" }, v.Board.Contents());
        Assert.Same(v.Cells[3].OriginalMaterial, v.Cells[3].Plate.Material);
        Assert.Same(v.Cells[4].GreenMaterial, v.Cells[4].Plate.Material);
    }

    [Fact]
    public void A_cell_taken_before_the_components_first_frame_is_green_from_that_frame_on()
    {
        // Guards against start items and restored boards standing on plain cells: they are placed while the
        // scene is built, before any cell look listens.
        var host = new HeadlessHost();
        var cell = host.World.CreateObject("cell").AddComponent(new Cell());
        var visual = CellModels.Build(cell);
        var item = host.World.CreateObject("item").AddComponent(new Item { ItemConfig = new ItemConfig(ItemType.Gun, 1, 10) });

        cell.SetItem(item);
        // The component's first frame runs here and must pick up the item already in place. The
        // later Free and SetItem are checked with no step between, so those changes must show at
        // once.
        host.Step();
        Assert.Same(visual.GreenMaterial, visual.Plate.Material);

        cell.Free();
        Assert.Same(visual.OriginalMaterial, visual.Plate.Material);
        cell.SetItem(item);
        Assert.Same(visual.GreenMaterial, visual.Plate.Material);
    }

    [Fact]
    public void A_part_cell_hides_its_icon_while_it_holds_a_part_and_keeps_its_ring()
    {
        var v = VisualBoard.Create();
        var wheelCell = v.Cells[25];
        Assert.True(wheelCell.Icon!.ActiveSelf);

        v.Put(ItemType.Wheel, 2, 25);
        Assert.False(wheelCell.Icon.ActiveSelf);
        Assert.True(wheelCell.Ring!.ActiveSelf);

        v.Board.DragTo(v[25], v[0]);
        Assert.True(wheelCell.Icon.ActiveSelf);
    }
}
