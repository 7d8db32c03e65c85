using Core.States;
using Scrapline.Game.Tests.Loop;
using Scrapline.Game.Tests.Startup;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

/// <summary>The runner panel's thin bar fills with the car's way from the start to this level's finish line.</summary>
public sealed class DistanceBarTests : ProcessStateTest
{
    [Fact]
    public void The_bar_fills_steadily_from_empty_at_the_start_to_full_at_the_finish_line()
    {
        using var game = HeadlessGame.Start();
        var player = new LoopPlayer(game);
        var bar = game.Scene.Screens.DistanceBar;
        player.FitStartItems();
        player.Tap(player.Fight);
        game.Host.Step();
        Assert.True(bar.IsLive, "the bar is not up during the run");
        Assert.True(bar.Progress < 0.02f, $"the bar starts at {bar.Progress}");

        var last = bar.Progress;
        var rises = 0;
        game.Host.StepUntil(() =>
        {
            Assert.True(bar.Progress >= last - 1e-5f, $"the bar went back from {last} to {bar.Progress}");
            if (bar.Progress > last) rises++;
            last = bar.Progress;
            return player.State == GameplayStates.Finish;
        }, "the finish line", LoopPlayer.RunFrames);

        // It moved nearly every frame of the ride, and it is full where the finish line stopped the level.
        Assert.True(rises > 60 * 5, $"the bar moved in {rises} frames only");
        Assert.True(bar.Progress > 0.97f, $"the bar stands at {bar.Progress} at the finish line");
    }
}
