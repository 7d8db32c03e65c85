/*
 * Measures the delays between a level's stages by running the headless game for known times, or by
 * stepping it until a condition holds and reading the world clock. The tests begin at the merge
 * stage, tap FIGHT through LoopPlayer and compare camera, turret, health bar, wind or window with
 * what should be on at that moment. In some of them, files written into the game folder before
 * launch choose the level and the board. Where a moment is found by stepping, the bounds allow a
 * couple of frames, since a change is seen only after the frame that made it.
 */
using Core.CameraLogic;
using Core.Events;
using Core.PlayerModule;
using Core.States;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Loop;

/// <summary>
/// The staged steps of a level in real seconds, from the FIGHT press, the finish line and the crash, played by
/// pointer in the headless game.
/// </summary>
public sealed class LevelFlowTimingTests : ProcessStateTest
{
    /// <summary>
    /// The rows sit in pairs around the two switches: 0.1 and 0.3 s on either side of the camera's
    /// start at 0.2 s, 1.1 and 1.3 s on either side of the turret's at 1.2 s. A changed delay must
    /// stay between its pair, or the rows must move with it.
    /// </summary>
    public static TheoryData<float, CameraType, bool, bool> RunStart => new()
    {
        // seconds after the press, current camera, camera target moving, turret firing (and health bar up)
        { 0.1f, CameraType.MergeStageCM, false, false },
        { 0.3f, CameraType.RunnerStageCM, true, false },
        { 1.1f, CameraType.RunnerStageCM, true, false },
        { 1.3f, CameraType.RunnerStageCM, true, true },
    };

    [Theory]
    [MemberData(nameof(RunStart))]
    public void The_run_starts_the_car_at_once_the_camera_after_a_fifth_and_the_turret_after_one_point_two_seconds(
        float after, CameraType camera, bool cameraMoving, bool firing)
    {
        using var game = HeadlessGame.Start();
        var player = new LoopPlayer(game);
        player.FitStartItems();

        player.Tap(player.Fight);
        Assert.True(game.Scene.Car.CarMovement.IsMoving, "the car drives from the press on");
        Assert.True(player.UI.GUIView.Wrapper.ActiveSelf, "the in-run view is up");
        Assert.False(player.UI.MergeUIView.StartFightButton.SceneObject.ActiveInHierarchy, "the merge view is down");
        Assert.Contains("1", player.UI.GUIView.LevelCountText.Text);
        game.Host.Run(after - game.Host.FrameTime);

        var cameras = game.Scene.CamerasManager;
        Assert.Equal(camera, cameras.CurrentCameraType);
        Assert.Equal(cameraMoving, cameras.IsMoving);
        Assert.Equal(firing, game.Scene.Car.CarWeapon.IsFiring);
        Assert.Equal(firing ? 1 : 0, game.Scene.Screens.HealthUIManager.Targets.Count);
        Assert.False(game.Scene.Car.Idle!.IsPlaying, "the idle pauses for the run");
    }

