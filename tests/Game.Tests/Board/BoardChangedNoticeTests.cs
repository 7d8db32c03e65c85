/*
 * Runs a table of drops, each on a fresh board, and counts the BoardChanged events that follow. A
 * row's text entries become items on cells, a subscriber then notes the board's save records at
 * the moment of each notice, and ReleaseRulesTests performs the drop. Because the text is taken
 * inside the handler, a notice sent before the change would show the old board and fail.
 */
using Core.Events;
using Core.Gameplay;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>The release handler ends a drop with one board-changed notice exactly when the board changed.</summary>
public sealed class BoardChangedNoticeTests : ProcessStateTest
{
    /// <summary>(drop, items as "type stage@cell", dragged cell, target, target cell, notices expected, board when each came)</summary>
    public static TheoryData<string, string[], int, ReleaseRulesTests.Target, int, int, string> Drops => new()
    {
        { "merge", new[] { "Gun 1@0", "Gun 1@1" }, 0, ReleaseRulesTests.Target.Cell, 1, 1, "1: Gun 2" },
        { "merge of stage 5", new[] { "Wheel 5@0", "Wheel 5@1" }, 0, ReleaseRulesTests.Target.Cell, 1, 1, "1: Wheel 6" },
        { "merge onto the part cell", new[] { "Gun 1@0", "Gun 1@26" }, 0, ReleaseRulesTests.Target.Cell, 26, 1, "26: Gun 2" },
        { "move", new[] { "Gun 1@0" }, 0, ReleaseRulesTests.Target.Cell, 7, 1, "7: Gun 1" },
        { "fit", new[] { "Shield 2@4" }, 4, ReleaseRulesTests.Target.Cell, 27, 1, "27: Shield 2" },
        { "fit through the car", new[] { "Shield 2@4" }, 4, ReleaseRulesTests.Target.Car, 0, 1, "27: Shield 2" },
        { "off the part cell", new[] { "Wheel 1@25" }, 25, ReleaseRulesTests.Target.Cell, 3, 1, "3: Wheel 1" },
        { "own cell", new[] { "Gun 1@0" }, 0, ReleaseRulesTests.Target.Cell, 0, 0, "" },
        { "unequal item", new[] { "Gun 1@0", "Shield 1@1" }, 0, ReleaseRulesTests.Target.Cell, 1, 0, "" },
        { "another type's part cell", new[] { "Gun 1@0" }, 0, ReleaseRulesTests.Target.Cell, 28, 0, "" },
        { "the car with the slot taken", new[] { "Gun 1@0", "Gun 2@26" }, 0, ReleaseRulesTests.Target.Car, 0, 0, "" },
        { "the car from its own part cell", new[] { "Gun 1@26" }, 26, ReleaseRulesTests.Target.Car, 0, 0, "" },
        { "nothing", new[] { "Gun 1@0" }, 0, ReleaseRulesTests.Target.Nothing, 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_posts_one_notice_after_it_changed_the_board_and_none_when_it_did_not(
        string drop, string[] setup, int dragged, ReleaseRulesTests.Target target, int targetCell, int notices, string boardSeen)
    {
        var board = BoardFixture.Create();
        foreach (var entry in setup)
        {
            var (type, stage, cell) = ReleaseRulesTests.Parse(entry);
            // Put runs a second of frames for each item, so the dragged one is at rest and can be
            // picked up.
            board.Put(type, stage, cell);
        }
        // The subscription has to follow BoardFixture.Create, which resets the event hub. Coming
        // after the setup as well, it counts nothing that placing the items may raise.
        var seen = new List<string>();
        // What the board's save records say at the notice: the state a save then writes.
        EventAggregator.Subscribe<BoardChanged>((_, _) =>
            seen.Add(string.Join(", ", board.Board.GetSaveData().Select(r => $"{r.CellIndex}: {r.ItemType} {r.Stage}"))));

        ReleaseRulesTests.Drop(board, dragged, target, targetCell);

        // The count is checked first, with the drop's name in the message, because seen[0] below
        // would throw on an empty list.
        Assert.True(seen.Count == notices, $"{drop}: {seen.Count} notices");
        if (notices > 0) Assert.Equal(boardSeen, seen[0]);
    }
}
