using Core.PlayerModule;
using Core.States;
using Scrapline.Engine.UI;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Loop;

/// <summary>
/// A click shorter than a frame (a quick touchpad tap, <c>xdotool click</c>): the pointer goes down and up before one
/// input poll, and the frame sees a press and then a release. Each of the game's buttons takes such a tap as a click.
/// </summary>
public sealed class QuickTapTests : ProcessStateTest
{
    /// <summary>How to reach a button in the real game, and the state switch its click makes.</summary>
    private sealed record Case(string Name, Func<HeadlessGame> Start, Func<LoopPlayer, Button> Reach, string Switch)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<string> Buttons => new(Cases.Select(c => c.Name));

    private static readonly Case[] Cases =
    {
        new("FIGHT on the first merge stage", () => HeadlessGame.Start(), player =>
        {
            player.FitStartItems();
            return player.Fight;
        }, "MergeStage -> RunnerStage"),
        new("NEXT after a win", () => HeadlessGame.Start(), player =>
        {
            player.FitStartItems();
            player.Tap(player.Fight);
            player.RideUntil(GameplayStates.Finish);
            player.WaitForRoulette();
            return player.Next;
        }, "Finish -> Prepare"),
        // Level 4 with an empty board: the car rides out without a gun and fails.
        new("RETRY after a loss", () => HeadlessGame.Start(folder => File.WriteAllText(Path.Combine(folder, Player.FileName),
            "{\"LevelProgression\":{\"CurrentLevel\":4},\"Wallet\":{\"Dollars\":0,\"Gemstone\":0}}")), player =>
        {
            player.Game.StepUntil(() => player.Game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
            player.Tap(player.Fight);
            player.RideUntil(GameplayStates.Failed);
            player.WaitForRoulette();
            return player.Retry;
        }, "Failed -> Prepare"),
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_tap_shorter_than_a_frame_clicks_the_button(string name)
    {
        var button = Cases.Single(c => c.Name == name);
        using var game = button.Start();
        var player = new LoopPlayer(game);
        var target = button.Reach(player);
        var before = game.Flow.Count(f => f == button.Switch);

        game.Host.Tap(LoopPlayer.Centre(target));
        game.Host.Step();

        Assert.True(game.Flow.Count(f => f == button.Switch) == before + 1, $"{button}: no '{button.Switch}' after the tap: {string.Join(" | ", game.Flow)}");
        Assert.Empty(game.Errors);
    }
}
