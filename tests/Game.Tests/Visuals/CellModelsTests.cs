/*
 * Checks what CellModels builds for a board cell: the plate, the ring and icon of a part cell, and
 * the slab under the whole board. Each test creates a Cell on a fresh object, passes it to
 * CellModels.Build and inspects the returned visual. Plates and slab are measured with an identity
 * matrix, so their bounds are in the mesh's own space, where y = 0 is the height at which items
 * stand. The slab test ties those meshes to the positions and sizes that BoardLayout gives.
 */
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Scrapline.Scene;
using Scrapline.Scene.Models;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class CellModelsTests : ProcessStateTest
{
    private readonly HeadlessHost _host;

    public CellModelsTests()
    {
        _host = new HeadlessHost();
    }

    [Theory]
    [InlineData(ItemType.Default, 1f)]
    [InlineData(ItemType.Wheel, 1.25f)]
    [InlineData(ItemType.Gun, 1.25f)]
    [InlineData(ItemType.Shield, 1.25f)]
    [InlineData(ItemType.MeteorDevice, 1.25f)]
    public void A_cell_gets_a_plate_of_its_layout_size_with_its_top_where_items_stand(ItemType type, float size)
    {
        var cell = _host.World.CreateObject("cell").AddComponent(new Cell { ItemType = type });
        var visual = CellModels.Build(cell);

        var (min, max) = MeshProbe.Bounds(visual.Plate.Mesh!, System.Numerics.Matrix4x4.Identity);
        Assert.Equal(size, max.X - min.X, 3);
        Assert.Equal(size, max.Z - min.Z, 3);
        Assert.Equal(0f, max.Y, 3);
        Assert.Equal(ModelPalette.CellPlate, visual.OriginalMaterial.Colour);
        Assert.Equal(ModelPalette.CellTaken, visual.GreenMaterial.Colour);
        Assert.NotNull(cell.SceneObject.GetComponent<ChangeCellMaterial>());
    }

    [Theory]
    [InlineData(ItemType.Wheel)]
    [InlineData(ItemType.Gun)]
    [InlineData(ItemType.Shield)]
    [InlineData(ItemType.MeteorDevice)]
    public void A_part_cell_has_its_ring_and_icon_in_its_hue_on_their_own_renderers(ItemType type)
    {
        var cell = _host.World.CreateObject("cell").AddComponent(new Cell { ItemType = type });
        var visual = CellModels.Build(cell);
        var hue = MeshProbe.Hex(CellModels.SlotHue(type));

        foreach (var part in new[] { visual.Ring!, visual.Icon! })
        {
            var renderer = part.GetComponent<MeshRenderer>()!;
            Assert.NotSame(visual.Plate, renderer);
            // Comparing whole lists means the mesh may hold no colour but the hue; a second shade
            // would fail here.
            Assert.Equal(new[] { hue }, MeshProbe.Colours(renderer.Mesh!));
        }
        // the hues tell the four slots apart
        Assert.Equal(4, new[] { ItemType.Wheel, ItemType.Gun, ItemType.Shield, ItemType.MeteorDevice }.Select(CellModels.SlotHue).Distinct().Count());
    }

    [Fact]
    public void An_ordinary_cell_has_neither_ring_nor_icon()
    {
        // ItemType is left unset here, so this covers the type a new Cell has by itself.
        var cell = _host.World.CreateObject("cell").AddComponent(new Cell());
        var visual = CellModels.Build(cell);
        Assert.Null(visual.Ring);
        Assert.Null(visual.Icon);
        Assert.Null(cell.SceneObject.GetComponent<PartCellIcon>());
    }

    [Fact]
    public void The_board_base_lies_under_every_plate()
    {
        var root = _host.World.CreateObject("board");
        var slab = CellModels.BuildBoardBase(root).GetComponent<MeshRenderer>()!;
        var (min, max) = MeshProbe.Bounds(slab.Mesh!, System.Numerics.Matrix4x4.Identity);
        // The edges are checked, not just the centres: a cell of size 1.25 centred at x = 3 needs
        // the base to reach 3.625.
        for (var index = 0; index < BoardLayout.CellCount; index++)
        {
            var p = BoardLayout.CellPosition(index);
            var half = BoardLayout.CellSizeOf(index) / 2;
            Assert.True(p.X - half >= min.X && p.X + half <= max.X && p.Z - half >= min.Z && p.Z + half <= max.Z, $"cell {index} overhangs the base");
        }
        // The comparison is strict because the plate tops lie at exactly 0, so a slab level with
        // them is refused too.
        Assert.True(max.Y < 0f, "the base must stay under the plate tops");
    }
}
