/*
 * Checks that health bars do not pile up under the health manager. RemoveTarget hides a bar and
 * ends the tracking, and ClearTargets then destroys it; the tests step a frame after clearing
 * before they look. They cover a single removal, several runs in a row and calls that have nothing
 * to do.
 */
using Xunit;

namespace Scrapline.Game.Tests.Screens;

public sealed class HealthBarLifetimeTests : ProcessStateTest
{
    [Fact]
    public void A_removed_bar_is_hidden_and_clearing_then_destroys_it()
    {
        // Guards against the hidden bar being left under the manager after every run.
        var game = ScreensFixture.Create();
        game.Health.AddTarget(game.Board.Car);
        var bar = game.Health.Bars[0];

        game.Health.RemoveTarget(game.Board.Car);
        game.Board.Host.Step();
        Assert.False(bar.Wrapper.ActiveSelf);
        Assert.False(bar.IsDestroyed);
        Assert.Empty(game.Health.Targets);

        game.Health.ClearTargets();
        game.Board.Host.Step();

        Assert.True(bar.IsDestroyed);
        Assert.Equal(0, game.Health.Transform.ChildCount);
    }

    public static TheoryData<int> Runs => new() { 1, 3 };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Runs_ended_as_the_runner_stage_ends_them_leave_no_bar_behind(int runs)
    {
        var game = ScreensFixture.Create();
        for (var i = 0; i < runs; i++)
        {
            game.Health.AddTarget(game.Board.Car);
            game.Board.Host.Run(0.5f);
            // The bar is removed first, so ClearTargets has to deal with a hidden bar rather than
            // a tracked one. A leak of one bar per run would leave three children in the second
            // row.
            game.Health.RemoveTarget(game.Board.Car);
            game.Health.ClearTargets();
            game.Board.Host.Step();
        }

        Assert.Equal(0, game.Health.Transform.ChildCount);
        Assert.Empty(game.Health.Bars);
        Assert.Empty(game.Health.HiddenBars);
    }

    [Fact]
    public void Removing_a_car_that_is_not_tracked_and_clearing_nothing_change_nothing()
    {
        var game = ScreensFixture.Create();
        // This car is never given a bar, so removing it must leave the tracked car's bar in the
        // list and shown.
        var other = game.Board.World.CreateObject("Other car").AddComponent(new Core.Gameplay.Car());
        game.Health.AddTarget(game.Board.Car);

        game.Health.RemoveTarget(other);

        Assert.Single(game.Health.Bars);
        Assert.True(game.Health.Bars[0].Wrapper.ActiveSelf);

        game.Health.RemoveTarget(game.Board.Car);
        game.Health.ClearTargets();
        // The second call finds nothing left to clear and must pass without throwing.
        game.Health.ClearTargets();
        game.Board.Host.Step();
        Assert.Equal(0, game.Health.Transform.ChildCount);
    }
}
