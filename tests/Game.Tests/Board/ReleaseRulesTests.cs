/*
 * Plays one drag and drop per table row on a freshly built board, then checks the notices, the
 * items left and where each item stands. A row names its items as text, which Parse turns into
 * type, stage and cell before the board is filled. The journal is opened only after that, and Drop
 * settles the board before anything is read, so the comparison covers the drop alone. In the rows,
 * cells 25 to 28 are the special cells: 25 takes Wheel, 26 Gun, 27 Shield and 28 MeteorDevice.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>Every outcome of a drop, played with the pointer in the headless host, with the notices it posts in order.</summary>
public sealed class ReleaseRulesTests : ProcessStateTest
{
    /// <summary>
    /// Says where the pointer lets go. Only Cell makes use of the row's target cell; for Car and
    /// Nothing that number is ignored, and the rows carry 0 there.
    /// </summary>
    public enum Target
    {
        Cell,
        Car,
        Nothing,
    }

    /// <summary>(setup: "type stage@cell" items, dragged cell, target, target cell, board after, notices in order)</summary>
    public static TheoryData<string, string[], int, Target, int, string[], string[]> Outcomes => new()
    {
        {
            "its own ordinary cell: back, nothing posted",
            new[] { "Gun 1@0" }, 0, Target.Cell, 0,
            new[] { "0: Gun 1" },
            new string[0]
        },
        {
            "its own special cell: back, placed again but not a new fitting",
            new[] { "Gun 1@26" }, 26, Target.Cell, 26,
            new[] { "26: Gun 1" },
            new[] { "placed Gun 1 on 26" }
        },
        {
            "an equal item: merged on the cell under the drop",
            new[] { "Gun 1@0", "Gun 1@1" }, 0, Target.Cell, 1,
            new[] { "1: Gun 2" },
            new[] { "merged" }
        },
        {
            "an equal item, dragged off its special cell: merged on the board, the slot freed",
            new[] { "Gun 1@26", "Gun 1@1" }, 26, Target.Cell, 1,
            new[] { "1: Gun 2" },
            new[] { "merged", "freed 26" }
        },
        {
            "an equal item on its special cell: merged there and the upgrade stays fitted",
            new[] { "Gun 1@0", "Gun 1@26" }, 0, Target.Cell, 26,
            new[] { "26: Gun 2" },
            new[] { "merged", "placed Gun 2 on 26", "fitted Gun 2 on 26" }
        },
        {
            "an equal pair of stage 5: merged into stage 6 without a placement notice",
            new[] { "Shield 5@3", "Shield 5@27" }, 3, Target.Cell, 27,
            new[] { "27: Shield 6" },
            new[] { "merged" }
        },
        {
            "an item of another stage: back",
            new[] { "Gun 1@0", "Gun 2@1" }, 0, Target.Cell, 1,
            new[] { "0: Gun 1", "1: Gun 2" },
            new string[0]
        },
        {
            "an item of another type: back",
            new[] { "Gun 1@0", "Shield 1@1" }, 0, Target.Cell, 1,
            new[] { "0: Gun 1", "1: Shield 1" },
            new string[0]
        },
        {
            "an unequal item, dragged off its special cell: back, both placement notices",
            new[] { "Gun 1@26", "Gun 2@1" }, 26, Target.Cell, 1,
            new[] { "1: Gun 2", "26: Gun 1" },
            new[] { "placed Gun 1 on 26", "fitted Gun 1 on 26" }
        },
        {
            "a free ordinary cell: moves there",
            new[] { "Wheel 3@0" }, 0, Target.Cell, 7,
            new[] { "7: Wheel 3" },
            new string[0]
        },
        {
            "a free ordinary cell, from its special cell: the slot is freed first",
            new[] { "Gun 1@26" }, 26, Target.Cell, 7,
            new[] { "7: Gun 1" },
            new[] { "freed 26" }
        },
        {
            "the free special cell of its type: fitted",
            new[] { "MeteorDevice 2@4" }, 4, Target.Cell, 28,
            new[] { "28: MeteorDevice 2" },
            new[] { "placed MeteorDevice 2 on 28", "fitted MeteorDevice 2 on 28" }
        },
        {
            "the free special cell of another type: back",
            new[] { "Gun 1@0" }, 0, Target.Cell, 25,
            new[] { "0: Gun 1" },
            new string[0]
        },
        {
            "the free special cell of another type, from its own special cell: back, both notices",
            new[] { "Gun 1@26" }, 26, Target.Cell, 27,
            new[] { "26: Gun 1" },
            new[] { "placed Gun 1 on 26", "fitted Gun 1 on 26" }
        },
        {
            "the car with its slot free: fitted, then sent there once more",
            new[] { "Shield 2@12" }, 12, Target.Car, 0,
            new[] { "27: Shield 2" },
            new[] { "placed Shield 2 on 27", "fitted Shield 2 on 27", "placed Shield 2 on 27", "fitted Shield 2 on 27" }
        },
        {
            "the car with an equal item fitted: back twice, no merge on the car",
            new[] { "Gun 1@0", "Gun 1@26" }, 0, Target.Car, 0,
            new[] { "0: Gun 1", "26: Gun 1" },
            new string[0]
        },
        {
            "the car, from its own special cell: back twice, both notices twice",
            new[] { "Gun 1@26" }, 26, Target.Car, 0,
            new[] { "26: Gun 1" },
            new[] { "placed Gun 1 on 26", "fitted Gun 1 on 26", "placed Gun 1 on 26", "fitted Gun 1 on 26" }
        },
        {
            "nothing: back",
            new[] { "Wheel 1@20" }, 20, Target.Nothing, 0,
            new[] { "20: Wheel 1" },
            new string[0]
        },
        {
            "nothing, from its special cell: back, both notices",
            new[] { "Wheel 1@25" }, 25, Target.Nothing, 0,
            new[] { "25: Wheel 1" },
            new[] { "placed Wheel 1 on 25", "fitted Wheel 1 on 25" }
        },
    };

    /// <summary>
    /// Both lists are compared element by element, so order counts. Notices must be listed as they
    /// are posted, and boardAfter by rising cell number, as in "1: Gun 2" before "26: Gun 1". The
    /// drop text only labels a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_drop_ends_as_the_release_rules_say(string drop, string[] setup, int dragged, Target target, int targetCell, string[] boardAfter, string[] notices)
    {
        var board = BoardFixture.Create();
        foreach (var entry in setup)
        {
            // "MeteorDevice 2@4" puts a stage 2 MeteorDevice on cell 4.
            var (type, stage, cell) = Parse(entry);
            board.Put(type, stage, cell);
        }
        // Opened after the items are put down, so that filling a special cell such as 26 adds
        // nothing to the expected notices. The using declaration closes it even when an assert
        // below throws.
        using var journal = new BoardJournal();

        Drop(board, dragged, target, targetCell);

        Assert.True(notices.SequenceEqual(journal.Entries), $"{drop}: notices were [{string.Join(", ", journal.Entries)}]");
        Assert.True(boardAfter.SequenceEqual(board.Contents()), $"{drop}: board was [{string.Join(", ", board.Contents())}]");
        // The contents tell only which cell holds which item. This loop also checks the scene
        // position, which would catch an item that is booked on its cell but still stands where
        // the pointer left it.
        foreach (var cell in board.Board.Cells)
        {
            if (cell.Item == null) continue;
            // The expected place comes from the cell's item transform, not from the cell itself,
            // and is compared within 0.001 because positions are floats.
            var expected = cell.getItemTransform().Position;
            Assert.True(Vector3.Distance(expected, cell.Item.Transform.Position) < 1e-3f, $"{drop}: {cell.Item} stands at {cell.Item.Transform.Position}, not on {cell}");
        }
    }

    /// <summary>Drags the item on <paramref name="dragged"/> over the target and lets everything settle.</summary>
    internal static void Drop(BoardFixture board, int dragged, Target target, int targetCell)
    {
        // The point is taken before the drag begins, while the board still stands as it was set
        // up. The cell lookup runs only in the first arm.
        var to = target switch
        {
            Target.Cell => board.DragPoint(board[targetCell]),
            Target.Car => board.CarPoint,
            _ => board.NothingPoint,
        };
        board.DragTo(board[dragged], to);
        // Callers read the board right after this method returns, so the settling has to come
        // last; without it, items might still be on their way when positions are compared.
        board.Settle();
    }

    /// <summary>An item of a table: "Gun 2@26" is a stage-2 gun on cell 26.</summary>
    internal static (ItemType Type, int Stage, int Cell) Parse(string entry)
    {
        // In "Gun 2@26" the space is at index 3 and the @ at index 5, which gives the slices
        // "Gun", "2" and "26". An entry without a space or an @ throws on slicing, and a type name
        // must match the enum member exactly, case included, so a mistyped row fails instead of
        // testing something else.
        var at = entry.IndexOf('@');
        var space = entry.IndexOf(' ');
        return (Enum.Parse<ItemType>(entry[..space]), int.Parse(entry[(space + 1)..at]), int.Parse(entry[(at + 1)..]));
    }
}
