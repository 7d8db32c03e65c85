using Analytics;
using Core.CameraLogic;
using Core.Events;
using Core.Gameplay;
using Core.PlayerModule;
using Core.UI;

namespace Core.States;

/// <summary>
/// The level is won: the level number goes up and is saved at once, the finish window with the reward roulette comes
/// up 1.5 s later, the reward lands on the board, and the next-level button starts the next level.
/// </summary>
public sealed class FinishState : LevelEndState
{
    /// <summary>Real seconds from the finish line to the finish window.</summary>
    public const float ScreenDelay = 1.5f;

    private readonly Action<object, NextLevelButtonPressedEvent> _onNextLevel;

    public FinishState(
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
        _onNextLevel = OnNextLevelButtonPressedEvent;
    }

    public override GameplayStates State => GameplayStates.Finish;

    public override void Enter()
    {
        EventAggregator.Subscribe(_onNextLevel);
        var level = _levelProgression.CurrentLevel.Value;
        var reward = _rewardManager.GetLevelWinReward(level);
        // Still the number of the level just won.
        _firebaseAnalyticManager.LevelFinish();
        // The top level is played again and again rather than wrapping round to a number no save can hold.
        _levelProgression.SetLevelNumber(level == int.MaxValue ? level : level + 1);
        HoldReward(reward, _levelProgression.CurrentLevel.Value);
        EventAggregator.Post(this, new StorageEvent());
        ShowRewardsLater(ScreenDelay, reward, _uiManager.FinishStageStarted);
    }

    public override void Exit()
    {
        EventAggregator.Unsubscribe(_onNextLevel);
        _camerasManager.ResetCameraTarget();
        _roulette.Clear();
    }

    public void OnNextLevelButtonPressedEvent(object sender, NextLevelButtonPressedEvent record)
    {
        _firebaseAnalyticManager.LevelStart();
        stateMachine.SwitchToState(GameplayStates.Prepare);
    }
}
