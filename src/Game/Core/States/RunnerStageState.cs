using Analytics;
using Core.CameraLogic;
using Core.Events;
using Core.Gameplay;
using Core.PlayerModule;
using Core.UI;
using Scrapline.Engine.Tweening;

namespace Core.States;

/// <summary>
/// The fight part of a level: the car drives at once, the runner camera takes over 0.2 s later, and the turret, the
/// health bar and (with a device fitted) the meteor shower start 1.2 s after entry. The finish line switches to
/// <see cref="GameplayStates.Finish"/> at once; a crushed car switches to <see cref="GameplayStates.Failed"/> a second
/// later. Every timed step runs in real seconds and is never cancelled, so a step still pending when the level has
/// ended runs all the same.
/// </summary>
public sealed class RunnerStageState : BaseState<GameplayStates>
{
    public const float CameraDelay = 0.2f;
    public const float WeaponDelay = 1.2f;
    public const float FailedDelay = 1f;

    /// <summary>How long the car rolls on after the stage ends (past the finish line after a win).</summary>
    public const float StopDelay = 1.5f;

    private readonly UIManager _uiManager;
    private readonly CamerasManager _camerasManager;
    private readonly HealthUIManager _healthUIManager;
    private readonly LevelObjects _levelObjects;
    private readonly FirebaseAnalyticManager _firebaseAnalyticManager;
    private readonly ILevelProgression _levelProgression;

    private readonly Action<object, LevelFinishedEvent> _onLevelFinished;
    private readonly Action<object, RestartLevelButtonPressedEvent> _onRestart;
    private readonly Action<object, LoseConditionTriggered> _onLose;
    private int _runs;

    public RunnerStageState(
        UIManager uiManager,
        CamerasManager camerasManager,
        HealthUIManager healthUIManager,
        LevelObjects levelObjects,
        FirebaseAnalyticManager firebaseAnalyticManager,
        ILevelProgression levelProgression)
    {
        _uiManager = uiManager;
        _camerasManager = camerasManager;
        _healthUIManager = healthUIManager;
        _levelObjects = levelObjects;
        _firebaseAnalyticManager = firebaseAnalyticManager;
        _levelProgression = levelProgression;
        _onLevelFinished = OnLevelFinishedEvent;
        _onRestart = OnRestartLevelButtonPressedEvent;
        _onLose = OnLoseConditionTriggered;
    }

    public override GameplayStates State => GameplayStates.RunnerStage;

    public override void Enter()
    {
        _runs++;
        var car = Car;
        EventAggregator.Subscribe(_onLevelFinished);
        EventAggregator.Subscribe(_onRestart);
        EventAggregator.Subscribe(_onLose);

        Tweens.DelayedCall(CameraDelay, () =>
        {
            _camerasManager.SwitchCamera(CameraType.RunnerStageCM);
            _camerasManager.StartMove();
        });
        Tweens.DelayedCall(WeaponDelay, () =>
        {
            car.CarWeapon.IsFiring = true;
            _healthUIManager.AddTarget(car);
            if (car.CanMeteorShower) car.MeteorShower?.Activate();
        });

        _uiManager.RunnerStageStarted();
        _uiManager.UpdateGUI(_levelProgression.CurrentLevel.Value);
        car.CarMovement.StartMoving();
    }

    public override void Exit()
    {
        var car = Car;
        if (car.CanMeteorShower) car.MeteorShower?.Deactivate();
        car.CarWeapon.IsFiring = false;
        _camerasManager.StopMove();
        _camerasManager.WindEffect(false);
        // The stop belongs to this run: a player quick enough to be in the next run before it comes (RETRY and FIGHT
        // within half a second of the wreck window) would otherwise have that run's car stopped for good.
        var run = _runs;
        Tweens.DelayedCall(StopDelay, () =>
        {
            if (_runs == run) car.CarMovement.StopMoving();
        });

        EventAggregator.Unsubscribe(_onLevelFinished);
        EventAggregator.Unsubscribe(_onRestart);
        EventAggregator.Unsubscribe(_onLose);

        _healthUIManager.RemoveTarget(car);
        _healthUIManager.ClearTargets();
    }

    public void OnLevelFinishedEvent(object sender, LevelFinishedEvent record) =>
        stateMachine.SwitchToState(GameplayStates.Finish);

    /// <summary>
    /// The wreck stays on screen for a second; the state keeps its subscriptions meanwhile. A car wrecked as it
    /// crosses the finish line (a zombie's hit and the line in the same frame) has won: once the level has gone on to
    /// its finish, the pending switch to the failed screen is dropped.
    /// </summary>
    public void OnLoseConditionTriggered(object sender, LoseConditionTriggered record)
    {
        var run = _runs;
        Tweens.DelayedCall(FailedDelay, () =>
        {
            if (_runs == run && ReferenceEquals(stateMachine.Current, this)) stateMachine.SwitchToState(GameplayStates.Failed);
        });
    }

    public void OnRestartLevelButtonPressedEvent(object sender, RestartLevelButtonPressedEvent record) =>
        _firebaseAnalyticManager.LevelRestart();

    private Car Car => _levelObjects.Car ?? throw new InvalidOperationException("LevelObjects.Car is not set in the scene.");
}
