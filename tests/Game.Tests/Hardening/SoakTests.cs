using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Autoplay;
using Scrapline.Engine.Logging;
using Scrapline.Game.Tests.Startup;
using Xunit;
using Xunit.Abstractions;

namespace Scrapline.Game.Tests.Hardening;

/// <summary>
/// A short soak in CI: attempt after attempt, what the world holds apart from the board and the level layout must not
/// grow, nor the hub's handlers, nor the running routines. The bot wins its levels; the random finger also loses and
/// restarts them, so both end screens are soaked.
/// </summary>
public sealed class SoakTests : ProcessStateTest
{
    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_bot_leaves_the_counters_flat_attempt_over_attempt()
    {
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions { Seed = 4242 }, log);
        var driver = session.Driver!;
        var reports = new List<AutoplayCounterReport>();
        Assert.True(AutoplayCounters.Play(driver, session.Scene!, log, 15, reports.Add, interval: 3), driver.Failure);

        Assert.Equal([3, 6, 9, 12, 15], reports.Select(r => r.Attempt));
        Flat(reports);
        // The bot's checked lines were let go at each report.
        Assert.True(reports[^1].LogLines < 40, $"{reports[^1].LogLines} log lines held");
    }

    [Fact]
    public void Random_input_through_won_and_lost_levels_leaves_the_counters_flat()
    {
        using var game = HeadlessGame.Start();
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var machine = game.Scene.GameScope.Services!.GetRequiredService<BaseStateMachine<GameplayStates>>();
        var player = new RandomPlayer(32, game.Host, game.Scene);
        var reports = new List<AutoplayCounterReport>();
        // The reports taken while the first level's tutorial still listens for a step: it moves its handlers on as the
        // finger happens to merge, fit a gun and press FIGHT, once, as the meteor shower's first volley fills its pool once.
        var tutorialWaiting = 0;
        var inMerge = 0;
        var attempts = 0;
        var lost = false;
        GameplayStates? last = null;
        // SCRAPLINE_SOAK_ATTEMPTS plays longer (each attempt is about a minute of game time).
        var wanted = int.TryParse(Environment.GetEnvironmentVariable("SCRAPLINE_SOAK_ATTEMPTS"), out var n) && n > 1 ? n : 6;
        // Played on until three reports follow the tutorial's last step, within a few more attempts' frames.
        for (var frame = 0; frame < 10_000 * (wanted + 6) && (reports.Count < wanted || !lost || reports.Count - tutorialWaiting < 3); frame++)
        {
            player.Act(frame);
            game.Host.Step();
            var state = machine.Current?.State;
            if (state != last && state == GameplayStates.RunnerStage) attempts++;
            if (state == GameplayStates.Failed) lost = true;
            last = state;
            inMerge = state == GameplayStates.MergeStage ? inMerge + 1 : 0;
            // Each merge stage after an attempt, once the old level has left.
            if (inMerge == AutoplayCounters.SettleFrames && attempts > 0)
            {
                reports.Add(AutoplayCounters.Take(attempts, game.Scene, 0));
                if (game.Scene.Tutorial.IsListening) tutorialWaiting = reports.Count;
            }
        }
        Assert.Empty(game.Errors);
        Assert.True(lost && reports.Count >= 4, $"{reports.Count} attempts, lost one: {lost}");
        Flat(reports, warmUp: tutorialWaiting);
    }

    private void Flat(List<AutoplayCounterReport> reports, int warmUp = 0)
    {
        foreach (var r in reports) _output.WriteLine(r.Line);
        // What is built once on first use stays for good: the meteor shower keeps the meteors that landed for its next
        // volleys, so the first run with a meteor device fitted adds a few objects. The first third of the reports (or
        // more, when the caller names a longer warm-up) is that warm-up; from then on nothing may grow.
        var settled = reports.Skip(Math.Max(reports.Count / 3, warmUp)).ToList();
        Assert.True(settled.Count >= 3, $"only {settled.Count} reports after the warm-up of {reports.Count}");
        var first = settled[0];
        foreach (var r in settled.Skip(1))
        {
            Assert.True(r.OtherObjects == first.OtherObjects, $"objects outside the board and the level: {first.OtherObjects} after attempt {first.Attempt}, {r.OtherObjects} after {r.Attempt}");
            Assert.Equal(Handlers(first), Handlers(r));
            Assert.True(r.Counters.Routines <= first.Counters.Routines, $"routines: {first.Counters.Routines} after attempt {first.Attempt}, {r.Counters.Routines} after {r.Attempt}");
            Assert.Equal(first.Counters.Pools.Count, r.Counters.Pools.Count);
        }
    }

    private static string Handlers(AutoplayCounterReport r) => string.Join(", ", r.Counters.Handlers.Select(h => $"{h.Key} {h.Value}"));
}
