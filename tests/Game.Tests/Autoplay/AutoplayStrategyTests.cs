using Core.Events;
using Core.Gameplay;
using Scrapline.Autoplay;
using Scrapline.Engine.Logging;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Autoplay;

/// <summary>
/// The bot's strategies on the real game through its pointer: each keeps only the habits it is named for, and the
/// line it writes for an attempt agrees with what the game did in it.
/// </summary>
public sealed class AutoplayStrategyTests : ProcessStateTest
{
    public static TheoryData<string> Strategies => new(AutoplayStrategy.All.Select(s => s.Name));

    /// <param name="RunFrames">Per attempt, the frames from the switch into the runner stage to the switch out of it
    /// (on a win that is the finish line; a wreck switches a second late).</param>
    /// <param name="Deaths">Per attempt, the zombie deaths the game announced from FIGHT to the run's end.</param>
    private sealed record Played(AutoplaySession Session, List<AutoplayAttempt> Attempts, List<string> Broken, float WidestSteer, List<int> RunFrames, List<int> Deaths, List<string> Fitted);

    /// <summary>
    /// Plays <paramref name="attempts"/> attempts with <paramref name="strategy"/>, checking after every frame what
    /// that strategy must leave alone, and before each run what it must have done.
    /// </summary>
    private static Played Play(AutoplayStrategy strategy, int attempts)
    {
        var log = Log.Capture();
        var session = AutoplaySession.Start(new AutoplayOptions { Strategy = strategy }, log);
        var driver = session.Driver!;
        var scene = session.Scene!;
        var platform = scene.MergePlatform;
        var played = new List<AutoplayAttempt>();
        driver.AttemptEnded = played.Add;
        var broken = new List<string>();
        var widest = 0f;
        var items = Items(platform);
        var screen = driver.Screen;
        var runFrames = new List<int>();
        var runStart = -1;
        var deaths = new List<int>();
        var fittedAtFight = new List<string>();
        var dying = -1;
        EventAggregator.Subscribe<ZombieCrashedEvent>((_, _) =>
        {
            if (dying >= 0) dying++;
        });
        while (driver.Attempts < attempts)
        {
            var lines = log.Count;
            driver.Frame();
            Assert.Null(driver.Failure);
            for (var i = lines; i < log.Count; i++)
            {
                if (log[i].Text == "MergeStage -> RunnerStage")
                {
                    runStart = driver.Frames;
                    dying = 0;
                }
                else if (log[i].Text.StartsWith("RunnerStage -> ", StringComparison.Ordinal)) runFrames.Add(driver.Frames - runStart);
            }
            var now = Items(platform);
            if (!strategy.Merges && now < items) broken.Add($"frame {driver.Frames}: the board went from {items} items to {now}");
            items = now;
            if (!strategy.Fits && platform.Cells.FirstOrDefault(c => c.ItemType != ItemType.Default && c.Item != null) is { } fitted)
                broken.Add($"frame {driver.Frames}: {fitted.Item} fitted on {fitted}");
            // The run ends at the finish line (the level number moves on) or at the wreck.
            if (dying >= 0 && (scene.Car.IsCrashed || log.Skip(lines).Any(l => l.Text == "RunnerStage -> Finish")))
            {
                deaths.Add(dying);
                dying = -1;
            }
            widest = MathF.Max(widest, MathF.Abs(scene.Car.Transform.Position.X - RunnerLayout.TrackStart.X));
            if (driver.Screen == Screen.Runner && screen != Screen.Runner)
            {
                int Stage(ItemType type) => platform.GetSpecialCell(type)!.Item?.Stage ?? 0;
                fittedAtFight.Add($"{Stage(ItemType.Wheel)},{Stage(ItemType.Gun)},{Stage(ItemType.Shield)},{Stage(ItemType.MeteorDevice)}");
                if (strategy.Merges && EqualPair(platform) is { } pair) broken.Add($"run {played.Count + 1}: left unmerged: {pair}");
                if (strategy.Fits && UnfittedBetter(platform) is { } better) broken.Add($"run {played.Count + 1}: {better}");
            }
            screen = driver.Screen;
        }
        return new Played(session, played, broken, widest, runFrames, deaths, fittedAtFight);
    }

    private static int Items(MergePlatform platform) => platform.Cells.Count(c => c.Item != null);

    private static string? EqualPair(MergePlatform platform)
    {
        var ordinary = platform.Cells.Where(c => c.ItemType == ItemType.Default && c.Item != null).ToList();
        foreach (var a in ordinary)
            foreach (var b in platform.Cells)
                if (b != a && b.Item != null && b.Item.Stage == a.Item!.Stage && b.Item.ItemConfig.ItemType == a.Item.ItemConfig.ItemType)
                    return $"{a.Item} on {a} and {b.Item} on {b}";
        return null;
    }

