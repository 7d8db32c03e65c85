/*
 * Measures the managed memory allocated over 120 busy frames of the game's screens, after a second
 * of play as warm-up, and expects none.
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
        // FinishStageStarted hides the merge and runner panels, so both are shown again by hand to
        // have all of them up together.
        game.UI.MergeUIView.Show();
        game.UI.GUIView.Show();
        game.Board.Car.HealthPointOffset = new Vector3(0, 2, 0);
        game.Health.AddTarget(game.Board.Car);
        game.Merge.UpdateStatUI(ItemType.Gun, 0.9f);
        game.Board.Host.Press(ScreensFixture.Centre(game.Finish.NextLevelButton));
        // Lets one-time work, such as compiling methods on first use, happen before the measuring
        // starts.
        game.Board.Host.Run(1f);
        Assert.True(game.Finish.NextLevelButton.IsHeld);

        // Counts the current thread only, so the stepping has to run on the test's own thread to
        // be measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            game.Board.Car.Transform.Position += new Vector3(0.01f, 0, 0);
            // A hit mid-way: the bar's trailing tweens come from the pool too.
            if (i == 60) game.Board.Car.Health.TakeDamage(5);
            game.Board.Host.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
