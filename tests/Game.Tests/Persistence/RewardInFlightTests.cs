using System.Text.Json;
using Core.Events;
using Core.PlayerModule;
using Core.States;
using Core.Storage;
using Scrapline.Engine.Logging;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>
/// The reward of a level that has ended waits on the disk, in an entry of its own, until the board is written with it
/// placed: a game stopped in that gap places it at the next start, once, and only when the saved level shows that the
/// end it belongs to was saved too.
/// </summary>
public sealed class RewardInFlightTests : ProcessStateTest
{
    private static void Prepare(string folder, int level) => SavedGame.Write(folder, level, new() { ["Items"] = "[]" });

    /// <summary>The reward entry's items as "Gun 1", in order, straight from the disk.</summary>
    private static string[] WaitingOnDisk(string folder, out int level)
    {
        using var doc = JsonDocument.Parse(SavedGame.Preferences(folder)[RewardInFlight.Key]);
        level = doc.RootElement.GetProperty("Level").GetInt32();
        return doc.RootElement.GetProperty("Items").EnumerateArray()
            .Select(i => $"{i.GetProperty("ItemType").GetString()} {i.GetProperty("Stage").GetInt32()}").ToArray();
    }

    private static string[] Kinds(HeadlessGame game) => game.Board().Select(b => b[(b.IndexOf(' ') + 1)..]).Order().ToArray();

    private static string[] RewardOf(HeadlessGame game, int level) =>
        game.Scene.RewardManager.GetLevelWinReward(level).Select(t => $"{t.ItemConfig.ItemType} {t.ItemConfig.ConfigStage}").ToArray();

