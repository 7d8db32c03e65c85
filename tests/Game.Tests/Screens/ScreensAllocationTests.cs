/*
 * Holds three busy kinds of frame to zero allocations: all panels up, an item held over a cell
 * that refuses it, and a pause with RESUME held. Each test builds its scene, runs it for a while
 * so that first-use costs fall outside the measurement, asserts that the state it means to measure
 * is really there, and then measures 120 frames.
 */
using System.Numerics;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

public sealed class ScreensAllocationTests : ProcessStateTest
{
    [Fact]
    public void A_frame_with_every_panel_up_a_tracked_car_taking_a_hit_and_a_held_button_allocates_nothing()
    {
        var game = ScreensFixture.Create();
        game.UI.RunnerStageStarted();
        game.UI.UpdateGUI(5);
        game.UI.FinishStageStarted();
        // Shown by hand after the finish stage starts, so that these panels are up together with
        // the finish window.
        game.UI.MergeUIView.Show();
        game.UI.GUIView.Show();
        game.Board.Car.HealthPointOffset = new Vector3(0, 2, 0);
        game.Health.AddTarget(game.Board.Car);
        game.Merge.UpdateStatUI(ItemType.Gun, 0.9f);
        game.Board.Host.Press(ScreensFixture.Centre(game.Finish.NextLevelButton));
        game.Board.Host.Run(1f);
        // The button must still be held, or the frames below would measure an idle one.
        Assert.True(game.Finish.NextLevelButton.IsHeld);

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 120; i++)
            {
                // Moving the car each frame makes its tracked health bar follow it.
                game.Board.Car.Transform.Position += new Vector3(0.01f, 0, 0);
                // A hit mid-way: the bar's trailing tweens come from the pool too.
                if (i == 60) game.Board.Car.Health.TakeDamage(5);
                game.Board.Host.Step();
            }
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_holding_an_item_over_a_cell_that_refuses_it_allocates_nothing()
    {
        var game = ScreensFixture.Create();
        var board = game.Board;
        board.Put(ItemType.Shield, 2, 11);
        board.Put(ItemType.Gun, 1, 10);
        board.Host.Press(board.ItemPoint(board[10]));
        board.Host.Step();
        board.Host.Move(board.DragPoint(board[11]));
        board.Host.Run(1f);
        // The gun hangs over a shield, and the refusal has to be showing before the measurement
        // starts.
        Assert.Same(board[11], board.Scene.RefusedDropTint.RefusedCell);

        var allocated = Allocations.Measure(() => board.Host.Step(120));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_paused_frame_with_a_finger_held_on_RESUME_allocates_nothing()
    {
        var game = ScreensFixture.Create();
        var host = game.Board.Host;
        host.PressKey(Scrapline.Engine.Input.Key.Escape);
        host.Step();
        host.Press(ScreensFixture.Centre(game.Board.Scene.PauseOverlay.ResumeButton));
        host.Step(10);
        Assert.True(game.Board.Scene.PauseOverlay.ResumeButton.IsHeld);

        var allocated = Allocations.Measure(() => host.Step(120));
        Assert.Equal(0, allocated);
    }
}