    [Fact]
    public void The_meteor_shower_starts_with_the_turret_only_when_a_device_is_fitted()
    {
        const string items = """[{"ItemType":"MeteorDevice","Stage":1,"CellIndex":28}]""";
        using var game = HeadlessGame.Start(folder =>
        {
            File.WriteAllText(Path.Combine(folder, Player.FileName), """{"LevelProgression":{"CurrentLevel":2}}""");
            // The store keeps the board as a string that itself holds JSON, so the array is
            // serialized a second time to get it quoted and escaped.
            File.WriteAllText(Path.Combine(folder, Scrapline.Engine.Storage.PreferenceStore.FileName), "{ \"Items\": " + System.Text.Json.JsonSerializer.Serialize(items) + " }");
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var player = new LoopPlayer(game);
        var shower = game.Scene.Car.MeteorShower!;

        player.Tap(player.Fight);
        game.Host.Run(1.1f);
        // Landed and falling meteors are added up, so one that has already hit still counts. After
        // 1.1 s, short of the turret's 1.2 s, the sum must be 0.
        Assert.Equal(0, shower.Impacts + shower.Meteors.Count);
        game.Host.Run(3f);

        Assert.True(game.Scene.Car.CanMeteorShower);
        Assert.True(shower.Impacts + shower.Meteors.Count > 0, "meteors fall once the turret is up");
    }

    /// <summary>The level a run starts at, whether the start items are fitted, and how the run ends.</summary>
    public static TheoryData<int, bool, GameplayStates> RunEnds => new()
    {
        { 1, true, GameplayStates.Finish },
        // Level 4's crowd wrecks a car with nothing fitted.
        { 4, false, GameplayStates.Failed },
    };

    [Theory]
    [MemberData(nameof(RunEnds))]
    public void Whichever_way_the_run_ends_the_turret_the_camera_travel_the_wind_and_the_health_bar_stop_with_it(int level, bool fit, GameplayStates end)
    {
        using var game = HeadlessGame.Start(folder =>
            File.WriteAllText(Path.Combine(folder, Player.FileName), "{\"LevelProgression\":{\"CurrentLevel\":" + level + "}}"));
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var player = new LoopPlayer(game);
        if (fit) player.FitStartItems();
        var cameras = game.Scene.CamerasManager;
        var wind = cameras._wind!;

        player.Tap(player.Fight);
        // Running past the turret's delay first shows everything switched on; without these
        // checks, the ones after the ride would also pass for a run that never started them.
        game.Host.Run(RunnerStageState.WeaponDelay + 0.1f);
        Assert.True(game.Scene.Car.CarWeapon.IsFiring && cameras.IsMoving, "the run is under way");
        Assert.True(wind.ActiveInHierarchy, "the wind blows on the first run");
        Assert.Single(game.Scene.Screens.HealthUIManager.Targets);

        player.RideUntil(end);

        Assert.False(game.Scene.Car.CarWeapon.IsFiring, "the turret fires on");
        Assert.False(cameras.IsMoving, "the camera target travels on");
        Assert.False(wind.ActiveInHierarchy, "the wind blows on");
        Assert.Empty(game.Scene.Screens.HealthUIManager.Targets);
    }

    /// <summary>The notices the runner stage listens to.</summary>
    public static TheoryData<string> RunNotices => new()
    {
        nameof(LevelFinishedEvent),
        nameof(RestartLevelButtonPressedEvent),
        nameof(LoseConditionTriggered),
    };

    [Theory]
    [MemberData(nameof(RunNotices))]
    public void The_run_listens_to_its_notices_exactly_while_it_lasts(string notice)
    {
        using var game = HeadlessGame.Start();
        var player = new LoopPlayer(game);
        player.FitStartItems();
        // A notice with no entry yields the default pair, whose value is 0, so the count also
        // works before anything has subscribed.
        int Handlers() => EventAggregator.HandlerCounts().FirstOrDefault(p => p.Key == notice).Value;
        var before = Handlers();

        player.Tap(player.Fight);
        game.Host.Step();
        var during = Handlers();
        player.RideUntil(GameplayStates.Finish);

        // Counts are compared with the one before the run, as other listeners may hold the same
        // notice. With 2 before, the pair must be 3 during and 2 after; a handler left behind
        // would make the second number 3.
        Assert.Equal((before + 1, before), (during, Handlers()));
    }

    [Fact]
    public void The_failed_window_follows_the_crash_by_one_second_and_the_reward_one_second_later()
    {
        using var game = HeadlessGame.Start(folder => File.WriteAllText(Path.Combine(folder, Player.FileName), """{"LevelProgression":{"CurrentLevel":4}}"""));
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var player = new LoopPlayer(game);
        var clock = game.Host.World.Clock;
        // A negative time stands for no crash yet; the handler below replaces it with the clock's
        // value, which ends the wait.
        double crashedAt = -1;
        EventAggregator.Subscribe<LoseConditionTriggered>((_, _) => crashedAt = clock.UnscaledTime);

        player.Tap(player.Fight);
        game.Host.StepUntil(() => crashedAt >= 0, "the crash", LoopPlayer.RunFrames);
        game.StepUntil(() => player.State == GameplayStates.Failed, "the failed state");
        var failedAt = clock.UnscaledTime;
        // The earliest allowed value is the full second, the latest two frames more. The 1.0 is
        // written out here and isn't taken from a constant, so a changed crash delay has to be
        // changed here too.
        Assert.InRange(failedAt - crashedAt, 1.0, 1.0 + 2 * game.Host.FrameTime);
        Assert.Equal("RunnerStage -> Failed", game.Flow[^1]);
        Assert.False(game.Scene.Car.CarWeapon.IsFiring);
        Assert.False(game.Scene.CamerasManager.IsMoving);
        Assert.Empty(game.Scene.Screens.HealthUIManager.Targets);

        game.StepUntil(() => player.UI.FinishView.FinishWindow.ActiveSelf, "the failed window");
        Assert.InRange(clock.UnscaledTime - failedAt, FailedState.ScreenDelay, FailedState.ScreenDelay + 2 * game.Host.FrameTime);
        // The board was empty: level 4's reward is all there is on it now.
        Assert.Equal(game.Scene.RewardManager.GetLevelWinReward(4).Count, game.Board().Count);
    }

    [Fact]
    public void After_the_finish_line_the_car_rolls_on_for_one_and_a_half_seconds_and_the_window_shows_then()
    {
        using var game = HeadlessGame.Start();
        var player = new LoopPlayer(game);
        var clock = game.Host.World.Clock;
        player.FitStartItems();
        player.Tap(player.Fight);
        player.RideUntil(GameplayStates.Finish);
        var finishedAt = clock.UnscaledTime;
        var movement = game.Scene.Car.CarMovement;
        Assert.False(game.Scene.Car.CarWeapon.IsFiring);

        // Stopping 0.1 s short of the delay catches the last stretch before the window: the car
        // still rolls and the board holds just the two fitted start items.
        game.Host.Run(FinishState.ScreenDelay - 0.1f);
        Assert.True(movement.IsMoving, "still rolling past the line");
        Assert.False(player.UI.FinishView.FinishWindow.ActiveSelf);
        Assert.Equal(2, game.Board().Count);

        game.StepUntil(() => player.UI.FinishView.FinishWindow.ActiveSelf, "the finish window");
        var shownAt = clock.UnscaledTime;
        Assert.InRange(shownAt - finishedAt, FinishState.ScreenDelay, FinishState.ScreenDelay + 2 * game.Host.FrameTime);
        Assert.False(movement.IsMoving);
        // The two start items plus the two of level 1's reward, which has arrived by the time the
        // window shows.
        Assert.Equal(4, game.Board().Count);

        // Reel c is told its result c + 1 s after the reels start, which is half a second after the window.
        var roulette = game.Scene.Roulette;
        game.StepUntil(() => roulette.Column(0).IsSpinning, "the spin");
        Assert.InRange(clock.UnscaledTime - shownAt, LevelEndState.SpinDelay, LevelEndState.SpinDelay + 2 * game.Host.FrameTime);
        var spunAt = clock.UnscaledTime;
        for (var c = 0; c < 2; c++)
        {
            var column = roulette.Column(c);
            game.StepUntil(() => column.SelectedItem != null, $"reel {c}'s result");
            // The lower bound is a frame early because spunAt is itself read after the step in
            // which the spin was noticed. Reel 1 is thus due between 2 s less a frame and 2 s plus
            // two frames.
            Assert.InRange(clock.UnscaledTime - spunAt, c + 1 - game.Host.FrameTime, c + 1 + 2 * game.Host.FrameTime);
        }
    }
}
