using Core.States;
using Scrapline.Engine.UI;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Loop;

/// <summary>
/// A first-level hint still waiting when the run starts (FIGHT pressed before the first merge) is not drawn over the
/// run, and it is back with the merge panel at the next attempt.
/// </summary>
public sealed class TutorialDuringRunTests : ProcessStateTest
{
    [Fact]
    public void A_waiting_hint_leaves_the_screen_for_the_run_and_comes_back_with_the_merge_panel()
    {
        using var game = HeadlessGame.Start();
        var player = new LoopPlayer(game);
        var tutorial = game.Scene.Tutorial;
        var layer = tutorial.SceneObject.GetComponent<UiLayer>()!;
        game.Host.Step();
        Assert.True(layer.Enabled, "the merge hint is drawn in the merge stage");
        var waiting = tutorial.CurrentStage;
        Assert.NotNull(waiting);

        player.Tap(player.Fight);
        Assert.Equal(GameplayStates.RunnerStage, player.State);
        Assert.False(layer.Enabled, "no hint over the run");

        // Level 1 is won even with nothing fitted.
        player.RideUntil(GameplayStates.Finish);
        Assert.False(layer.Enabled, "no hint over the end window");
        game.StepUntil(() => player.Next.SceneObject.ActiveInHierarchy, "the next-level button");
        player.Tap(player.Next);
        Assert.Equal(GameplayStates.MergeStage, player.State);
        game.Host.Step();
        Assert.True(layer.Enabled, "the hint is back with the merge panel");
        Assert.Same(waiting, tutorial.CurrentStage);
    }
}
