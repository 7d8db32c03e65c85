/*
 * Holds the merge board's frame loop to zero heap allocations. All 29 cells get an item, one item
 * is picked up and dragged to and fro, and the same motion runs unmeasured first, then measured.
 */
using Core.Events;
using Core.Gameplay;
using Xunit;

namespace Scrapline.Game.Tests.Board;

public sealed class BoardAllocationTests : ProcessStateTest
{
    [Fact]
    public void A_frame_of_a_full_board_with_an_item_dragged_allocates_nothing()
    {
        var board = BoardFixture.Create();
        ItemType[] special = { ItemType.Wheel, ItemType.Gun, ItemType.Shield, ItemType.MeteorDevice };
        for (var i = 0; i < 29; i++)
            board.Spawner.SpawnItemOnCell(i < 25 ? (ItemType)(1 + i % 4) : special[i - 25], 1 + i % 5, i);
        board.Settle();
        var a = board.DragPoint(board[12]);
        var b = board.DragPoint(board[3]);
        board.Host.Press(board.ItemPoint(board[7]));
        board.Host.Step();
        Assert.True(board.Drag.DraggingItem());
        // Warm-up: one-time costs such as JIT compilation fall here, outside the measured frames.
        for (var i = 0; i < 120; i++)
        {
            board.Host.Move(i % 40 < 20 ? a : b);
            board.Host.Step();
        }

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                board.Host.Move(i % 40 < 20 ? a : b);
                board.Host.Step();
            }
        });

        // Had the drag ended midway, a zero would say nothing about dragging.
        Assert.True(board.Drag.DraggingItem());
        Assert.Equal(0, allocated);
    }
}
