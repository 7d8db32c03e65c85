/*
 * Covers the board's cell bookkeeping: which cells are free, which belong to a part type, what is
 * saved, which notices a cell raises and which cell lists are accepted. The board has 29 cells,
 * ordinary ones at 0 to 24 and one special cell per part type at 25 to 28, and a cell's Index must
 * equal its position in the list. Tests fill cells through BoardFixture, query the platform, and
 * compare results with the journal or the captured log.
 */
using Core.Events;
using Core.Gameplay;
using Core.Storage;
using Scrapline.Engine.Logging;
using Xunit;

namespace Scrapline.Game.Tests.Board;

public sealed class MergePlatformTests : ProcessStateTest
{
    /// <summary>
    /// Filled by the capture begun in the constructor, which runs before each test, so messages
    /// logged during the test can be looked up here.
    /// </summary>
    private readonly List<LogEntry> _log;

    public MergePlatformTests()
    {
        _log = Log.Capture();
    }

    [Fact]
    public void Free_cells_are_the_free_ordinary_cells_in_board_order_and_never_a_special_cell()
    {
        var board = BoardFixture.Create();
        board.Put(ItemType.Gun, 1, 0);
        board.Put(ItemType.Gun, 1, 3);
        // The special cells 25, 27 and 28 stay empty, so the expected list also shows that free
        // special cells are left out.
        board.Put(ItemType.Gun, 2, 26);

        // FreeCells is a stored list, so it is rebuilt here before being read.
        board.Board.UpdateFreeCellList();

        var expected = Enumerable.Range(0, 25).Where(i => i != 0 && i != 3).ToArray();
        Assert.Equal(expected, board.Board.FreeCells.Select(c => c.Index));
    }

    [Fact]
    public void A_board_with_every_ordinary_cell_taken_has_no_free_space_though_the_special_cells_are_empty()
    {
        var board = BoardFixture.Create();
        // Fills 0 to 23, leaving cell 24 as the only free ordinary one; taking it must turn
        // HasFreeSpace from true to false.
        for (var i = 0; i < 24; i++) board.Spawner.SpawnItemOnCell(ItemType.Wheel, 1, i);
        Assert.True(board.Board.HasFreeSpace());

        board.Spawner.SpawnItemOnCell(ItemType.Wheel, 1, 24);

        Assert.False(board.Board.HasFreeSpace());
        Assert.All(board.Board.Cells.Skip(25), c => Assert.True(c.IsFree));
        // A full board gives null plus an info message, not an exception, so callers have to
        // handle null.
        Assert.Null(board.Board.GetFreeCell());
        Assert.Contains(new LogEntry(LogLevel.Info, "NoFreeCell - add check"), _log);
    }

    [Fact]
    public void Taking_a_free_cell_hands_out_the_lowest_free_position_and_takes_it_out_of_the_list()
    {
        var board = BoardFixture.Create();
        board.Put(ItemType.Shield, 1, 0);
        board.Put(ItemType.Shield, 1, 1);
        board.Put(ItemType.Shield, 1, 3);

        var cell = board.Board.GetFreeCell();

        Assert.Same(board[2], cell);
        // With 0, 1 and 3 taken and 2 just handed out, the next candidate is 4.
        Assert.Equal(4, board.Board.FreeCells[0].Index);
        // Handing a cell out does not mark it taken; that happens only when an item is set on it.
        Assert.True(cell!.IsFree);
    }

    [Fact]
    public void Save_records_come_in_board_order_with_the_type_name_and_the_items_own_stage()
    {
        var board = BoardFixture.Create();
        Assert.Empty(board.Board.GetSaveData());

        // Put down in the order 28, 14, 2, so the sorted result must come from the board's order
        // and not from the order of placement.
        board.Put(ItemType.MeteorDevice, 2, 28);
        board.Put(ItemType.Gun, 7, 14);
        board.Put(ItemType.Wheel, 1, 2);

        Assert.Equal(
            new[] { new ItemSaveData("Wheel", 1, 2), new ItemSaveData("Gun", 7, 14), new ItemSaveData("MeteorDevice", 2, 28) },
            board.Board.GetSaveData());
    }

    [Fact]
    public void Freeing_an_ordinary_cell_posts_nothing_and_freeing_a_special_cell_posts_after_the_unset_notice()
    {
        var board = BoardFixture.Create();
        using var journal = new BoardJournal();
        foreach (var index in new[] { 4, 27 })
        {
            var cell = board[index];
            // Writes into the journal's own list, so the cell's notice and the posted event share
            // one sequence and their order can be compared.
            cell.ItemUnseted += () => journal.Entries.Add($"unset {cell.Index}");
        }

        board[4].Free();
        board[27].Free();
        // Freeing has no check for an already empty cell: each call raises the unset notice again
        // and, on a special cell, the freed event too.
        board[27].Free();

        Assert.Equal(new[] { "unset 4", "unset 27", "freed 27", "unset 27", "freed 27" }, journal.Entries);
    }

