using Core.CameraLogic;
using Core.Events;
using Core.Gameplay;
using Core.UI;

namespace Core.States;

/// <summary>
/// The merge stage of a level: the merge view and camera are up, the dragged item follows the finger, the car idles,
/// the board is saved when the stage begins, after every drop that changed it and when the stage ends, and the
/// start-fight button moves the level on to the runner stage.
/// </summary>
public sealed class MergeStageState : BaseState<GameplayStates>
{
    private readonly UIManager _uiManager;
    private readonly CamerasManager _camerasManager;
    private readonly DragAndDrop _dragAndDrop;
    private readonly MergePlatform _mergePlatform;
    private readonly LevelObjects _levelObjects;
    private readonly Action<object, StartFightButtonPressedEvent> _onStartFight;
    private readonly Action<object, StorageEvent> _onStorage;
    private readonly Action<object, BoardChanged> _onBoardChanged;

    public MergeStageState(
        UIManager uiManager,
        CamerasManager camerasManager,
        DragAndDrop dragAndDrop,
        MergePlatform mergePlatform,
        LevelObjects levelObjects)
    {
        _uiManager = uiManager;
        _camerasManager = camerasManager;
        _dragAndDrop = dragAndDrop;
        _mergePlatform = mergePlatform;
        _levelObjects = levelObjects;
        _onStartFight = OnStartFightButtonPressedEvent;
        _onStorage = OnStorageEvent;
        _onBoardChanged = OnBoardChanged;
    }

    public override GameplayStates State => GameplayStates.MergeStage;

    public override void Enter()
    {
        _dragAndDrop.Enabled = true;
        _uiManager.MergeStageStarted();
        _camerasManager.SwitchCamera(CameraType.MergeStageCM);
        EventAggregator.Subscribe(_onStartFight);
        EventAggregator.Subscribe(_onStorage);
        EventAggregator.Subscribe(_onBoardChanged);
        // A paused idle resumes where it stopped.
        _levelObjects.Car?.Idle?.Play();
        SaveItems();
    }

    public override void Exit()
    {
        SaveItems();
        _levelObjects.Car?.Idle?.Pause();
        _dragAndDrop.Enabled = false;
        EventAggregator.Unsubscribe(_onStartFight);
        EventAggregator.Unsubscribe(_onStorage);
        EventAggregator.Unsubscribe(_onBoardChanged);
    }

    public void OnStartFightButtonPressedEvent(object sender, StartFightButtonPressedEvent record) =>
        stateMachine.SwitchToState(GameplayStates.RunnerStage);

    /// <summary>Writes the board to the preference store under "Items" and the store to disk at once.</summary>
    public void SaveItems() => BoardSave.Write(_mergePlatform);

    // The app going to the background or quitting in the middle of a merge stage keeps the board as it stands,
    // so merges made since the stage began are not lost with the process.
    private void OnStorageEvent(object sender, StorageEvent record) => SaveItems();

    // A merge, move or fitting is on disk as soon as the drop is over, so a killed game loses none of them.
    private void OnBoardChanged(object sender, BoardChanged record) => SaveItems();
}