    private static string? UnfittedBetter(MergePlatform platform)
    {
        foreach (var slot in PartSlots.All)
        {
            var fitted = platform.GetSpecialCell(slot.ItemType)!.Item?.Stage ?? 0;
            var best = platform.Cells.Where(c => c.ItemType == ItemType.Default && c.Item?.ItemConfig.ItemType == slot.ItemType)
                .Select(c => c.Item!.Stage).DefaultIfEmpty(0).Max();
            if (best > fitted) return $"the {slot.ItemType} slot holds stage {fitted} while stage {best} stands on the board";
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Strategies))]
    public void Each_strategy_keeps_only_its_own_habits(string name)
    {
        var strategy = AutoplayStrategy.Named(name);
        var played = Play(strategy, 3);
        using var session = played.Session;
        Assert.Empty(played.Broken);
        Assert.Equal(3, played.Attempts.Count);
        if (strategy.Steers) Assert.True(played.WidestSteer > 1f, $"the car never left the middle of the road ({played.WidestSteer:F2} units)");
        else Assert.True(played.WidestSteer < 1e-3f, $"the car strayed {played.WidestSteer:F3} units from the middle of the road");
        var fittedGun = played.Attempts.Max(a => a.Gun);
        if (strategy.Fits) Assert.True(fittedGun > 0, "no gun was ever fitted");
        else Assert.Equal(0, played.Attempts.Sum(a => a.Wheel + a.Gun + a.Shield + a.Meteor));
    }

    [Theory]
    [InlineData("best", 3)]
    [InlineData("idle", 4)]
    public void The_attempt_line_tells_what_the_game_did(string name, int attempts)
    {
        var played = Play(AutoplayStrategy.Named(name), attempts);
        using var session = played.Session;
        var layouts = LevelContent.Load();
        var car = CarContent.Load();
        var damage = ZombieContent.Load().Damage;
        var driver = session.Driver!;
        Assert.Equal(driver.Won, played.Attempts.Count(a => a.Won));
        var level = 1;
        var board = 3;
        foreach (var a in played.Attempts)
        {
            var line = a.Line;
            Assert.Equal(played.Attempts.IndexOf(a) + 1, a.Attempt);
            // A won level moves on, a failed one is played again.
            Assert.True(a.Level == level, $"{line}: level {level} was up");
            Assert.Contains($" fitted={played.Fitted[a.Attempt - 1]} ", line);
            Assert.Equal(layouts[(level - 1) % layouts.Count].Name, a.Layout);
            // Nothing heals during a run: every hit the car took is one zombie's damage off its health.
            Assert.True(a.HealthEnd == a.HealthMax - a.Hits * damage, $"{line}: {a.Hits} hits of {damage}");
            Assert.True(a.Won ? a.HealthEnd > 0 : a.HealthEnd <= 0, line);
            // Every zombie that touched the car died of it, and every death up to the end of the run is a kill.
            Assert.True(a.Kills >= a.Hits, line);
            Assert.True(a.Kills == played.Deaths[a.Attempt - 1], $"{line}: {played.Deaths[a.Attempt - 1]} zombies died");
            // From FIGHT to the finish line, as the level loop's own switches time it; a wreck ends the run a second
            // before its switch. Shown to a tenth of a second.
            var frames = played.RunFrames[a.Attempt - 1] - (a.Won ? 0 : (int)MathF.Round(1f / session.Host.FrameTime));
            Assert.Equal(frames * session.Host.FrameTime, a.Seconds, 0.051f);
            if (a.Won) Assert.InRange(a.Seconds, layouts[(level - 1) % layouts.Count].Finish / car.CruisingSpeed - 1f, float.MaxValue);
            if (name == "idle")
            {
                // Nothing merged, nothing fitted: the start items and every reward so far stand on the board.
                Assert.True(a.Board == board, $"{line}: {board} items expected");
                board = Math.Min(board + session.Scene!.RewardManager.GetLevelWinReward(a.Level).Count, session.Scene.MergePlatform.Cells.Count(c => c.ItemType == ItemType.Default));
            }
            if (a.Won) level++;
        }
        if (name == "best") Assert.True(played.Attempts[0].Gun > 0, "the start's guns were not fitted on the first run");
    }

    public static TheoryData<AutoplayAttempt> Lines => new()
    {
        new AutoplayAttempt(1, 1, "Desert", true, 21, 2, 55, 75, 20.1f, 0, 2, 1, 0, 3),
        // A name with a space, a wreck below zero.
        new AutoplayAttempt(17, 12, "Dusk city", false, 140, 9, -15, 75, 38.4f, 3, 4, 4, 2, 26),
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void An_attempt_line_reads_back_as_the_attempt(AutoplayAttempt attempt)
    {
        Assert.Equal(attempt, AutoplayAttempt.Parse(attempt.Line));
        Assert.DoesNotContain("Dusk city", attempt.Line);
    }

    [Theory]
    [InlineData("levels=45 won=40 failed=5 frames=1 sim_seconds=1.0 wall_ms=1 alloc_bytes_per_frame=0.0")]
    [InlineData("attempt=1 level=1 layout=Desert result=lost kills=1 hits=0 health_end=75 health_max=75 seconds=20.1 fitted=0,0,0,0 board=3")]
    [InlineData("attempt=1 level=1 layout=Desert result=won kills=1 hits=0 health_end=75 health_max=75 seconds=20.1 fitted=0,0,0 board=3")]
    [InlineData("Saving complete")]
    public void Other_lines_are_no_attempts(string line) => Assert.Null(AutoplayAttempt.Parse(line));

    [Fact]
    public void An_unknown_strategy_is_refused_with_the_names()
    {
        var error = Assert.Throws<ArgumentException>(() => AutoplayOptions.Parse(["--strategy", "reckless"]));
        Assert.Contains("reckless", error.Message);
        foreach (var strategy in AutoplayStrategy.All) Assert.Contains(strategy.Name, error.Message);
        Assert.Equal(AutoplayStrategy.NoFit, AutoplayOptions.Parse(["--strategy", "no-fit"]).Strategy);
    }
}
