using Analytics;
using Core.Gameplay;
using Core.PlayerModule;
using Core.Storage;
using Core.UI;
using Scrapline.Engine.Logging;

namespace Core.States;

/// <summary>
/// The gameplay machine's first state, once per launch: wires the touch input to the board, fills the board
/// (the start items on level 1, the saved board otherwise) and moves on to <see cref="GameplayStates.Prepare"/>.
/// </summary>
public sealed class InitState : BaseState<GameplayStates>
{
    private const string ItemsKey = ItemSaveDataJson.ItemsKey;
    private const int StartItemCount = 3;
    private const int FirstStartCell = 10;

    private readonly DragAndDrop _dragAndDrop;
    private readonly UIManager _uiManager;
    private readonly ItemsSpawner _itemsSpawner;
    private readonly IPlayer _player;
    private readonly MergePlatform _mergePlatform;
    private readonly FirebaseAnalyticManager _firebaseAnalyticManager;
    private readonly ILevelProgression _levelProgression;
    private readonly PlayerInput _playerInput;
    private readonly RewardManager _rewardManager;
    private readonly Tutorial _tutorial;

    public InitState(
        DragAndDrop dragAndDrop,
        UIManager uiManager,
        ItemsSpawner itemsSpawner,
        IPlayer player,
        MergePlatform mergePlatform,
        FirebaseAnalyticManager firebaseAnalyticManager,
        ILevelProgression levelProgression,
        PlayerInput playerInput,
        RewardManager rewardManager,
        Tutorial tutorial)
    {
        _dragAndDrop = dragAndDrop;
        _uiManager = uiManager;
        _itemsSpawner = itemsSpawner;
        _player = player;
        _mergePlatform = mergePlatform;
        _firebaseAnalyticManager = firebaseAnalyticManager;
        _levelProgression = levelProgression;
        _playerInput = playerInput;
        _rewardManager = rewardManager;
        _tutorial = tutorial;
    }

    public override GameplayStates State => GameplayStates.Init;

    public override void Enter()
    {
        _uiManager.Init();
        _firebaseAnalyticManager.Construct(_levelProgression);
        _dragAndDrop.Construct(_playerInput);
        _dragAndDrop.Activate();
        _mergePlatform.UpdateFreeCellList();

        if (_player.LevelProgression.CurrentLevel.Value == 1) FirstLevelActions();
        else LoadPlayerProgress();

        stateMachine.SwitchToState(GameplayStates.Prepare);
    }

    public override void Exit()
    {
    }

    /// <summary>
    /// The first level's board: the first three start items on cells 10, 11 and 12; then the level-start event is sent
    /// and the tutorial begins.
    /// </summary>
    public void FirstLevelActions()
    {
        var start = _rewardManager.GetStartItems();
        var count = Math.Min(StartItemCount, start.Count);
        for (var k = 0; k < count; k++)
            _itemsSpawner.SpawnItemOnCell(start[k].ItemConfig.ItemType, start[k].ItemConfig.ConfigStage, FirstStartCell + k);
        _firebaseAnalyticManager.LevelStart();
        _tutorial.Play();
    }

    /// <summary>
    /// Puts back the board saved at the last merge stage. A damaged entry never stops the launch: a record that
    /// cannot be placed is logged and skipped, the rest are placed.
    /// </summary>
    public void LoadPlayerProgress()
    {
        var store = new StorageManager(SavingPlace.KeyValueStore);
        if (!store.Exists(ItemsKey)) return;

        // Unreadable text or records are logged by the reader and left out.
        var records = ItemSaveDataJson.Read(store.Load(ItemsKey, null));
        foreach (var record in records)
        {
            if (!Enum.TryParse<ItemType>(record.ItemType, ignoreCase: false, out var type) || type == ItemType.Default || !Enum.IsDefined(type) || int.TryParse(record.ItemType, out _))
            {
                Log.Error($"Saved item skipped: unknown item type \"{record.ItemType}\" (stage {record.Stage}, cell {record.CellIndex}).");
                continue;
            }
            if (record.Stage < 1)
            {
                Log.Error($"Saved item skipped: {type} has stage {record.Stage}, stages start at 1 (cell {record.CellIndex}).");
                continue;
            }
            if (record.CellIndex < 0 || record.CellIndex >= _mergePlatform.Cells.Count)
            {
                Log.Error($"Saved item skipped: {type} stage {record.Stage} names cell {record.CellIndex}, the board has cells 0 to {_mergePlatform.Cells.Count - 1}.");
                continue;
            }
            var cell = _mergePlatform.GetCellByIndex(record.CellIndex);
            if (!cell.IsFree)
            {
                Log.Error($"Saved item skipped: cell {record.CellIndex} already holds an item ({type} stage {record.Stage}).");
                continue;
            }
            if (cell.ItemType != ItemType.Default && cell.ItemType != type)
            {
                Log.Error($"Saved item skipped: {type} cannot stand on the {cell.ItemType} slot (cell {record.CellIndex}).");
                continue;
            }
            _itemsSpawner.SpawnItemOnCell(type, record.Stage, record.CellIndex);
        }
    }
}
