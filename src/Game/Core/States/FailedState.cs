using Analytics;
using Core.CameraLogic;
using Core.Events;
using Core.Gameplay;
using Core.PlayerModule;
using Core.UI;

namespace Core.States;

/// <summary>
/// The car was crushed: the level number stays, the player's data is saved, the failed window with the reward
/// roulette comes up a second later, the reward lands on the board as after a win, and the restart button plays the
/// same level again. The restart analytics event is sent on leaving.
/// </summary>
public sealed class FailedState : LevelEndState
{
    /// <summary>Real seconds from entering to the failed window.</summary>
    public const float ScreenDelay = 1f;

    private readonly Action<object, RestartLevelButtonPressedEvent> _onRestart;

    public FailedState(
        ILevelProgression levelProgression,
        UIManager uiManager,
        CamerasManager camerasManager,
        RewardManager rewardManager,
        ItemsSpawner itemsSpawner,
        Roulette roulette,
        Templates templates,
        FirebaseAnalyticManager firebaseAnalyticManager,
        MergePlatform mergePlatform)
        : base(levelProgression, uiManager, camerasManager, rewardManager, itemsSpawner, roulette, templates, firebaseAnalyticManager, mergePlatform)
    {
        _onRestart = OnRestartLevelButtonPressedEvent;
    }

    public override GameplayStates State => GameplayStates.Failed;

    public override void Enter()
    {
        EventAggregator.Subscribe(_onRestart);
        var level = _levelProgression.CurrentLevel.Value;
        var reward = _rewardManager.GetLevelWinReward(level);
        _firebaseAnalyticManager.LevelFail();
        HoldReward(reward, level);
        EventAggregator.Post(this, new StorageEvent());
        ShowRewardsLater(ScreenDelay, reward, _uiManager.FailedStageStarted);
    }

    public override void Exit()
    {
        _camerasManager.ResetCameraTarget();
        _roulette.Clear();
        _firebaseAnalyticManager.LevelRestart();
        EventAggregator.Unsubscribe(_onRestart);
    }

    public void OnRestartLevelButtonPressedEvent(object sender, RestartLevelButtonPressedEvent record) =>
        stateMachine.SwitchToState(GameplayStates.Prepare);
}