    [Fact]
    public void Setting_and_freeing_keep_the_free_flag_and_the_item_in_step()
    {
        var board = BoardFixture.Create();
        var item = board.Put(ItemType.Gun, 1, 5);
        var cell = board[6];
        var seen = new List<string>();
        // Both handlers read the cell during the notice, so flag and item must already be updated
        // by then; a listener never sees one without the other.
        cell.ItemSeted += () => seen.Add($"set, free={cell.IsFree}, item={cell.Item}");
        cell.ItemUnseted += () => seen.Add($"unset, free={cell.IsFree}, item={cell.Item?.ToString() ?? "none"}");

        cell.SetItem(item);
        cell.Free();

        Assert.Equal(new[] { "set, free=False, item=Gun stage 1", "unset, free=True, item=none" }, seen);
    }

    [Theory]
    [InlineData(ItemType.Wheel, 25)]
    [InlineData(ItemType.Gun, 26)]
    [InlineData(ItemType.Shield, 27)]
    [InlineData(ItemType.MeteorDevice, 28)]
    public void Each_type_has_its_special_cell_at_its_fixed_position(ItemType type, int position)
    {
        var board = BoardFixture.Create();

        var cell = board.Board.GetSpecialCell(type);

        // The position is tied to the type: code that looks up a part by index relies on Wheel,
        // Gun, Shield and MeteorDevice standing at 25 to 28 in that order.
        Assert.Same(board.Board.Cells[position], cell);
        Assert.Equal(type, cell!.ItemType);
        Assert.True(board.Board.IsSpecialCellFree(type));
        board.Put(type, 1, position);
        Assert.False(board.Board.IsSpecialCellFree(type));
    }

    [Fact]
    public void Ordinary_cells_have_no_special_cell()
    {
        var board = BoardFixture.Create();

        // Default is the type ordinary cells carry, so the lookup must answer null and not return
        // some ordinary cell.
        Assert.Null(board.Board.GetSpecialCell(ItemType.Default));
    }

    /// <summary>
    /// -1 and 29 are the nearest values outside the valid 0 to 28; the other two are far off on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(29)]
    [InlineData(1000)]
    [InlineData(int.MinValue)]
    public void A_cell_index_outside_the_list_fails_naming_the_index_and_the_list(int index)
    {
        var board = BoardFixture.Create();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => board.Board.GetCellByIndex(index));

        Assert.Equal(index, error.ActualValue);
        Assert.Contains($"Cell index {index} is outside the board's 29 cells (0 to 28)", error.Message);
    }

    [Fact]
    public void The_item_list_holds_the_items_of_taken_cells_in_board_order_and_logs_its_count()
    {
        var board = BoardFixture.Create();
        // The special cell is filled first, so returning early before late shows that items follow
        // cell order.
        var late = board.Put(ItemType.Gun, 1, 26);
        var early = board.Put(ItemType.Shield, 3, 9);

        var items = board.Board.GetItems();

        Assert.Equal(new[] { early, late }, items);
        Assert.Contains(new LogEntry(LogLevel.Info, "GetItems: 2"), _log);
    }

    /// <summary>
    /// Rows hold functions because the cells exist only once the test has built its board. Each row
    /// breaks one rule: 28 cells are one too few; reversing keeps all 29 but puts Index 28 at
    /// position 0; the swap leaves 0 to 24 right and fails first at 25.
    /// </summary>
    public static TheoryData<string, Func<BoardFixture, List<Cell>>, string> BadCellLists => new()
    {
        { "too short", b => b.Board.Cells.Take(28).ToList(), "at least 29 cells" },
        { "index off its position", b => b.Board.Cells.Reverse().ToList(), "Cell at position 0 has Index 28" },
        { "special cells swapped", b => Swap(b.Board.Cells, 25, 26), "Cell at position 25 has Index 26" },
    };

    [Theory]
    [MemberData(nameof(BadCellLists))]
    public void A_cell_list_that_breaks_the_position_rules_is_refused(string what, Func<BoardFixture, List<Cell>> cells, string message)
    {
        var board = BoardFixture.Create();

        var error = Assert.Throws<ArgumentException>(() => board.Board.SetCells(cells(board)));

        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    /// <summary>
    /// Works on a copy, so the board's own list keeps its order.
    /// </summary>
    private static List<Cell> Swap(IReadOnlyList<Cell> cells, int a, int b)
    {
        var list = cells.ToList();
        (list[a], list[b]) = (list[b], list[a]);
        return list;
    }
}
