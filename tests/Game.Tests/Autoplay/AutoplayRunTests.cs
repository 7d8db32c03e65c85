using System.Numerics;
using Core.Gameplay;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Autoplay;
using Scrapline.Engine.Logging;
using Scrapline.Scene;
using Xunit;

namespace Scrapline.Game.Tests.Autoplay;

/// <summary>
/// The bot on the real game through its own session: what it leaves on the board before a run, that the same seed
/// replays the same run fingerprint for fingerprint, and that it stops with a reason when the game goes wrong.
/// </summary>
public sealed class AutoplayRunTests : ProcessStateTest
{
    private static List<(int Frame, ulong Hash)> PlayTwoLevels(int seed, float frameTime = 1f / 60f, bool models = false, bool sound = false)
    {
        // Each run is a fresh process as far as the hub, the log, the seed and the folder go.
        ProcessState.Reset();
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions { Seed = seed, FrameTime = frameTime, Models = models, Sound = sound }, log, recordHashes: true);
        var driver = session.Driver!;
        Assert.True(driver.Play(2), driver.Failure);
        if (sound) Assert.True(driver.SoundRecords > 100 && driver.Mixer!.PeakLevel > 0.1f, "the run was not heard");
        Assert.Equal(2, driver.Attempts);
        return driver.Hashes;
    }

    /// <summary>Null when the two sequences agree; otherwise the first frame where they part.</summary>
    private static string? FirstDifference(List<(int Frame, ulong Hash)> a, List<(int Frame, ulong Hash)> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return $"the runs part at frame {a[i].Frame}: {a[i].Hash:x16} against {b[i].Frame}/{b[i].Hash:x16}";
        return a.Count == b.Count ? null : $"one run took {a.Count} fingerprints, the other {b.Count}";
    }

    [Theory]
    [InlineData(1234, 1f / 60f)]
    [InlineData(77, 1f / 30f)]
    public void The_same_seed_plays_the_same_two_levels(int seed, float frameTime)
    {
        var first = PlayTwoLevels(seed, frameTime);
        var second = PlayTwoLevels(seed, frameTime);
        Assert.True(first.Count > 10, $"only {first.Count} fingerprints over two levels");
        Assert.Null(FirstDifference(first, second));
    }

    /// <summary>
    /// The models and their effects only look: the window's game and the headless one decide the same things. (The
    /// bullets are particles, but they draw from their own stream, so a splash or a puff of smoke shifts none of them.)
    /// </summary>
    [Fact]
    public void With_models_and_effects_the_same_seed_plays_the_same_two_levels()
    {
        var bare = PlayTwoLevels(1234);
        var dressed = PlayTwoLevels(1234, models: true);
        Assert.Null(FirstDifference(bare, dressed));
    }

    /// <summary>
    /// The sound only sounds: its pitch draws come from the presentation stream, shared with the effects, so with both
    /// on the splashes change a little and nothing that is decided does.
    /// </summary>
    [Fact]
    public void With_the_sound_and_the_music_on_the_same_seed_plays_the_same_two_levels()
    {
        var silent = PlayTwoLevels(1234, models: true);
        var heard = PlayTwoLevels(1234, models: true, sound: true);
        Assert.Null(FirstDifference(silent, heard));
    }

    [Fact]
    public void Another_seed_plays_another_run()
    {
        var first = PlayTwoLevels(1234);
        var other = PlayTwoLevels(4321);
        Assert.NotNull(FirstDifference(first, other));
    }

    [Fact]
    public void Before_each_run_the_board_holds_no_equal_pair_and_every_slot_its_best_part()
    {
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions(), log);
        var driver = session.Driver!;
        var platform = session.Scene!.MergePlatform;
        var runs = 0;
        while (runs < 3)
        {
            var before = driver.Screen;
            driver.Frame();
            Assert.Null(driver.Failure);
            if (driver.Screen != Screen.Runner || before == Screen.Runner) continue;
            runs++;
            var items = platform.Cells.Where(c => c.Item != null).Select(c => (Cell: c, Item: c.Item!)).ToList();
            var pairs = items.Where(a => a.Cell.ItemType == ItemType.Default)
                .Where(a => items.Any(b => b.Item != a.Item && b.Item.Stage == a.Item.Stage && b.Item.ItemConfig.ItemType == a.Item.ItemConfig.ItemType))
                .Select(a => $"{a.Item} on {a.Cell}").ToList();
            Assert.True(pairs.Count == 0, $"run {runs}: left unmerged: {string.Join(", ", pairs)}");
            foreach (var slot in PartSlots.All)
            {
                var fitted = platform.GetSpecialCell(slot.ItemType)!.Item;
                var best = items.Where(i => i.Cell.ItemType == ItemType.Default && i.Item.ItemConfig.ItemType == slot.ItemType)
                    .Select(i => i.Item.Stage).DefaultIfEmpty(0).Max();
                Assert.True(best == 0 || fitted != null && fitted.Stage >= best,
                    $"run {runs}: the {slot.ItemType} slot holds {fitted?.ToString() ?? "nothing"} while stage {best} stands on the board");
            }
        }
        Assert.Contains(log, l => l.Text == "MergeStage -> RunnerStage");
    }

    // Boards laid out before the bot's first merge stage, and what its merges and fittings leave: the parts in the
    // four slots, then the items left on ordinary cells in board order.
    public static TheoryData<string, string> Boards => new()
    {
        // Two equal ones make a pair for the third: the whole chain is merged and the top fitted.
        { "Gun 1@0,Gun 2@1,Gun 1@5", "Gun 3 | " },
        // No pair: the higher one is fitted, the lower one stays.
        { "Gun 1@0,Gun 3@1", "Gun 3 | Gun 1" },
        // An equal item merges into the fitted part where it stands.
        { "Shield 1@27,Shield 1@3,Shield 2@4", "Shield 3 | " },
        // A lower fitted part comes off onto a free cell and the better one goes on.
        { "Wheel 1@25,Wheel 3@2", "Wheel 3 | Wheel 1" },
        // Two types at once, neither in the other's way.
        { "MeteorDevice 2@0,Gun 2@1,MeteorDevice 2@2", "Gun 2, MeteorDevice 3 | " },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_bot_merges_the_pairs_and_fits_the_best_part_of_each_type(string board, string expected)
    {
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions(), log);
        var scene = session.Scene!;
        var platform = scene.MergePlatform;
        foreach (var cell in platform.Cells)
        {
            if (cell.Item is not { } old) continue;
            cell.Free();
            old.Destroy();
        }
        var spawner = scene.GameScope.Services!.GetRequiredService<ItemsSpawner>();
        foreach (var entry in board.Split(','))
        {
            var parts = entry.Split(' ', '@');
            spawner.SpawnItemOnCell(Enum.Parse<ItemType>(parts[0]), int.Parse(parts[1]), int.Parse(parts[2]));
        }
        // The spawned items grow in before a finger could pick them up.
        session.Host.Run(1f);
        var driver = session.Driver!;
        while (driver.Screen != Screen.Runner)
        {
            driver.Frame();
            Assert.Null(driver.Failure);
        }
        var fitted = PartSlots.All.Select(s => platform.GetSpecialCell(s.ItemType)!.Item).Where(i => i != null)
            .OrderBy(i => i!.ItemConfig.ItemType.ToString()).Select(i => $"{i!.ItemConfig.ItemType} {i.Stage}");
        var left = platform.Cells.Where(c => c.ItemType == ItemType.Default && c.Item != null).Select(c => $"{c.Item!.ItemConfig.ItemType} {c.Item.Stage}");
        Assert.Equal(expected, $"{string.Join(", ", fitted)} | {string.Join(", ", left)}");
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void In_the_run_the_bot_steers_to_the_side_without_zombies(float clearSide)
    {
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions(), log);
        var scene = session.Scene!;
        var driver = session.Driver!;
        while (driver.Screen != Screen.Runner)
        {
            driver.Frame();
            Assert.Null(driver.Failure);
        }
        var zombies = new List<Zombie>();
        scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(zombies);
        zombies.RemoveAll(z => z.IsDestroyed);
        Assert.NotEmpty(zombies);
        var trackX = RunnerLayout.TrackStart.X;
        var frames = (int)(3f / session.Host.FrameTime);
        for (var f = 0; f < frames; f++)
        {
            // A wall of zombies from a lane short of the middle across the other side, kept 25 units ahead: only
            // the outer lane on the clear side is free.
            var car = scene.Car.Transform.Position;
            for (var i = 0; i < zombies.Count; i++)
                zombies[i].Transform.Position = new Vector3(trackX - clearSide * 1.5f * (i % 4 - 1), 0f, car.Z - 25f);
            driver.Frame();
        }
        var side = (scene.Car.Transform.Position.X - trackX) * clearSide;
        Assert.True(side > 2.5f, $"the car stands {side:F2} units toward the clear side");
    }

    [Fact]
    public void An_error_line_stops_the_bot_with_the_line()
    {
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions(), log);
        var driver = session.Driver!;
        for (var i = 0; i < 30; i++) driver.Frame();
        Log.Warning("a warning is not a failure");
        driver.Frame();
        Assert.Null(driver.Failure);
        Log.Error("the board came apart");
        Assert.False(driver.Play(1));
        Assert.Contains("the board came apart", driver.Failure);
    }

    [Fact]
    public void An_attempt_that_never_ends_stops_the_bot_past_its_limit()
    {
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions(), log);
        // A FIGHT button that takes no clicks keeps the level in its merge stage for good.
        session.Scene!.Screens.UIManager.MergeUIView.StartFightButton.Interactable = false;
        var driver = session.Driver!;
        Assert.False(driver.Play(1));
        Assert.Contains("attempt 1 ran past 120 game seconds", driver.Failure);
        Assert.Contains("Merge", driver.Failure);
        var limit = (int)(AutoplayDriver.AttemptLimit / session.Host.FrameTime);
        Assert.InRange(driver.Frames, limit, limit + 120);
    }

    [Fact]
    public void The_bots_decisions_allocate_nothing_over_a_level()
    {
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions(), log);
        var driver = session.Driver!;
        Assert.True(driver.Play(1), driver.Failure);
        // The game's own frames around them do allocate on the way (the level's transitions), so the meter works.
        Assert.True(driver.AllocatedBytes > 0);
        Assert.Equal(0, driver.DecisionAllocatedBytes);
    }

    [Fact]
    public void Once_the_first_level_has_warmed_up_the_steady_frames_of_the_next_allocate_nothing()
    {
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions(), log);
        var driver = session.Driver!;
        Assert.True(driver.Play(1), driver.Failure);
        var warmFrames = driver.SteadyFrames;
        var warmBytes = driver.SteadyAllocatedBytes;

        // The second level destroys its dead zombies, fires, splashes and crosses the finish camera's trigger.
        Assert.True(driver.Play(2), driver.Failure);

        Assert.True(driver.SteadyFrames - warmFrames > 600, $"only {driver.SteadyFrames - warmFrames} steady frames in the second level");
        Assert.Equal(0, driver.SteadyAllocatedBytes - warmBytes);
    }
}
