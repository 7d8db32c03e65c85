using Core.PlayerModule;
using Core.States;
using Scrapline.Game.Tests.Loop;
using Scrapline.Game.Tests.Startup;
using Xunit;

namespace Scrapline.Game.Tests.Hardening;

/// <summary>
/// Found by the random input (seed 706, the crowded board at level 3, after its first failed run): a player who taps
/// RETRY as soon as the wreck window is up and FIGHT right after got a run that never ended. The stop the previous run
/// scheduled for 1.5 s after it ended (the car rolling on past the finish line) came during the new run and stopped its
/// car for good: no finish, no crash, the game stuck in the runner stage.
/// </summary>
public sealed class QuickRestartTests : ProcessStateTest
{
    /// <summary>Frames between the end window showing its button and the taps on it and on FIGHT.</summary>
    public static TheoryData<string, GameplayStates, int> Ends => new()
    {
        { "retry and fight at once", GameplayStates.Failed, 0 },
        { "retry and fight after a second", GameplayStates.Failed, 60 },
        { "next and fight at once", GameplayStates.Finish, 0 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_run_after_a_quick_restart_drives_on_to_its_end(string what, GameplayStates end, int wait)
    {
        // Level 4 with nothing fitted is lost; level 1 with the start items fitted is won.
        using var game = HeadlessGame.Start(end == GameplayStates.Failed
            ? folder => File.WriteAllText(Path.Combine(folder, Player.FileName), "{ \"LevelProgression\": { \"CurrentLevel\": 4 } }")
            : null);
        var player = new LoopPlayer(game);
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        if (end == GameplayStates.Finish) player.FitStartItems();
        player.Tap(player.Fight);
        player.RideUntil(end);

        var button = end == GameplayStates.Failed ? player.Retry : player.Next;
        game.StepUntil(() => button.SceneObject.ActiveInHierarchy, "the end window's button");
        game.Host.Step(wait);
        player.Tap(button);
        player.Tap(player.Fight);
        Assert.Equal(GameplayStates.RunnerStage, player.State);

        var cart = game.Scene.Car.Cart!;
        game.Host.Run(3f);
        var at = cart.Position;
        game.Host.Run(1f);
        Assert.True(cart.Position > at + 0.5f, $"{what}: the car stands at {cart.Position} on the track, speed {cart.Speed}");
        game.Host.StepUntil(() => player.State is GameplayStates.Finish or GameplayStates.Failed, $"{what}: the end of the run after it", LoopPlayer.RunFrames);
        Assert.Empty(game.Errors);
    }
}
