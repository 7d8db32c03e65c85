using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Core.States;
using Scrapline.Scene;

namespace Scrapline.Game.Tests.Hardening;

/// <summary>
/// Keeps the books on the board frame by frame, and says what is wrong the moment it goes wrong:
/// every item in the scene stands on exactly one cell and that cell holds it, and at rest on its anchor; a cell is free
/// exactly when it holds no item; a part cell holds only its own type; and the board's worth per type (the sum of 2^(stage − 1), which a merge
/// keeps) changes only when an end state hands out its reward, by exactly the reward's items that found a free cell.
/// </summary>
internal sealed class BoardLedger : IDisposable
{
    private readonly GameScene _scene;
    private readonly List<Item> _sceneItems = new();
    private readonly HashSet<Item> _seen = new();
    private readonly Action<object, BoardChanged> _onBoardChanged;
    private readonly Action<Item> _onDragged;
    private readonly Action<Item> _onReleased;
    private Item? _dragged;
    private readonly List<List<(ItemType Type, int Stage)>> _universalRewards;
    private Dictionary<ItemType, long> _worth;
    private int _freeOrdinary;
    private int _drops;
    private GameplayStates? _state;
    private int _lastRunLevel;
    private bool _rewardSeen;

    public BoardLedger(GameScene scene)
    {
        _scene = scene;
        _onBoardChanged = (_, _) =>
        {
            _drops++;
            Drops++;
        };
        EventAggregator.Subscribe(_onBoardChanged);
        _onDragged = item => _dragged = item;
        _onReleased = _ => _dragged = null;
        scene.DragAndDrop.ItemDragged += _onDragged;
        scene.DragAndDrop.ItemReleased += _onReleased;
        var tables = Scrapline.Scene.Content.RewardContent.Load(scene.Templates);
        _universalRewards = tables.WinUniversalRewards.Select(r => Describe(r.Items)).ToList();
        _worth = Worth();
        _freeOrdinary = FreeOrdinary();
    }

    /// <summary>Drops that changed the board so far (merges, moves and fittings).</summary>
    public int Drops { get; private set; }

    /// <summary>Rewards handed out so far, and how many of their items found a cell.</summary>
    public int Rewards { get; private set; }

    public int RewardItems { get; private set; }

    /// <summary>Checks the board after a frame in <paramref name="state"/>; returns what is wrong, or null.</summary>
    public string? Check(GameplayStates? state, int level)
    {
        var problem = CheckCells() ?? CheckWorth(state);
        if (state != _state)
        {
            if (_state is GameplayStates.Finish or GameplayStates.Failed && !_rewardSeen && _freeOrdinary > 0 && Reward().Count > 0)
                problem ??= $"{_state} ended without handing out its reward ({_freeOrdinary} free cells)";
            _rewardSeen = false;
            _state = state;
        }
        if (state == GameplayStates.RunnerStage) _lastRunLevel = level;
        _freeOrdinary = FreeOrdinary();
        _drops = 0;
        return problem;
    }

    public void Dispose()
    {
        EventAggregator.Unsubscribe(_onBoardChanged);
        _scene.DragAndDrop.ItemDragged -= _onDragged;
        _scene.DragAndDrop.ItemReleased -= _onReleased;
    }

    private string? CheckCells()
    {
        _seen.Clear();
        foreach (var cell in _scene.MergePlatform.Cells)
        {
            var item = cell.Item;
            if (cell.IsFree != (item == null)) return $"{cell} is {(cell.IsFree ? "free" : "taken")} with item {item?.ToString() ?? "none"}";
            if (item == null) continue;
            if (item.IsDestroyed) return $"{cell} holds the destroyed {item}";
            if (!_seen.Add(item)) return $"{item} stands on two cells";
            if (item.Cell != cell) return $"{item} on {cell} thinks it stands on {item.Cell}";
            if (cell.ItemType != ItemType.Default && cell.ItemType != item.ItemConfig.ItemType) return $"the {cell.ItemType} cell {cell} holds {item}";
            // Once its glide is over, an item that is not in the finger stands on its cell's anchor.
            if (item == _dragged || item.World.Tweens.IsTweening(item.Transform)) continue;
            var offset = Vector3.Distance(item.Transform.Position, cell.getItemTransform().Position);
            if (offset > 0.01f) return $"{item} rests {offset:0.###} away from the anchor of {cell}";
        }
        _sceneItems.Clear();
        _scene.LevelObjects.ItemsHolder!.GetComponentsInChildren(_sceneItems);
        foreach (var item in _sceneItems)
            if (!item.IsDestroyed && !_seen.Contains(item)) return $"{item} stands on no cell (its cell says {item.Cell?.Item?.ToString() ?? "none"})";
        return null;
    }

