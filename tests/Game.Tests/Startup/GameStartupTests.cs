/*
 * Runs the whole game headless through its start-up paths and checks the state switches, the
 * board, the saved progress and the logged errors. Each test starts a HeadlessGame on a fresh
 * temporary folder, optionally writing save files there before the scene is built, then steps
 * frames until the log shows the state it needs. Without a save the start-up completes inside the
 * build call; with one it pauses in loading until frames are stepped. What the tests compare is
 * mostly log text, so rewording a state switch or an error message breaks them.
 */
using Core.PlayerModule;
using Scrapline.Engine.Logging;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

public class GameStartupTests : ProcessStateTest
{
    /// <summary>
    /// The order matters, and so does the split after the second entry: those two lines are all
    /// that a launch with a save may log before its first frame.
    /// </summary>
    private static readonly string[] FirstLaunchFlow =
    {
        "ApplicationStart", "StartApp -> Loading", "Loading -> InitializeAnalytics", "InitializeAnalytics -> Gameplay",
        "StartApp -> Init", "Init -> Prepare", "Prepare -> MergeStage",
    };

    [Fact]
    public void A_first_launch_runs_the_whole_chain_inside_start_up_and_puts_the_start_items_on_cells_10_to_12()
    {
        using var game = HeadlessGame.Start();

        // No frame has been stepped yet, so every switch must have happened during the build
        // itself.
        Assert.Equal(FirstLaunchFlow, game.Flow);
        Assert.Equal(new[] { "10: Gun 1", "11: Gun 1", "12: Shield 1" }, game.Board());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_launch_with_a_save_waits_in_loading_until_the_file_is_read_then_continues_at_the_saved_level()
    {
        using var game = HeadlessGame.Start(folder =>
            File.WriteAllText(Path.Combine(folder, Player.FileName),
                "{ \"Wallet\": { \"Dollars\": 40, \"Gemstone\": 2 }, \"LevelProgression\": { \"CurrentLevel\": 3 }, \"ItemsSavedData\": { \"MergeTutorialCompleted\": true } }"));

        // The finished read is handed over through the main-thread queue, and no frame has run to
        // deliver it, so the flow must stand still here.
        Assert.Equal(FirstLaunchFlow[..2], game.Flow);
        // Waits only for the number of entries; the comparison below then checks their content and
        // order.
        game.StepUntil(() => game.Flow.Length == FirstLaunchFlow.Length, "the rest of the start-up");

        Assert.Equal(FirstLaunchFlow, game.Flow);
        // Level 3 without a saved board: nothing is placed.
        Assert.Empty(game.Board());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_board_and_the_progress_survive_a_restart_even_when_quitting_in_the_middle_of_a_merge_stage()
    {
        using var first = HeadlessGame.Start();
        var player = (IPlayer)first.Scene.GameScope.Services!.GetService(typeof(IPlayer))!;
        // As if level 1 had been won: the board of a later level comes back from the save.
        player.LevelProgression.SetLevelNumber(2);
        player.Wallet.AddMoney(MoneyType.Dollars, 75);
        var board = first.Scene.MergePlatform;
        // Two Gun 1 merge into one Gun 2 on the target cell, while the later drag to the empty
        // cell 27 just moves the shield.
        first.Drag(board.GetCellByIndex(10), board.GetCellByIndex(11));
        Assert.Equal(new[] { "11: Gun 2", "12: Shield 1" }, first.Board());
        first.Drag(board.GetCellByIndex(12), board.GetCellByIndex(27));
        Assert.Equal(new[] { "11: Gun 2", "27: Shield 1" }, first.Board());

        // Relaunch quits the first run, which saves in mid-stage, and reuses its folder. The
        // second game is disposed first and deletes that folder; the first one's own delete then
        // fails with an IOException that its Dispose swallows.
        using var second = first.Relaunch();
        second.StepUntil(() => second.Flow.Contains("Prepare -> MergeStage"), "the second launch's merge stage");

        Assert.Equal(new[] { "11: Gun 2", "27: Shield 1" }, second.Board());
        var reloaded = (IPlayer)second.Scene.GameScope.Services!.GetService(typeof(IPlayer))!;
        Assert.Equal(2, reloaded.LevelProgression.CurrentLevel.Value);
        Assert.Equal(75, reloaded.Wallet.GetMoneyCount(MoneyType.Dollars));
        Assert.Empty(second.Errors);
    }

    [Fact]
    public void A_later_level_puts_back_the_saved_board_and_skips_records_it_cannot_place()
    {
        using var game = HeadlessGame.Start(folder =>
        {
            File.WriteAllText(Path.Combine(folder, Player.FileName), "{ \"LevelProgression\": { \"CurrentLevel\": 4 } }");
            // The board is a JSON string inside the JSON file, hence the doubled escapes. Of its
            // six records only Gun 7 on cell 3 and Shield 3 on cell 27 can be placed; the other
            // four each break a different rule.
            File.WriteAllText(Path.Combine(folder, Scrapline.Engine.Storage.PreferenceStore.FileName),
                "{ \"Items\": \"[{\\\"ItemType\\\":\\\"Gun\\\",\\\"Stage\\\":7,\\\"CellIndex\\\":3},{\\\"ItemType\\\":\\\"Laser\\\",\\\"Stage\\\":1,\\\"CellIndex\\\":4}," +
                "{\\\"ItemType\\\":\\\"Shield\\\",\\\"Stage\\\":2,\\\"CellIndex\\\":99},{\\\"ItemType\\\":\\\"Wheel\\\",\\\"Stage\\\":0,\\\"CellIndex\\\":5}," +
                "{\\\"ItemType\\\":\\\"Gun\\\",\\\"Stage\\\":1,\\\"CellIndex\\\":25},{\\\"ItemType\\\":\\\"Shield\\\",\\\"Stage\\\":3,\\\"CellIndex\\\":27}]\" }");
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

        Assert.Equal(new[] { "3: Gun 7", "27: Shield 3" }, game.Board());
        var errors = game.Errors.Select(e => e.Text).ToArray();
        Assert.Contains(errors, e => e.Contains("\"Laser\""));
        Assert.Contains(errors, e => e.Contains("cell 99"));
        Assert.Contains(errors, e => e.Contains("stage 0"));
        Assert.Contains(errors, e => e.Contains("Wheel slot") || e.Contains("Gun cannot stand"));
    }

    [Fact]
    public void Quitting_saves_the_player_file_and_the_preferences()
    {
        using var game = HeadlessGame.Start();
        // Counted beforehand so that a save logged during start-up isn't mistaken for the one the
        // quit makes.
        var savesBefore = game.Texts.Count(t => t == "Saving complete");
        game.Host.RaiseQuit();

        Assert.Equal(savesBefore + 1, game.Texts.Count(t => t == "Saving complete"));
        Assert.True(File.Exists(Path.Combine(game.Folder, Player.FileName)));
        Assert.True(File.Exists(Path.Combine(game.Folder, Scrapline.Engine.Storage.PreferenceStore.FileName)));
        Assert.DoesNotContain(game.Lines, l => l.Level == LogLevel.Error);
    }
}
