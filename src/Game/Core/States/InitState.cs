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
        PlaceRewardInFlight();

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
    /// The reward of the last level's end, when the game was stopped before it reached the board: placed now if the
    /// saved level shows that end was saved (a win: the level after the one won; a loss: the same level), never on
    /// level 1, whose board is the start set. Whatever the outcome the entry goes, in the same preference write that
    /// stores the board, so it is never placed twice.
    /// </summary>
    public void PlaceRewardInFlight()
    {
        if (!RewardInFlight.IsWaiting) return;
        var level = _levelProgression.CurrentLevel.Value;
        var entry = RewardInFlight.Read(new StorageManager(SavingPlace.KeyValueStore).Load(RewardInFlight.Key, null), _itemsSpawner.TemplateOf);
        if (entry == null)
        {
            // The reader has told what was wrong with it.
        }
        else if (level == 1)
        {
            Log.Info($"The reward that had not reached the board ({entry.Describe()}) is not placed: level 1 starts with its own set");
        }
        else if (entry.Level != level)
        {
            Log.Info($"The reward that had not reached the board ({entry.Describe()}) belongs to the end of a level that was not saved " +
                     $"(it was for level {entry.Level}, the saved level is {level}); not placed");
        }
        else
        {
            _itemsSpawner.SpawnItems(entry.Items);
            Log.Info($"Placed the reward that had not reached the board when the game stopped: {entry.Describe()}");
        }
        BoardSave.Write(_mergePlatform);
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
            if (!ItemSaveDataJson.TryParseItemType(record.ItemType, out var type))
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
