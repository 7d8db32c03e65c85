/*
 * Tries every pairing of a part cell with a type it does not take, by dragging an item there
 * through BoardFixture and letting the board settle. One test starts from ordinary cell 7, the
 * other from the item's own part cell. In both the item must end where it began, and the journal,
 * opened after the setup, shows which notices the flight home causes.
 */
using Core.Gameplay;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>A part cell takes its own type only: anything else dropped there flies home and the cell stays empty.</summary>
public sealed class PartCellTypeTests : ProcessStateTest
{
    /// <summary>(part cell, the type it takes, a type it refuses)</summary>
    public static TheoryData<int, ItemType, ItemType> WrongTypes()
    {
        var data = new TheoryData<int, ItemType, ItemType>();
        (int Cell, ItemType Takes)[] cells = { (25, ItemType.Wheel), (26, ItemType.Gun), (27, ItemType.Shield), (28, ItemType.MeteorDevice) };
        ItemType[] types = { ItemType.Shield, ItemType.Gun, ItemType.MeteorDevice, ItemType.Wheel };
        // Four cells times the three types each refuses give twelve rows; the matching type is
        // skipped because that drop is allowed.
        foreach (var (cell, takes) in cells)
            foreach (var type in types)
                if (type != takes) data.Add(cell, takes, type);
        return data;
    }

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void An_item_dropped_on_another_types_part_cell_goes_home_and_the_cell_stays_empty(int partCell, ItemType takes, ItemType wrong)
    {
        var board = BoardFixture.Create();
        board.Put(wrong, 2, 7);
        using var journal = new BoardJournal();

        board.DragTo(board[7], board[partCell]);
        board.Settle();

        Assert.Equal(new[] { $"7: {wrong} 2" }, board.Contents());
        Assert.True(board[partCell].IsFree, $"the {takes} cell took a {wrong}");
        // Home is an ordinary cell here, so the return posts nothing either.
        Assert.Empty(journal.Entries);
    }

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_fitted_item_dropped_on_another_types_part_cell_stays_fitted_in_its_own(int partCell, ItemType takes, ItemType wrong)
    {
        var board = BoardFixture.Create();
        // The last arm stands for MeteorDevice, the only other type the rows supply. Home never
        // equals partCell, since a row's wrong type always differs from the one its cell takes.
        var home = wrong switch { ItemType.Wheel => 25, ItemType.Gun => 26, ItemType.Shield => 27, _ => 28 };
        board.Put(wrong, 1, home);
        using var journal = new BoardJournal();

        board.DragTo(board[home], board[partCell]);
        board.Settle();

        Assert.Equal(new[] { $"{home}: {wrong} 1" }, board.Contents());
        Assert.True(board[partCell].IsFree, $"the {takes} cell took a {wrong}");
        // It flew back onto its own part cell: placed there again, never freed.
        Assert.Equal(new[] { $"placed {wrong} 1 on {home}", $"fitted {wrong} 1 on {home}" }, journal.Entries);
    }
}
