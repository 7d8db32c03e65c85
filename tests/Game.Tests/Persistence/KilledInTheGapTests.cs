/*
 * Runs the game in a child process until it reports that a level has ended, stops it there, then
 * starts a headless game on the same folder and checks what it recovers. The two games share
 * nothing but that folder, so whatever the second one knows was on disk when the first one
 * stopped. The child's single line of output says when to stop it, and it must have exited before
 * the second game opens the folder.
 */
using System.Diagnostics;
using System.Globalization;
using Core.Storage;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>
/// The real game in its own process, stopped between a level's end and its reward (killed with SIGKILL, or ended
/// with SIGTERM, which it turns into its normal quit): the next start finds the level's end saved and places the
/// reward once.
/// </summary>
public sealed class KilledInTheGapTests : ProcessStateTest
{
    public static TheoryData<bool, bool, float> Gaps => new()
    {
        // won, SIGKILL (else SIGTERM), seconds after the end
        { true, true, 0.3f },
        { true, true, 1.4f },
        { true, false, 0.3f },
        { true, false, 1.4f },
        { false, true, 0.3f },
        { false, false, 0.9f },
    };

    /// <summary>
    /// Returns the child still running, for the caller to stop and dispose. A wrong first line, or
    /// none within 60 seconds, kills it and fails the test.
    /// </summary>
    private static Process StartInTheGap(string folder, bool win, float seconds)
    {
        // Uses the dotnet host that runs the tests when there is one; otherwise dotnet is looked
        // up on the path.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "SaveTorture.dll"), "--end", win ? "win" : "lose", folder, seconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);
        var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var line = game.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(60)) && line.Result == "in the gap") return game;
        // The kill comes before ReadToEnd, which returns only once the error stream closes and
        // would wait on a living child.
        game.Kill(entireProcessTree: true);
        throw new Xunit.Sdk.XunitException($"the game never reached the gap: {(line.IsCompleted ? line.Result : "no answer")} {game.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, so SIGTERM goes through the kill command. The wait here
    /// is for that command, not for the game.
    /// </summary>
    private static void Terminate(Process game)
    {
        using var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_game_stopped_after_the_finish_line_finds_its_reward_at_the_next_start(bool win, bool sigkill, float seconds)
    {
        var folder = Directory.CreateTempSubdirectory("scrapline-gap-").FullName;
        // The board starts empty, so each item found on it later came from the reward.
        SavedGame.Write(folder, 3, new() { ["Items"] = "[]" });
        try
        {
            Check(folder, win, sigkill, seconds);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static void Check(string folder, bool win, bool sigkill, float seconds)
    {
        using (var child = StartInTheGap(folder, win, seconds))
        {
            if (sigkill) child.Kill(entireProcessTree: true);
            else Terminate(child);
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            if (!sigkill) Assert.True(child.ExitCode == 0, "SIGTERM did not end the game through its quit: " + child.StandardError.ReadToEnd());
        }

        using var game = HeadlessGame.On(folder);
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

        // A win at level 3 saves level 4; a loss leaves 3. The reward is looked up for level 3
        // both times, as that is the level played.
        var level = win ? 4 : 3;
        Assert.Equal(level, SavedGame.Level(folder));
        var reward = game.Scene.RewardManager.GetLevelWinReward(3).Select(t => $"{t.ItemConfig.ItemType} {t.ItemConfig.ConfigStage}").Order();
        // Cuts the cell off each board line, "3: Gun 7" becoming "Gun 7", and sorts both sides, so
        // that only types and stages have to match.
        Assert.Equal(reward, game.Board().Select(b => b[(b.IndexOf(' ') + 1)..]).Order());
        Assert.Single(game.Lines, l => l.Text.StartsWith("Placed the reward that had not reached the board", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
        Assert.False(SavedGame.Preferences(folder).ContainsKey(RewardInFlight.Key), "the entry stayed after the reward was placed");
    }
}