    private string? CheckWorth(GameplayStates? state)
    {
        var worth = Worth();
        var before = _worth;
        _worth = worth;
        var delta = Delta(before, worth);
        if (delta.Count == 0) return null;
        var change = string.Join(", ", delta.Select(d => $"{d.Key} {d.Value:+#;-#}"));
        if (state is not (GameplayStates.Finish or GameplayStates.Failed)) return $"the board's worth changed by {change} in {state?.ToString() ?? "no state"}";
        if (_rewardSeen) return $"the board's worth changed by {change} after {state}'s reward was handed out";
        _rewardSeen = true;

        // The reward takes the first free ordinary cells; a drop in the same frame can free or take one more.
        var reward = Reward();
        var candidates = _lastRunLevel > RewardManager.LastTabledLevel ? _universalRewards : [Describe(reward)];
        var slack = _drops > 0 ? 1 : 0;
        foreach (var items in candidates)
        {
            for (var placed = Math.Max(0, Math.Min(items.Count, _freeOrdinary - slack)); placed <= Math.Min(items.Count, _freeOrdinary + slack); placed++)
            {
                if (!SameDelta(delta, items.Take(placed))) continue;
                Rewards++;
                RewardItems += placed;
                return null;
            }
        }
        return $"{state} changed the board's worth by {change}; its reward of level {_lastRunLevel} is "
            + $"{string.Join(", ", Describe(reward).Select(i => $"{i.Type} {i.Stage}"))} with {_freeOrdinary} free cells";
    }

    private List<ItemTemplate> Reward() =>
        _lastRunLevel is >= 1 and <= RewardManager.LastTabledLevel ? _scene.RewardManager.GetLevelWinReward(_lastRunLevel) : [];

    private static bool SameDelta(Dictionary<ItemType, long> delta, IEnumerable<(ItemType Type, int Stage)> items)
    {
        var sum = new Dictionary<ItemType, long>();
        foreach (var (type, stage) in items) sum[type] = sum.GetValueOrDefault(type) + (1L << (stage - 1));
        return sum.Count == delta.Count && sum.All(s => delta.TryGetValue(s.Key, out var d) && d == s.Value);
    }

    private static Dictionary<ItemType, long> Delta(Dictionary<ItemType, long> before, Dictionary<ItemType, long> after)
    {
        var delta = new Dictionary<ItemType, long>();
        foreach (var type in before.Keys.Union(after.Keys))
        {
            var d = after.GetValueOrDefault(type) - before.GetValueOrDefault(type);
            if (d != 0) delta[type] = d;
        }
        return delta;
    }

    private Dictionary<ItemType, long> Worth()
    {
        var worth = new Dictionary<ItemType, long>();
        foreach (var cell in _scene.MergePlatform.Cells)
            if (cell.Item is { } item) worth[item.ItemConfig.ItemType] = worth.GetValueOrDefault(item.ItemConfig.ItemType) + (1L << (item.Stage - 1));
        return worth;
    }

    private int FreeOrdinary()
    {
        var n = 0;
        foreach (var cell in _scene.MergePlatform.Cells)
            if (cell.IsFree && cell.ItemType == ItemType.Default) n++;
        return n;
    }

    private static List<(ItemType Type, int Stage)> Describe(List<ItemTemplate> items) =>
        items.Select(i => (i.ItemConfig.ItemType, i.ItemConfig.ConfigStage)).ToList();
}
