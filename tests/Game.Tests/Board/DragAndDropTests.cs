/*
 * Drives a headless board with the pointer and checks what dragging reports and where items end
 * up. Each test builds a BoardFixture, puts items on cells, then presses, moves and releases
 * through the host, whose input is read when a frame is stepped. Record turns the drag's events
 * into one ordered list of texts, so most tests compare a whole sequence of notices. Others follow
 * the item's position frame by frame, or read the pointer component directly.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Game.Tests.Board;

public sealed class DragAndDropTests : ProcessStateTest
{
    /// <summary>
    /// With the follow rate of 27 in the test's name, the three frame times cover both sides of the
    /// limit: 1/60 gives 0.45, 1/30 gives 0.9, and 1/20 gives 1.35, which is cut to 1 so that the
    /// item lands on the target and does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 20f)]
    public void A_dragged_item_trails_the_finger_at_frame_time_x_27_and_merges_with_the_equal_item_it_is_dropped_on(float frameTime)
    {
        var board = BoardFixture.Create(frameTime);
        var dragged = board.Put(ItemType.Gun, 2, 0);
        var under = board.Put(ItemType.Gun, 2, 1);
        // The item is drawn to a point above the finger's hit on the drag plane, higher by the
        // hover height.
        var target = board[1].Transform.Position + new Vector3(0, BoardFixture.DragPlaneHeight + DragAndDrop.DefaultHoverHeight, 0);
        var rate = Math.Min(frameTime * DragAndDrop.FollowRate, 1f);

        board.Host.Press(board.ItemPoint(board[0]));
        board.Host.Step();
        Assert.Same(dragged, board.Drag.DraggedItem);
        board.Host.Move(board.DragPoint(board[1]));
        for (var frame = 0; frame < 6; frame++)
        {
            var before = dragged.Transform.Position;
            board.Host.Step();
            // The expected place is worked out from where the item really stood before this frame,
            // so rounding does not add up over the six frames. At a rate of 0.45 each frame leaves
            // 55% of the remaining way.
            var expected = before + (target - before) * rate;
            Assert.True(Vector3.Distance(expected, dragged.Transform.Position) < 1e-4f, $"frame {frame}: {dragged.Transform.Position}, expected {expected}");
        }
        Assert.True(board[0].IsFree == false && board[0].Item == dragged, "a dragged item still stands on its cell");
        // Brings the item practically onto the target before the release, even at the slowest
        // rate.
        board.Host.Step(30);
        board.Host.Release();
        board.Host.Step();

        Assert.True(board[0].IsFree);
        // A merge uses up both items and puts a new one of the next stage on the target cell, so
        // neither old reference may be used afterwards.
        Assert.True(dragged.IsDestroyed);
        Assert.True(under.IsDestroyed);
        var merged = board[1].Item!;
        Assert.Equal(3, merged.Stage);
        Assert.Equal(ItemType.Gun, merged.ItemConfig.ItemType);
        // Contents compares the objects under the holder with the taken cells, so the destroyed
        // pair has to be gone first.
        board.Settle();
        Assert.Equal(new[] { "1: Gun 3" }, board.Contents());
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_classified_at_once_from_where_the_item_stands()
    {
        var board = BoardFixture.Create();
        board.Put(ItemType.Shield, 1, 2);
        var notices = Record(board.Drag);

        // No drag-plane hit yet: the drop ray has no direction and meets nothing.
        board.Host.Press(board.ItemPoint(board[2]));
        board.Host.Release();
        board.Host.Step();
        Assert.Equal(new[] { "dragged Shield 1", "released Shield 1", "nothing Shield 1" }, notices);

        // A full drag onto its own cell leaves a drag-plane hit behind. The next press and release
        // in one frame then has a drop direction and meets an item.
        board.DragTo(board[2], board[2]);
        board.Settle();
        // Drops the notices of the preparing drag, so that the list below holds the quick tap
        // alone.
        notices.Clear();
        board.Host.Press(board.ItemPoint(board[2]));
        board.Host.Release();
        board.Host.Step();
        // The board has a single item, so the one reported underneath is the dragged item itself.
        Assert.Equal(new[] { "dragged Shield 1", "released Shield 1", "item Shield 1 over Shield 1" }, notices);
        Assert.Equal(Vector3.UnitY, board.Drag.DragHitNormal);
    }

    [Fact]
    public void A_drop_over_the_car_is_reported_for_the_car_and_then_for_nothing()
    {
        var board = BoardFixture.Create();
        board.Put(ItemType.Wheel, 2, 9);
        var notices = Record(board.Drag);

        board.DragTo(board[9], board.CarPoint);

        // A drop on the car raises two events, ReleasedOnCar and then ReleasedOnNothing, so a
        // listener to the second also hears of drops that hit the car.
        Assert.Equal(new[] { "dragged Wheel 2", "released Wheel 2", "car Wheel 2", "nothing Wheel 2" }, notices);
    }

    [Fact]
    public void A_drop_over_a_free_cell_names_that_cell()
    {
        var board = BoardFixture.Create();
        board.Put(ItemType.Wheel, 2, 9);
        var notices = Record(board.Drag);

        // Cell 23 is empty, so this gesture picks nothing up and adds no notice to the list.
        board.DragTo(board[23], board[23]);
        board.DragTo(board[9], board[23]);

        Assert.Equal(new[] { "dragged Wheel 2", "released Wheel 2", "cell 23 Wheel 2" }, notices);
    }

    [Fact]
    public void A_tap_that_meets_no_item_starts_no_drag_and_its_release_reports_nothing()
    {
        var board = BoardFixture.Create();
        var notices = Record(board.Drag);

        board.DragTo(board[4], board[5]);

        Assert.False(board.Drag.DraggingItem());
        Assert.Empty(notices);
    }

    [Fact]
    public void A_press_that_begins_on_a_button_over_an_item_leaves_the_item_alone()
    {
        var board = BoardFixture.Create();
        var item = board.Put(ItemType.Gun, 1, 22);
        var press = board.ItemPoint(board[22]);
        var layer = board.World.CreateObject("Interface");
        layer.AddComponent(new UiLayer());
        var button = board.World.CreateObject("Fight", layer.Transform);
        // The button lies at the very screen point where the item is pressed, so the press meets
        // both.
        button.AddComponent(new UiRect { Anchor = Vector2.Zero, Position = press, Size = new Vector2(120, 60) });
        button.AddComponent(new Button());
        board.Host.Step();
        var notices = Record(board.Drag);

        board.DragTo(board[22], board[5]);
        Assert.False(board.Drag.DraggingItem());
        Assert.Empty(notices);

        // The same gesture with the button off does move the item, which shows that the button
        // held it back before.
        button.SetActive(false);
        board.DragTo(board[22], board[5]);
        board.Settle();
        Assert.Equal(new[] { "5: Gun 1" }, board.Contents());
        Assert.Same(item, board[5].Item);
    }

    [Fact]
    public void An_item_stops_where_it_is_while_the_finger_is_off_the_drag_plane()
    {
        var board = BoardFixture.Create();
        var item = board.Put(ItemType.Gun, 1, 0);
        board.Host.Press(board.ItemPoint(board[0]));
        board.Host.Step();
        board.Host.Move(board.DragPoint(board[12]));
        // Three frames at a rate of 0.45 cover about 83% of the way (1 - 0.55³), so the item is
        // still moving when the plane goes and a stop can be seen.
        board.Host.Step(3);

        // Without the plane the pointer's ray has nothing to hit, just as when the finger leaves
        // it.
        board.DragPlane.SetActive(false);
        var stopped = item.Transform.Position;
        board.Host.Step(10);
        Assert.Equal(stopped, item.Transform.Position);

        // The drag was only paused: once the plane is back the item follows again and can be
        // dropped on cell 12.
        board.DragPlane.SetActive(true);
        board.Host.Step(40);
        board.Host.Release();
        board.Host.Step();
        board.Settle();
        Assert.Equal(new[] { "12: Gun 1" }, board.Contents());
    }

    [Fact]
    public void With_following_switched_off_a_tap_still_picks_up_and_the_release_sends_the_item_home()
    {
        var board = BoardFixture.Create();
        var item = board.Put(ItemType.Gun, 1, 0);
        var home = item.Transform.Position;
        // This drag runs while following is still on and leaves a drag-plane hit behind, which the
        // later release needs to meet an item.
        board.DragTo(board[0], board[0]);
        board.Settle();
        board.Drag.Enabled = false;
        var notices = Record(board.Drag);

        board.DragTo(board[0], board[12]);

        Assert.Equal(home, item.Transform.Position);
        // The item never left its cell, so the release finds the item itself below, not cell 12
        // under the finger.
        Assert.Equal(new[] { "dragged Gun 1", "released Gun 1", "item Gun 1 over Gun 1" }, notices);
        board.Settle();
        Assert.Equal(new[] { "0: Gun 1" }, board.Contents());
    }

    [Fact]
    public void The_pointer_read_reports_movement_while_held_and_keeps_the_last_position_after_release()
    {
        var board = BoardFixture.Create();
        var input = board.Input;
        var order = new List<string>();
        input.Tap += () => order.Add($"tap at {input.TouchPosition}, delta {input.TouchDelta}");
        input.Release += () => order.Add($"release, delta {input.TouchDelta}");

        board.Host.Move(new Vector2(10, 10));
        board.Host.Step();
        Assert.False(input.IsHolding);
        // Movement without a press is not taken over, so the position is still at its starting
        // value.
        Assert.Equal(Vector2.Zero, input.TouchPosition);

        board.Host.Press(new Vector2(100, 200));
        board.Host.Step();
        Assert.True(input.IsHolding);
        // After the press frame the delta is zero, yet the Tap handler in that frame still sees
        // the jump from the last known position: (100, 200) from (0, 0).
        Assert.Equal(Vector2.Zero, input.TouchDelta);

        board.Host.Move(new Vector2(130, 160));
        board.Host.Step();
        // The difference to the previous frame: 130 - 100 = 30 and 160 - 200 = -40.
        Assert.Equal(new Vector2(30, -40), input.TouchDelta);
        board.Host.Step();
        Assert.Equal(Vector2.Zero, input.TouchDelta);

        // The release frame still reads where the pointer came up.
        board.Host.Release(new Vector2(150, 150));
        board.Host.Step();
        Assert.False(input.IsHolding);
        Assert.Equal(Vector2.Zero, input.TouchDelta);
        Assert.Equal(new Vector2(150, 150), input.TouchPosition);
        board.Host.Move(new Vector2(400, 10));
        board.Host.Step();
        // Hovering after the release changes nothing, so the next tap's delta is counted from
        // here: (300, 300) - (150, 150) = (150, 150).
        Assert.Equal(new Vector2(150, 150), input.TouchPosition);

        board.Host.Press(new Vector2(300, 300));
        board.Host.Release();
        // Press and release fall into one frame, and both events still come, the tap first.
        board.Host.Step();
        Assert.Equal(new[]
        {
            "tap at <100, 200>, delta <100, 200>",
            "release, delta <0, 0>",
            "tap at <300, 300>, delta <150, 150>",
            "release, delta <0, 0>",
        }, order);
    }

    [Fact]
    public void A_switched_off_input_reads_nothing()
    {
        var board = BoardFixture.Create();
        var taps = 0;
        board.Input.Tap += () => taps++;
        // Switched off before the press, so the tap counter and the holding flag must both keep
        // their starting values.
        board.Input.Enabled = false;

        board.Host.Press(new Vector2(100, 200));
        board.Host.Step();

        Assert.Equal(0, taps);
        Assert.False(board.Input.IsHolding);
    }

    /// <summary>
    /// All six events write into one list, which keeps their order across events. The list goes on
    /// filling after it is returned, so tests call this before the gesture they check and clear it
    /// when earlier notices should not count.
    /// </summary>
    private static List<string> Record(DragAndDrop drag)
    {
        var notices = new List<string>();
        drag.ItemDragged += i => notices.Add($"dragged {BoardJournal.Name(i)}");
        drag.ItemReleased += i => notices.Add($"released {BoardJournal.Name(i)}");
        drag.ReleasedOnCell += (i, c) => notices.Add($"cell {c.Index} {BoardJournal.Name(i)}");
        drag.ReleasedOnItem += (i, under) => notices.Add($"item {BoardJournal.Name(i)} over {BoardJournal.Name(under)}");
        drag.ReleasedOnCar += i => notices.Add($"car {BoardJournal.Name(i)}");
        drag.ReleasedOnNothing += i => notices.Add($"nothing {BoardJournal.Name(i)}");
        return notices;
    }
}
