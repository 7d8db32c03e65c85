using Core.Events;
using Core.Gameplay;
using Core.PlayerModule;
using Core.Storage;
using Core.UI;

namespace Core.States;

/// <summary>
/// The merge stage of a level: the dragged item follows the finger, the board is saved when the stage begins, after
/// every drop that changed it and when the stage ends, and the start-fight button moves the level on to the runner
/// stage.
/// </summary>
public sealed class MergeStageState : BaseState<GameplayStates>
{
    private const string ItemsKey = ItemSaveDataJson.ItemsKey;

    private readonly UIManager _uiManager;
    private readonly DragAndDrop _dragAndDrop;
    private readonly MergePlatform _mergePlatform;
    private readonly Action<object, StartFightButtonPressedEvent> _onStartFight;
    private readonly Action<object, StorageEvent> _onStorage;
    private readonly Action<object, BoardChanged> _onBoardChanged;

    public MergeStageState(UIManager uiManager, DragAndDrop dragAndDrop, MergePlatform mergePlatform)
    {
        _uiManager = uiManager;
        _dragAndDrop = dragAndDrop;
        _mergePlatform = mergePlatform;
        _onStartFight = OnStartFightButtonPressedEvent;
        _onStorage = OnStorageEvent;
        _onBoardChanged = OnBoardChanged;
    }

    public override GameplayStates State => GameplayStates.MergeStage;

    public override void Enter()
    {
        _dragAndDrop.Enabled = true;
        _uiManager.MergeStageStarted();
        EventAggregator.Subscribe(_onStartFight);
        EventAggregator.Subscribe(_onStorage);
        EventAggregator.Subscribe(_onBoardChanged);
        SaveItems();
    }

    public override void Exit()
    {
        SaveItems();
        _dragAndDrop.Enabled = false;
        EventAggregator.Unsubscribe(_onStartFight);
        EventAggregator.Unsubscribe(_onStorage);
        EventAggregator.Unsubscribe(_onBoardChanged);
    }

    public void OnStartFightButtonPressedEvent(object sender, StartFightButtonPressedEvent record) =>
        stateMachine.SwitchToState(GameplayStates.RunnerStage);

    /// <summary>Writes the board to the preference store under "Items" and the store to disk at once.</summary>
    public void SaveItems()
    {
        var records = _mergePlatform.GetSaveData();
        var store = new StorageManager(SavingPlace.KeyValueStore);
        store.Save(ItemsKey, ItemSaveDataJson.Write(records));
        Scrapline.Engine.Storage.PreferenceStore.Shared.Save();
    }

    // The app going to the background or quitting in the middle of a merge stage keeps the board as it stands,
    // so merges made since the stage began are not lost with the process.
    private void OnStorageEvent(object sender, StorageEvent record) => SaveItems();

    // A merge, move or fitting is on disk as soon as the drop is over, so a killed game loses none of them.
    private void OnBoardChanged(object sender, BoardChanged record) => SaveItems();
}
