using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;

/// <summary>
/// One reel of the roulette: a strip of <see cref="RouletteItem"/>s under <see cref="_itemsContainer"/>, slot i at local
/// height <c>_spacing × i + _selectedY − _spacing</c>. Its spin scrolls the strip down one slot per step (the bottom
/// item jumps to the top at once); once told which item to show it brings that item into slot 2 by a swap and lets it
/// come down into the selection slot, slot 1, where the reel stops.
/// </summary>
public sealed class RouletteColumn : Component
{
    public const int SelectedPosition = 1;

    internal Transform _itemsContainer = null!;
    internal float _selectedY;
    internal float _spacing = 110f;
    internal float _itemMoveTime = 0.3f;

    private float[] _itemPositions = Array.Empty<float>();
    private List<RouletteItem>? _rouletteItems;
    private RouletteItem? _selectedItem;
    private Routine? _spin;

    /// <summary>The items on the reel, in the order given to the last fill (none before the first).</summary>
    public IReadOnlyList<RouletteItem>? Items => _rouletteItems;

    /// <summary>The item the reel is to stop on, or null.</summary>
    public RouletteItem? SelectedItem => _selectedItem is { IsDestroyed: false } item ? item : null;

    /// <summary>Raised at every step of the spin, as the strip starts to move down one slot.</summary>
    public event Action<RouletteColumn>? Stepped;

    /// <summary>Raised when the spin ends with the selected item in the selection slot.</summary>
    public event Action<RouletteColumn>? CameToRest;

    /// <summary>Whether the reel's spin is running.</summary>
    public bool IsSpinning => _spin is { IsRunning: true };

    /// <summary>The local height of slot <paramref name="index"/>.</summary>
    public float SlotHeight(int index) => _spacing * index + _selectedY - _spacing;

    public void FillItems(List<RouletteItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _rouletteItems = items;
        _itemPositions = new float[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.Position = i;
            item.Transform.SetParent(_itemsContainer, keepWorldPose: true);
            _itemPositions[i] = SlotHeight(i);
            item.Transform.LocalPosition = new Vector3(0, _itemPositions[i], 0);
            // An item 1.4 slots from the selection slot has left the reel's window.
            item.SetWindow(_selectedY, _spacing * 1.4f);
        }
    }

    public void StartMovingItems() => _spin = StartRoutine(Spin());

    public void SelectItem(ItemType type, int stage)
    {
        _selectedItem = null;
        if (_rouletteItems == null) return;
        for (var i = 0; i < _rouletteItems.Count; i++)
        {
            var item = _rouletteItems[i];
            if (item.IsDestroyed || item.Type != type || item.Stage != stage) continue;
            _selectedItem = item;
            return;
        }
    }

    public void Clear()
    {
        // A spin left running would step over nothing, and a later start would give the reel a second one.
        _spin?.Stop();
        _spin = null;
        if (_rouletteItems != null)
        {
            for (var i = 0; i < _rouletteItems.Count; i++)
            {
                var item = _rouletteItems[i];
                if (item != null && !item.IsDestroyed) item.SceneObject.Destroy();
                else Log.Error("Null reference found in _rouletteItems list.");
            }
            _rouletteItems.Clear();
        }
        _selectedItem = null;
    }

    private IEnumerator<RoutineWait> Spin()
    {
        var items = _rouletteItems;
        if (items == null || items.Count == 0) yield break;
        while (true)
        {
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var item = items[i];
                var next = item.Position == 0 ? count - 1 : item.Position - 1;
                item.Position = next;
                var target = new Vector3(0, _itemPositions[next], 0);
                if (next == count - 1) item.Transform.LocalPosition = target;
                else World.Tweens.MoveLocal(item.Transform, target, _itemMoveTime).SetEase(Ease.Linear);
            }
            Stepped?.Invoke(this);
            yield return RoutineWait.Seconds(_itemMoveTime);
            // Routines run before tweens in a frame: the step's moves are finished here, so a swap or the next step
            // starts from the slots and is never overwritten by a move's last frame.
            for (var i = 0; i < count; i++) World.Tweens.KillTarget(items[i].Transform, complete: true);

            var selected = SelectedItem;
            if (selected == null) continue;
            if (selected.Position == SelectedPosition)
            {
                CameToRest?.Invoke(this);
                yield break;
            }
            SwapIntoSlotTwo(selected, items);
        }
    }

    // Puts the selected item into slot 2 at once, trading places with the item there, so the next step lands it.
    private void SwapIntoSlotTwo(RouletteItem selected, List<RouletteItem> items)
    {
        RouletteItem? other = null;
        for (var i = 0; i < items.Count; i++)
            if (items[i].Position == 2) { other = items[i]; break; }
        if (other == null) return;
        var selectedLocal = selected.Transform.LocalPosition;
        var otherLocal = other.Transform.LocalPosition;
        other.Transform.LocalPosition = otherLocal with { Y = _itemPositions[selected.Position] };
        selected.Transform.LocalPosition = selectedLocal with { Y = _itemPositions[2] };
        (selected.Position, other.Position) = (other.Position, selected.Position);
    }
}
