using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Rendering;
using Scrapline.Scene.Models;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>
/// A held item shows, before it is let go, whether the cell under it would take it: the cell turns red exactly when
/// the release rules then send the item home.
/// </summary>
public sealed class RefusedDropTintTests : ProcessStateTest
{
    private const int Gun = 26;
    private const int Shield = 27;

    // What stands on the board besides the dragged Gun 1 on cell 10, where it is held, the cell that should be red
    // (none: -1), and whether letting go there changes the board.
    public static TheoryData<string, (ItemType, int, int)[], string, int, bool> Holds => new()
    {
        { "a free ordinary cell", [], "cell 3", -1, true },
        { "its own free slot", [], "cell 26", -1, true },
        { "the free slot of another type", [], "cell 27", Shield, false },
        { "its twin", [(ItemType.Gun, 1, 11)], "cell 11", -1, true },
        { "a gun of another stage", [(ItemType.Gun, 2, 11)], "cell 11", 11, false },
        { "a shield of the same stage", [(ItemType.Shield, 1, 11)], "cell 11", 11, false },
        { "its twin fitted in its slot", [(ItemType.Gun, 1, Gun)], "cell 26", -1, true },
        { "the car, its slot free", [], "car", -1, true },
        { "the car, its slot taken by a better gun", [(ItemType.Gun, 2, Gun)], "car", Gun, false },
        { "the car, its twin fitted (no merge on the car)", [(ItemType.Gun, 1, Gun)], "car", Gun, false },
        { "the car, another slot taken", [(ItemType.Shield, 2, Shield)], "car", -1, true },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_cell_under_a_held_item_is_red_exactly_when_letting_go_sends_the_item_home(
        string what, (ItemType, int, int)[] others, string over, int red, bool changes)
    {
        var board = BoardFixture.Create();
        foreach (var (type, stage, cell) in others) board.Put(type, stage, cell);
        var gun = board.Put(ItemType.Gun, 1, 10);
        var before = board.Contents();
        var tint = board.Scene.RefusedDropTint;

        board.Host.Press(board.ItemPoint(board[10]));
        board.Host.Step();
        board.Host.Move(over == "car" ? board.CarPoint : board.DragPoint(board[int.Parse(over["cell ".Length..])]));
        board.Host.Step(40);
        Assert.True(tint.RefusedCell == (red < 0 ? null : board[red]), $"{what}: red is {tint.RefusedCell?.ToString() ?? "nothing"}");

        board.Host.Release();
        board.Host.Step();
        Assert.Null(tint.RefusedCell);
        board.Settle();
        if (changes) Assert.NotEqual(before, board.Contents());
        else
        {
            Assert.Equal(before, board.Contents());
            Assert.Same(board[10], gun.Cell);
        }
    }

    [Fact]
    public void The_red_look_lasts_while_the_item_is_over_the_cell_and_the_cell_gets_its_own_look_back()
    {
        var board = BoardFixture.Create(withModels: true);
        board.Put(ItemType.Gun, 2, 11);
        board.Put(ItemType.Gun, 1, 10);
        var plate = board[11].SceneObject.GetComponentInChildren<MeshRenderer>()!;
        var taken = plate.Material;

        board.Host.Press(board.ItemPoint(board[10]));
        board.Host.Step();
        board.Host.Move(board.DragPoint(board[11]));
        board.Host.Step(40);
        Assert.Equal(ModelPalette.CellRefused, plate.Material!.Colour);

        // On to a free ordinary cell: the taken cell is green again and the free one stays plain.
        board.Host.Move(board.DragPoint(board[2]));
        board.Host.Step(40);
        Assert.Same(taken, plate.Material);
        Assert.NotEqual(ModelPalette.CellRefused, board[2].SceneObject.GetComponentInChildren<MeshRenderer>()!.Material!.Colour);

        board.Host.Move(board.DragPoint(board[11]));
        board.Host.Step(40);
        board.Host.Release();
        board.Host.Step();
        Assert.Same(taken, plate.Material);
    }
}
