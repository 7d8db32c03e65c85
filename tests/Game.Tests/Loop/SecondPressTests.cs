using Core.Events;
using Core.PlayerModule;
using Core.States;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Loop;

/// <summary>
/// A second press of a button arriving in the same frame as the first, after the first one has already moved the
/// level on, does nothing. One pointer gives one click per frame, so the two notices are posted back to back here,
/// as the interface manager posts them for two presses.
/// </summary>
public sealed class SecondPressTests : ProcessStateTest
{
    public enum Screen
    {
        Merge,
        Finish,
        Failed,
    }

    public static TheoryData<Screen, string, string[]> Cases => new()
    {
        { Screen.Merge, "MergeStage -> RunnerStage", [] },
        { Screen.Finish, "Finish -> Prepare", ["hc_level_started"] },
        { Screen.Failed, "Failed -> Prepare", ["hc_level_restart"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_second_press_in_the_same_frame_does_nothing(Screen screen, string switchLine, string[] sentOnce)
    {
        using var game = HeadlessGame.Start(folder =>
        {
            if (screen == Screen.Failed) File.WriteAllText(Path.Combine(folder, Player.FileName), """{"LevelProgression":{"CurrentLevel":4}}""");
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var player = new LoopPlayer(game);
        if (screen == Screen.Finish) player.FitStartItems();
        if (screen != Screen.Merge)
        {
            player.Tap(player.Fight);
            player.RideUntil(screen == Screen.Finish ? GameplayStates.Finish : GameplayStates.Failed);
            player.WaitForRoulette();
        }
        var ui = player.UI;
        var before = game.Texts.Length;

        for (var press = 0; press < 2; press++)
        {
            switch (screen)
            {
                case Screen.Merge: ui.OnStartFightButtonClick(); break;
                case Screen.Finish: ui.OnNextLevelButtonClick(); break;
                default: ui.OnRestartLevelButtonClick(); break;
            }
        }
        game.Host.Run(0.5f);

        var after = game.Texts.Skip(before).ToArray();
        Assert.Equal(1, after.Count(t => t == switchLine));
        foreach (var name in sentOnce) Assert.Equal(1, after.Count(t => t == "Raise Firebase event: " + name));
        Assert.Equal(screen == Screen.Merge ? GameplayStates.RunnerStage : GameplayStates.MergeStage, player.State);
        Assert.Empty(game.Errors);
    }
}
