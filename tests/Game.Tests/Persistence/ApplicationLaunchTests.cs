/*
 * Runs the application state machine on its own, with a probe state standing where gameplay would
 * be, and checks the order of its log lines and the level the probe sees on entry. Without a save
 * file the first switch runs through to gameplay; with one, the machine stays in loading until the
 * fixture has stepped the read to its end. The constructor also starts a `SaveManager`, which
 * answers save requests posted as events.
 */
using Core.Events;
using Core.PlayerModule;
using Core.States;
using Core.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>The application machine from the first switch to gameplay, with and without a save file.</summary>
public sealed class ApplicationLaunchTests : ProcessStateTest
{
    /// <summary>
    /// The tail shared by both kinds of launch. The switch is logged before the state is entered,
    /// hence `gameplay entered` comes last.
    /// </summary>
    private static readonly string[] Handover =
    [
        "Loading -> InitializeAnalytics",
        "InitializeAnalytics -> Gameplay",
        "gameplay entered",
    ];

    private readonly PersistenceFixture _fx;
    private readonly Player _player;
    private readonly BaseStateMachine<ApplicationStates> _machine = new();
    private readonly LoadingState _loading;
    private readonly GameplayProbeState _gameplay;

    public ApplicationLaunchTests()
    {
        _fx = new PersistenceFixture();
        _player = PersistenceFixture.NewPlayer();
        _loading = new LoadingState(_player);
        _gameplay = new GameplayProbeState(_player);
        // Must be listening before the machine starts, since a request posted earlier is lost, as
        // the last test shows.
        new SaveManager(_player).Initialize();
        _machine.InitiateStateMachine([_loading, new InitializeAnalyticsState(), _gameplay]);
    }

    public override void Dispose()
    {
        _fx.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Stores progress through a separate player, so `_player` can get the level from the file
    /// alone. The lines logged by this save are cleared to leave those of the launch.
    /// </summary>
    private void WriteSave(int level)
    {
        var earlier = PersistenceFixture.NewPlayer();
        earlier.LevelProgression.SetLevelNumber(level);
        earlier.Save();
        _fx.Lines.Clear();
    }

    [Fact]
    public void A_first_launch_runs_from_loading_to_gameplay_inside_the_first_switch()
    {
        _machine.SwitchToState(ApplicationStates.Loading);

        Assert.Equal(["StartApp -> Loading", .. Handover], _fx.Texts);
        Assert.Same(_gameplay, _machine.Current);
        // Level 1 is what a player has when nothing was loaded.
        Assert.Equal(1, _gameplay.LevelSeenOnEnter);
    }

    [Fact]
    public void A_launch_with_a_save_file_waits_in_loading_until_the_read_completes_then_hands_over_with_the_loaded_level()
    {
        WriteSave(level: 7);

        _machine.SwitchToState(ApplicationStates.Loading);

        Assert.Equal(["StartApp -> Loading", "[StorageManager][LoadDataAsync]"], _fx.Texts);
        Assert.Same(_loading, _machine.Current);
        _fx.StepUntil(() => _machine.Current == _gameplay, "the hand-over to gameplay");
        Assert.Equal(["StartApp -> Loading", "[StorageManager][LoadDataAsync]", .. Handover], _fx.Texts);
        Assert.Equal(7, _gameplay.LevelSeenOnEnter);
    }

    [Fact]
    public void Pausing_the_app_during_the_read_keeps_the_stored_progress()
    {
        WriteSave(level: 5);
        var trigger = _fx.Host.World.CreateObject("save trigger").AddComponent<SaveTrigger>();
        trigger.AttachTo(_fx.Host);

        _machine.SwitchToState(ApplicationStates.Loading);
        // Arrives while the read is pending and `_player` still holds its starting values. Saving
        // those at once would replace the stored level 5 with 1, which the relaunch below would
        // reveal.
        _fx.Host.RaisePause(true);
        _fx.StepUntil(() => _machine.Current == _gameplay, "the hand-over to gameplay");

        Assert.Equal(5, _gameplay.LevelSeenOnEnter);
        Assert.Equal(5, PlayerValues.Of(_fx.Relaunch()).Level);
        var texts = _fx.Texts;
        Assert.True(
            Array.FindIndex(texts, t => t == "Saving complete") < Array.IndexOf(texts, "Loading -> InitializeAnalytics"),
            "the deferred save is written as soon as the read is done");
    }

    [Fact]
    public void A_request_posted_before_the_save_manager_starts_listening_saves_nothing()
    {
        // Not a clean-up: it takes away the save manager the constructor set listening, so this test can start one later.
        EventAggregator.ResetAll();

        EventAggregator.Post(this, new StorageEvent());
        Assert.False(File.Exists(_fx.SavePath));

        new SaveManager(_player).Initialize();
        EventAggregator.Post(this, new StorageEvent());
        Assert.True(File.Exists(_fx.SavePath));
    }
}
