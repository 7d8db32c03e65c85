/*
 * Checks what a level leaves behind: state changes, analytics events, board, save file, wallet and
 * scene. The tests launch the headless game, some with a save written into its folder first, and
 * most drive it through LoopPlayer from the merge stage over the run to Finish or Failed, the
 * roulette and the next merge stage. Results are then read from the recorded texts and flow, from
 * the live scene, or from the save on disk. The small helpers at the end bring rewards, reels,
 * events and layouts into plain values that compare by content. A launch from a save is stepped to
 * the merge stage before the player acts.
 */
using System.Text.Json;
using Core.Events;
using Core.PlayerModule;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Loop;

/// <summary>
/// Whole levels played through the real game in the headless host, by pointer alone: merge and fit the items, press
/// FIGHT, ride to the end, take the reward, press NEXT or RETRY.
/// </summary>
public sealed class LevelLoopTests : ProcessStateTest
{
    /// <summary>
    /// Analytics events reach the recorded texts behind this prefix; it serves both to pick them
    /// out and to be cut off again.
    /// </summary>
    private const string FirebaseLine = "Raise Firebase event: ";

    [Fact]
    public void A_first_launch_runs_from_the_start_to_the_first_merge_stage_in_one_go()
    {
        using var game = HeadlessGame.Start();

        // Other texts are dropped, but the order of the rest is kept and compared in full, so an
        // event moved to the other side of a transition fails too.
        var lines = game.Texts.Where(t => t == "ApplicationStart" || t.Contains(" -> ") || t.StartsWith(FirebaseLine)).ToArray();

        Assert.Equal(new[]
        {
            "ApplicationStart", "StartApp -> Loading", "Loading -> InitializeAnalytics", "InitializeAnalytics -> Gameplay",
            "StartApp -> Init", FirebaseLine + "hc_level_started", FirebaseLine + "hc_level_1_start", "Init -> Prepare",
            "Prepare -> MergeStage",
        }, lines);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Winning_level_one_raises_the_level_hands_out_its_reward_and_next_builds_level_two()
    {
        using var game = HeadlessGame.Start();
        var player = new LoopPlayer(game);
        var cameraTarget = game.Scene.CamerasManager._runnerCameraTarget;

        player.FitStartItems();
        // Taken before the run moves the camera target, to show afterwards that the next level
        // puts it back at the same place.
        var targetAtStart = cameraTarget.Position;
        player.Tap(player.Fight);
        Assert.Equal(GameplayStates.RunnerStage, player.State);
        player.RideUntil(GameplayStates.Finish);

        // Saved the moment the finish state begins, long before the window shows.
        Assert.Equal(2, SavedLevel(game.Folder));
        Assert.False(game.Scene.Screens.UIManager.FinishView.FinishWindow.ActiveSelf);
        // Board lines read cell, type, stage. Cells 26 and 27 hold the fitted gun and shield, and
        // no reward has been added yet.
        Assert.Equal(new[] { "26: Gun 2", "27: Shield 1" }, game.Board());

        player.WaitForRoulette();
        Assert.True(player.UI.FinishView.WinContent.ActiveInHierarchy);
        Assert.False(player.UI.FinishView.LoseContent.ActiveInHierarchy);
        // Level 1's reward of rewards.json, on the first free cells in its order, and one reel resting on each item.
        var reward = Reward(game, 1);
        Assert.Equal(reward.Select((item, cell) => $"{cell}: {item.Type} {item.Stage}").Concat(new[] { "26: Gun 2", "27: Shield 1" }), game.Board());
        var roulette = game.Scene.Roulette;
        // The total is one item per roulette template for each reward item: two reward items and
        // five templates would make ten.
        Assert.Equal(reward.Count * game.Scene.Templates.RouletteItems.Count, roulette.Items.Count);
        for (var c = 0; c < reward.Count; c++) Assert.Equal(reward[c], Rested(roulette, c));
        // The reel after the last reward must have no items; the expression gives null both for a
        // missing list and for an empty one.
        Assert.Null(roulette.Column(reward.Count).Items is { Count: > 0 } ? "filled" : null);

        player.Tap(player.Next);
        game.Host.Step();

        Assert.Equal(new[]
        {
            "hc_level_started", "hc_level_1_start", "hc_level_finished", "hc_level_1_finish", "hc_level_started", "hc_level_2_start",
        }, Analytics(game));
        // Skipping six entries leaves out the launch up to the first merge stage, so the list
        // begins with entering it and ends with entering it again for level 2.
        Assert.Equal(new[] { "Prepare -> MergeStage", "MergeStage -> RunnerStage", "RunnerStage -> Finish", "Finish -> Prepare", "Prepare -> MergeStage" },
            game.Flow.Skip(6).ToArray());
        Assert.Contains("NextLevelButtonPressed", game.Texts);
        // Templates are indexed from 0, so level 2 uses entry 1, just as level 4 below uses entry
        // 3.
        Assert.Equal(new[] { game.Scene.Templates.LevelTemplates[1].Name, game.Scene.Templates.ZombieTemplates[0].Name }, Layout(game));
        Assert.Empty(roulette.Items);
        Assert.True(player.UI.MergeUIView.StartFightButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(targetAtStart, cameraTarget.Position);
        Assert.Equal(Core.CameraLogic.CameraType.MergeStageCM, game.Scene.CamerasManager.CurrentCameraType);
        Assert.True(game.Scene.Car.Idle!.IsPlaying, "the idle plays again in level 2's merge stage");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_failed_level_hands_out_the_same_reward_and_retry_rebuilds_it_with_one_restart_event_on_leaving()
    {
        using var game = HeadlessGame.Start(folder => File.WriteAllText(Path.Combine(folder, Player.FileName), Save(level: 4)));
        var player = new LoopPlayer(game);
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        // Kept from before the run so that its destruction can be checked: equal names alone would
        // not tell a rebuilt layout from one left standing.
        var firstLayout = game.Scene.LevelObjects.ZombieHolder!.Transform.GetChild(0).SceneObject;
        var cameraTarget = game.Scene.CamerasManager._runnerCameraTarget;
        game.Host.Step();
        var targetAtStart = cameraTarget.Position;

        player.Tap(player.Fight);
        player.RideUntil(GameplayStates.Failed);
        player.WaitForRoulette();

        Assert.Equal(4, SavedLevel(game.Folder));
        Assert.True(player.UI.FinishView.LoseContent.ActiveInHierarchy);
        Assert.False(player.UI.FinishView.WinContent.ActiveInHierarchy);
        // The "level": 4 win reward of rewards.json: the failed window hands out the same list as a win would.
        Assert.Equal(Reward(game, 4).Select((item, cell) => $"{cell}: {item.Type} {item.Stage}"), game.Board());
        Assert.DoesNotContain(FirebaseLine + "hc_level_restart", game.Texts);

        player.Tap(player.Retry);
        game.Host.Step();

        var texts = game.Texts;
        Assert.Equal(1, texts.Count(t => t == FirebaseLine + "hc_level_restart"));
        var restart = Array.IndexOf(texts, FirebaseLine + "hc_level_restart");
        // The merge stage is entered twice, at launch and after the retry, so LastIndexOf is
        // needed to place the restart event before the second entry.
        Assert.True(Array.IndexOf(texts, "Failed -> Prepare") < restart && restart < Array.LastIndexOf(texts, "Prepare -> MergeStage"),
            string.Join(" | ", texts));
        // The list opens with the failure: launching from this save raises no start event, and the
        // retry raises restart events in place of start ones.
        Assert.Equal(new[] { "hc_level_fail", "hc_level_4_fail", "hc_level_restart", "hc_level_4_restart" }, Analytics(game));
        Assert.Equal(new[] { game.Scene.Templates.LevelTemplates[3].Name, game.Scene.Templates.ZombieTemplates[0].Name }, Layout(game));
        Assert.True(firstLayout.IsDestroyed);
        Assert.Equal(game.Scene.Car.Health.Max, game.Scene.Car.Health.Value);
        Assert.Equal(4, SavedLevel(game.Folder));
        Assert.Equal(targetAtStart, cameraTarget.Position);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_launch_at_level_three_puts_the_saved_board_back_with_its_stages()
    {
        // Cells are saved in the order 3, 27, 0 but expected back as 0, 3, 27, since the board is
        // listed by cell index.
        const string items = """[{"ItemType":"Gun","Stage":7,"CellIndex":3},{"ItemType":"Shield","Stage":2,"CellIndex":27},{"ItemType":"Wheel","Stage":1,"CellIndex":0}]""";
        using var game = HeadlessGame.Start(folder =>
        {
            File.WriteAllText(Path.Combine(folder, Player.FileName), Save(level: 3));
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), "{ \"Items\": " + JsonSerializer.Serialize(items) + " }");
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

        Assert.Equal(new[] { "0: Wheel 1", "3: Gun 7", "27: Shield 2" }, game.Board());
        Assert.Equal(new[] { game.Scene.Templates.LevelTemplates[2].Name, game.Scene.Templates.ZombieTemplates[0].Name }, Layout(game));
        Assert.Empty(Analytics(game));
    }

    public enum QuitPoint
    {
        MergeStage,
        Run,
        Roulette,
    }

    /// <summary>
    /// Where the game is closed and the level expected after the relaunch. Level 1 is won first in
    /// each case, so an unfinished level 2 stays 2.
    /// </summary>
    public static TheoryData<QuitPoint, int> QuitPoints => new()
    {
        { QuitPoint.MergeStage, 2 },
        { QuitPoint.Run, 2 },
        // The level is won on the way to the roulette.
        { QuitPoint.Roulette, 3 },
    };

    [Theory]
    [MemberData(nameof(QuitPoints))]
    public void Quitting_and_relaunching_keeps_the_level_the_money_and_the_board(QuitPoint at, int level)
    {
        // The variable is reassigned by the relaunch, which a using declaration forbids; the
        // finally block disposes whichever game it holds last.
        var game = HeadlessGame.Start(folder => File.WriteAllText(Path.Combine(folder, Player.FileName), Save(level: 1)));
        try
        {
            game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
            var player = new LoopPlayer(game);
            player.FitStartItems();
            player.Tap(player.Fight);
            player.RideUntil(GameplayStates.Finish);
            player.WaitForRoulette();
            player.Tap(player.Next);
            // Level 2's merge stage, with level 1's reward on the board: merge its stage-1 shield into the fitted one.
            var reward = Reward(game, 1);
            // An index in the reward list doubles as a cell number, because the fitted items leave
            // the first cells free and the reward fills them in order from 0. IndexOf gives -1
            // when there is no such shield.
            var shield = reward.IndexOf((ItemType.Shield, 1));
            Assert.True(shield >= 0, "level 1's reward holds no stage-1 shield to merge into the start set's");
            player.Game.Drag(player.Cell(shield), player.Slot(ItemType.Shield));
            // Cell numbers are attached before the shield is filtered out, so the remaining items
            // keep the cells they really stand on.
            var left = reward.Select((item, cell) => (item, cell)).Where(r => r.cell != shield).Select(r => $"{r.cell}: {r.item.Type} {r.item.Stage}");
            // Both sides are sorted as text, so the order of listing doesn't matter. Two stage-1
            // shields have become one of stage 2 in cell 27.
            Assert.Equal(left.Concat(new[] { "27: Shield 2", "26: Gun 2" }).Order(), game.Board().Order());

            switch (at)
            {
                case QuitPoint.Run:
                    player.Tap(player.Fight);
                    game.Host.Run(3f);
                    Assert.Equal(GameplayStates.RunnerStage, player.State);
                    break;
                case QuitPoint.Roulette:
                    player.Tap(player.Fight);
                    player.RideUntil(GameplayStates.Finish);
                    var roulette = game.Scene.Roulette;
                    // Quitting mid-spin closes the game after the reward has been handed out but
                    // before a new merge stage begins.
                    game.StepUntil(() => roulette.Column(0).IsSpinning, "the reels spinning");
                    break;
            }
            var board = game.Board();

            game = game.Relaunch();
            game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage after the relaunch");

            Assert.Equal(level, game.Scene.GameScope.Services!.GetRequiredService<ILevelProgression>().CurrentLevel.Value);
            var wallet = game.Scene.GameScope.Services!.GetRequiredService<IWallet>();
            Assert.Equal((120, 7), (wallet.GetMoneyCount(MoneyType.Dollars), wallet.GetMoneyCount(MoneyType.Gemstone)));
            Assert.Equal(board, game.Board());
            // Level 2's reward, put on the board by the finish state after the level's last merge stage had saved it.
            if (at == QuitPoint.Roulette)
            {
                // Cuts the cell off, as the reward's cells depend on which were free: in "26: Gun
                // 2" the separator is at 2, so the text from 4 on is "Gun 2".
                var items = board.Select(b => b[(b.IndexOf(": ", StringComparison.Ordinal) + 2)..]).ToList();
                // Remove takes away one match at a time, so two equal reward items need two on the
                // board.
                foreach (var (type, stage) in Reward(game, 2)) Assert.True(items.Remove($"{type} {stage}"), $"{type} {stage} of level 2's reward is not on the board: {string.Join(", ", board)}");
            }
            Assert.Empty(game.Errors);
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>Each end of a level: the level it starts from, whether the start items are fitted, how it ends, the level kept.</summary>
    public static TheoryData<int, bool, GameplayStates, int> LevelEnds => new()
    {
        { 1, true, GameplayStates.Finish, 2 },
        // Level 4's crowd wrecks a car with nothing fitted.
        { 4, false, GameplayStates.Failed, 4 },
    };

    [Theory]
    [MemberData(nameof(LevelEnds))]
    public void The_end_of_a_level_writes_the_players_save_at_once_won_or_lost(int level, bool fit, GameplayStates end, int kept)
    {
        using var game = HeadlessGame.Start(folder => File.WriteAllText(Path.Combine(folder, Player.FileName), Save(level)));
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var player = new LoopPlayer(game);
        if (fit) player.FitStartItems();
        player.Tap(player.Fight);
        // Whatever stood on disk before the run is gone: only a write at the end of the level can put the save back.
        var path = Path.Combine(game.Folder, Player.FileName);
        File.Delete(path);

        player.RideUntil(end);

        // A player who closes the game (or loses power) on the end screen keeps the level and the money.
        Assert.True(File.Exists(path), $"no save written on entering {end}");
        Assert.Equal(kept, SavedLevel(game.Folder));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var wallet = doc.RootElement.GetProperty("Wallet");
        Assert.Equal((120, 7), (wallet.GetProperty("Dollars").GetInt32(), wallet.GetProperty("Gemstone").GetInt32()));
    }

    [Fact]
    public void A_loss_reported_after_the_finish_line_changes_nothing()
    {
        using var game = HeadlessGame.Start();
        var player = new LoopPlayer(game);
        player.FitStartItems();
        player.Tap(player.Fight);
        player.RideUntil(GameplayStates.Finish);

        EventAggregator.Post(game.Scene.Car, new LoseConditionTriggered());
        player.WaitForRoulette();
        // A loss normally takes effect a second after its notice, so the extra time would let a
        // delayed switch to Failed show itself.
        game.Host.Run(2f);

        Assert.Equal(GameplayStates.Finish, player.State);
        Assert.DoesNotContain(game.Flow, l => l.Contains("Failed"));
        Assert.DoesNotContain(Analytics(game), e => e.Contains("fail") || e.Contains("restart"));
        Assert.True(player.UI.FinishView.WinContent.ActiveInHierarchy);
    }

    /// <summary>What the game hands out for level <paramref name="level"/> (1 to 10: the level table of rewards.json).</summary>
    private static List<(ItemType Type, int Stage)> Reward(HeadlessGame game, int level) =>
        game.Scene.RewardManager.GetLevelWinReward(level).Select(t => (t.ItemConfig.ItemType, t.ItemConfig.ConfigStage)).ToList();

    private static (ItemType, int) Rested(global::Roulette roulette, int column)
    {
        // A reel that hasn't been given its result yet fails with its number instead of a null
        // reference.
        var item = roulette.Column(column).SelectedItem ?? throw new Xunit.Sdk.XunitException($"reel {column} rests on nothing");
        return (item.Type, item.Stage);
    }

    private static string[] Analytics(HeadlessGame game) =>
        game.Texts.Where(t => t.StartsWith(FirebaseLine)).Select(t => t[FirebaseLine.Length..]).ToArray();

    private static string[] Layout(HeadlessGame game)
    {
        var holder = game.Scene.LevelObjects.ZombieHolder!.Transform;
        var names = new List<string>();
        // Destroyed children may still sit in the holder after a rebuild; they are passed over so
        // that they don't count as part of the current layout.
        for (var i = 0; i < holder.ChildCount; i++)
            if (!holder.GetChild(i).SceneObject.IsDestroyed) names.Add(holder.GetChild(i).SceneObject.Name);
        return names.ToArray();
    }

    /// <summary>
    /// A launch from this save starts with 120 dollars and 7 gemstones; the wallet checks above
    /// repeat these numbers, so they have to change together.
    /// </summary>
    private static string Save(int level) =>
        "{\"LevelProgression\":{\"CurrentLevel\":" + level + "},\"Wallet\":{\"Dollars\":120,\"Gemstone\":7}}";

    private static int SavedLevel(string folder)
    {
        // Reads the file, not the running game, so it shows what a relaunch would find. A missing
        // file or property throws.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, Player.FileName)));
        return doc.RootElement.GetProperty("LevelProgression").GetProperty("CurrentLevel").GetInt32();
    }
}