    public static TheoryData<string, int, bool, int> Gaps => new()
    {
        // what, the level played, won, the level of the next start
        { "a win at level 3", 3, true, 4 },
        { "a loss at level 3", 3, false, 3 },
        { "a win at level 1", 1, true, 2 },
        // From level 11 on the reward is drawn at random: what was drawn is what comes back.
        { "a win at level 12", 12, true, 13 },
        { "a loss at level 14", 14, false, 14 },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void A_game_killed_between_the_end_and_its_reward_places_the_reward_at_the_next_start_once(string what, int level, bool win, int next)
    {
        var game = HeadlessGame.Start(folder => Prepare(folder, level));
        try
        {
            Assert.True(RunEnd.EndLevel(game.Host, game.Scene, win), what + ": the level did not end");
            // Level 1's board is the start set; the others start empty here.
            var before = Kinds(game);
            var waiting = WaitingOnDisk(game.Folder, out var entryLevel);
            Assert.Equal(next, entryLevel);
            Assert.Equal(next, SavedGame.Level(game.Folder));
            if (level <= 10) Assert.Equal(RewardOf(game, level), waiting);

            game = game.RelaunchAfterKill();
            game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

            Assert.Equal(next, SavedGame.Level(game.Folder));
            Assert.Equal(before.Concat(waiting).Order().ToArray(), Kinds(game));
            Assert.Single(game.Lines, l => l.Text.StartsWith("Placed the reward that had not reached the board", StringComparison.Ordinal));
            Assert.Empty(game.Errors);
            Assert.False(SavedGame.Preferences(game.Folder).ContainsKey(RewardInFlight.Key), "the entry stayed after the reward was placed");

            // Never twice: the next start finds the reward on the board and nothing waiting.
            var board = game.Board();
            game = game.RelaunchAfterKill();
            game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
            Assert.Equal(board, game.Board());
            Assert.DoesNotContain(game.Lines, l => l.Text.Contains("reached the board", StringComparison.Ordinal));
        }
        finally
        {
            game.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reward_is_on_the_disk_before_the_end_posts_its_save_and_leaves_it_in_the_write_that_places_it(bool win)
    {
        using var game = HeadlessGame.Start(folder => Prepare(folder, 3));
        string[]? atTheSave = null;
        void OnSave(object sender, StorageEvent record)
        {
            if (sender is LevelEndState) atTheSave = WaitingOnDisk(game.Folder, out _);
        }
        EventAggregator.Subscribe<StorageEvent>(OnSave);

        Assert.True(RunEnd.EndLevel(game.Host, game.Scene, win));
        Assert.Equal(RewardOf(game, 3), atTheSave);

        game.Host.Run(win ? FinishState.ScreenDelay + 0.1f : FailedState.ScreenDelay + 0.1f);
        var onDisk = SavedGame.Preferences(game.Folder);
        Assert.False(onDisk.ContainsKey(RewardInFlight.Key), "the entry stayed after the reward was placed");
        var saved = ItemSaveDataJson.Read(onDisk[ItemSaveDataJson.ItemsKey]).Select(r => $"{r.ItemType} {r.Stage}").Order();
        Assert.Equal(RewardOf(game, 3).Order(), saved);
        Assert.Equal(RewardOf(game, 3).Order(), Kinds(game));
        EventAggregator.Unsubscribe<StorageEvent>(OnSave);
    }

    [Fact]
    public void A_reward_whose_end_was_never_saved_is_dropped_with_one_line()
    {
        // The level's rise could not be written (a full disk under the save file) and the game was then killed: the
        // saved level is still 3, and the reward for reaching 4 must not come with a replay of 3.
        var game = HeadlessGame.Start(folder => Prepare(folder, 3));
        try
        {
            DiskFaults.Fill(Path.Combine(game.Folder, Player.FileName));
            Assert.True(RunEnd.EndLevel(game.Host, game.Scene, win: true));
            WaitingOnDisk(game.Folder, out var entryLevel);
            Assert.Equal(4, entryLevel);
            Assert.Equal(3, SavedGame.Level(game.Folder));

            game = game.RelaunchAfterKill();
            game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

            Assert.Empty(game.Board());
            var line = Assert.Single(game.Lines, l => l.Text.Contains("had not reached the board", StringComparison.Ordinal));
            Assert.Contains("it was for level 4, the saved level is 3", line.Text);
            Assert.False(SavedGame.Preferences(game.Folder).ContainsKey(RewardInFlight.Key));
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void A_reward_from_a_loss_at_level_one_is_not_placed_over_the_start_set()
    {
        var game = HeadlessGame.Start();
        try
        {
            var startSet = game.Board();
            Assert.True(RunEnd.EndLevel(game.Host, game.Scene, win: false));

            game = game.RelaunchAfterKill();
            game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

            Assert.Equal(startSet, game.Board());
            Assert.Contains(game.Lines, l => l.Text.Contains("is not placed: level 1 starts with its own set", StringComparison.Ordinal));
            Assert.False(SavedGame.Preferences(game.Folder).ContainsKey(RewardInFlight.Key));
        }
        finally
        {
            game.Dispose();
        }
    }

    public static TheoryData<string, string, string[]> DamagedEntries => new()
    {
        // what, the entry's text, what is placed
        { "not JSON", "{\"Level\":3,\"Items\":[", [] },
        { "an array", "[1,2,3]", [] },
        { "a level in quotes", "{\"Level\":\"3\",\"Items\":[{\"ItemType\":\"Gun\",\"Stage\":1}]}", [] },
        { "level 0", "{\"Level\":0,\"Items\":[{\"ItemType\":\"Gun\",\"Stage\":1}]}", [] },
        { "no items", "{\"Level\":3}", [] },
        { "a lone surrogate", "{\"Level\":3,\"Items\":[{\"ItemType\":\"\\uDFAA\",\"Stage\":1}]}", [] },
        {
            "some items that are no reward items",
            "{\"Level\":3,\"Items\":[{\"ItemType\":\"Laser\",\"Stage\":1},{\"ItemType\":\"Gun\",\"Stage\":9},{\"ItemType\":\"Shield, Gun\",\"Stage\":1},{\"ItemType\":\"Gun\",\"Stage\":0},\"Gun\",{\"ItemType\":\"Wheel\",\"Stage\":2}]}",
            ["Wheel 2"]
        },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_is_one_error_line_the_start_goes_on_and_the_entry_goes(string what, string entry, string[] placed)
    {
        using var game = HeadlessGame.Start(folder =>
        {
            SavedGame.Write(folder, 3, new() { ["Items"] = "[]", [RewardInFlight.Key] = entry });
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

        Assert.Equal(placed, Kinds(game));
        var error = Assert.Single(game.Errors).Text;
        Assert.Contains("\"" + RewardInFlight.Key + "\"", error);
        Assert.False(SavedGame.Preferences(game.Folder).ContainsKey(RewardInFlight.Key), what + ": the entry stayed");
    }
}
