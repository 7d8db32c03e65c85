using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Input;
using Xunit;

namespace Scrapline.Game.Tests.Hardening;

/// <summary>
/// Found by the random input (seed 403, frame 78029): an item held into a pause and let go during it was left hanging
/// in the air for good when the finger came down again in the very frame the game resumed. The release was never seen,
/// so the new press picked up another item (or kept the old one) and the first was never dropped.
/// </summary>
public sealed class ResumeWithAPressTests : ProcessStateTest
{
    /// <summary>What the finger does in the frame the second Esc resumes the game.</summary>
    public static TheoryData<string, Action<BoardFixture>> ResumeFrames => new()
    {
        { "nothing", _ => { } },
        { "a press on another item", fx => fx.Host.Press(fx.ItemPoint(fx[2])) },
        { "a press on the empty board", fx => fx.Host.Press(fx.DragPoint(fx[8])) },
        { "a tap on another item", fx => { fx.Host.Press(fx.ItemPoint(fx[2])); fx.Host.Release(); } },
        { "a press back on the held item's way", fx => fx.Host.Press(fx.DragPoint(fx[6])) },
    };

    [Theory]
    [MemberData(nameof(ResumeFrames))]
    public void An_item_let_go_during_a_pause_is_dropped_when_the_game_resumes(string what, Action<BoardFixture> inResumeFrame)
    {
        var fx = BoardFixture.Create();
        fx.Put(ItemType.Gun, 1, 0);
        fx.Put(ItemType.Shield, 1, 2);
        fx.Settle();
        fx.Host.Press(fx.ItemPoint(fx[0]));
        fx.Host.Step();
        fx.Host.Move(fx.DragPoint(fx[6]));
        fx.Host.Step(40);
        Assert.True(fx.Drag.DraggingItem(), "the drag did not start before the pause");

        fx.Host.PressKey(Key.Escape);
        fx.Host.Step();
        fx.Host.Release();
        fx.Host.Step(10);
        fx.Host.PressKey(Key.Escape);
        inResumeFrame(fx);
        fx.Host.Step();
        fx.Host.Release();
        fx.Host.Run(1f);

        Assert.False(fx.Drag.DraggingItem(), $"{what}: still dragging after the pause");
        Assert.Equal(new[] { "2: Shield 1", "6: Gun 1" }, fx.Contents());
        foreach (var cell in fx.Board.Cells)
        {
            if (cell.Item is not { } item) continue;
            var offset = Vector3.Distance(item.Transform.Position, cell.getItemTransform().Position);
            Assert.True(offset < 0.01f, $"{what}: {item} hangs {offset:0.###} away from {cell}");
        }
    }
}
