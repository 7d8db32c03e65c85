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

        // With nothing fitted the car may get through or be wrecked: either way the run ends on its window.
        game.Host.StepUntil(() => player.State is GameplayStates.Finish or GameplayStates.Failed, "the end of the run", LoopPlayer.RunFrames);
        var button = player.State == GameplayStates.Finish ? player.Next : player.Retry;
        Assert.False(layer.Enabled, "no hint as the run ends");
        game.StepUntil(() => button.SceneObject.ActiveInHierarchy, "the end window's button");
        Assert.False(layer.Enabled, "no hint over the end window");
        player.Tap(button);
        Assert.Equal(GameplayStates.MergeStage, player.State);
        game.Host.Step();
        Assert.True(layer.Enabled, "the hint is back with the merge panel");
        Assert.Same(waiting, tutorial.CurrentStage);
    }
}
