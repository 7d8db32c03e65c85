using BenchmarkDotNet.Attributes;
using Scrapline.TestSupport;

namespace Scrapline.Bench;

/// <summary>
/// The merge board: one drop that merges two equal items (pick-up, drop ray, merge rule, upgrade into a new object,
/// freeing and destroying), and one frame of the merge stage with a full board while an item is dragged.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private const int Pairs = 12;

    private BoardFixture _dropBoard = null!;
    private BoardFixture _frameBoard = null!;
    private int _pair;
    private int _frame;
    private System.Numerics.Vector2 _a;
    private System.Numerics.Vector2 _b;

    [GlobalSetup(Target = nameof(DropWithMerge))]
    public void SetupDrop()
    {
        ProcessState.Reset();
        _dropBoard = BoardFixture.Create();
        _dropBoard.Put(ItemType.Gun, 1, 0);
        // One real drag, so the drop ray knows the drag plane's normal as it does in play.
        _dropBoard.DragTo(_dropBoard[0], _dropBoard[0]);
        _dropBoard.Settle();
    }

    [IterationSetup(Target = nameof(DropWithMerge))]
    public void FillPairs()
    {
        var board = _dropBoard;
        foreach (var cell in board.Board.Cells)
        {
            if (cell.Item == null) continue;
            cell.Item.Destroy();
            cell.Free();
        }
        board.Host.Step();
        for (var k = 0; k < Pairs; k++)
        {
            board.Spawner.SpawnItemOnCell(ItemType.Gun, 1, 2 * k);
            board.Spawner.SpawnItemOnCell(ItemType.Gun, 1, 2 * k + 1);
        }
        board.Settle();
        _pair = 0;
    }

    /// <summary>Picks up the item of the next pair, holds it over its partner and lets go.</summary>
    [Benchmark]
    [InvocationCount(Pairs, unrollFactor: 1)]
    public void DropWithMerge()
    {
        var board = _dropBoard;
        var from = board[2 * _pair];
        var to = board[2 * _pair + 1];
        _pair++;
        board.Drag.StartDragItem(board.ItemPoint(from));
        board.Drag.DraggedItem!.Transform.Position = to.getItemTransform().Position + new System.Numerics.Vector3(0, 1.2f, 0);
        board.Drag.ReleaseItem();
    }

    [GlobalSetup(Target = nameof(MergeStageFrameWhileDragging))]
    public void SetupFrame()
    {
        ProcessState.Reset();
        _frameBoard = BoardFixture.Create();
        ItemType[] special = { ItemType.Wheel, ItemType.Gun, ItemType.Shield, ItemType.MeteorDevice };
        for (var i = 0; i < 29; i++)
            _frameBoard.Spawner.SpawnItemOnCell(i < 25 ? (ItemType)(1 + i % 4) : special[i - 25], 1 + i % 5, i);
        _frameBoard.Settle();
        _a = _frameBoard.DragPoint(_frameBoard[12]);
        _b = _frameBoard.DragPoint(_frameBoard[3]);
        _frameBoard.Host.Press(_frameBoard.ItemPoint(_frameBoard[7]));
        _frameBoard.Host.Step();
    }

    /// <summary>A whole frame: pointer read, the dragged item following the finger, tweens, contacts.</summary>
    [Benchmark]
    public void MergeStageFrameWhileDragging()
    {
        _frameBoard.Host.Move(++_frame % 40 < 20 ? _a : _b);
        _frameBoard.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => ProcessState.Reset();
}
