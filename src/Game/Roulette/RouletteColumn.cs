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
/// <remarks>
/// What the player sees is drawn over those steps, which stay exactly as they are: the drawn strip runs
/// <see cref="Lead"/> slots ahead of the reel's own slots until the reel stops, so the slots that the jump to the top
/// and the swap into slot 2 touch are out of sight above the drum; the items that jumped to the top are drawn carrying
/// on down below slot 0 instead, as the bottom of a turning drum; and when the swap takes an item from a place in
/// sight, the item put there wears its look until it has left the drum. Once the reel has stopped, the drawn strip
/// eases those slots down into place with a little overshoot, leaving the selected item in the frame.
/// </remarks>
public sealed class RouletteColumn : Component
{
    public const int SelectedPosition = 1;

    internal Transform _itemsContainer = null!;
    internal float _selectedY;
    internal float _spacing = 110f;
    internal float _itemMoveTime = 0.3f;

    // The drum's look: half its height (the middle is the selection slot), the caps over its ends and the pictures' size.
    internal float _drumHalfHeight = 110f;
    internal float _capHeight = 30f;
    internal float _pictureSize = 84f;

    /// <summary>Slots the drawn strip runs ahead of the reel's own while it spins.</summary>
    public const int Lead = 2;

    /// <summary>The smallest a picture is drawn, at the ends of the drum.</summary>
    public const float EdgeScale = 0.85f;

    private float[] _itemPositions = Array.Empty<float>();
    private List<RouletteItem>? _rouletteItems;
    private RouletteItem? _selectedItem;
    private Routine? _spin;
    private double _stoppedAt = -1;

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

    /// <summary>Seconds the drawn strip takes to ease into place once the reel has stopped.</summary>
    /// <remarks>As long as makes it leave at the speed the spin ran at, so the stop has no jolt.</remarks>
    public float SettleSeconds => SettleEaseStartSlope * Lead * _itemMoveTime;

    // The out-back ease's slope at its start.
    private static readonly float SettleEaseStartSlope = Easing.Evaluate(Ease.OutBack, 1e-3f) / 1e-3f;

    public void FillItems(List<RouletteItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _rouletteItems = items;
        _stoppedAt = -1;
        _itemPositions = new float[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.Position = i;
            item.Transform.SetParent(_itemsContainer, keepWorldPose: true);
            _itemPositions[i] = SlotHeight(i);
            item.Transform.LocalPosition = new Vector3(0, _itemPositions[i], 0);
        }
        Draw();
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
        _stoppedAt = -1;
    }

    protected override void OnAfterFrame() => Draw();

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
                _stoppedAt = World.Clock.Time;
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
        // Where the selected item is in sight, the one taking its place looks like it until it has left the drum.
        if (other != selected && selected.DrawnOpacity > 0f) other.WearLookOf(selected);
        var selectedLocal = selected.Transform.LocalPosition;
        var otherLocal = other.Transform.LocalPosition;
        other.Transform.LocalPosition = otherLocal with { Y = _itemPositions[selected.Position] };
        selected.Transform.LocalPosition = selectedLocal with { Y = _itemPositions[2] };
        (selected.Position, other.Position) = (other.Position, selected.Position);
    }

    // Draws every item where the player sees it: its own height while it is above slot 0, or carrying on down below
    // slot 0 for the few that last jumped to the top; all of it shifted by the lead, and faded and shrunk toward the
    // drum's ends.
    private void Draw()
    {
        var items = _rouletteItems;
        if (items == null || items.Count == 0) return;
        var count = items.Count;
        // How far this step has still to go: the item bound for slot 0 is on its way down from slot 1.
        var phase = 0f;
        for (var i = 0; i < count; i++)
            if (items[i] is { IsDestroyed: false, Position: 0 } bottom) phase = bottom.Transform.LocalPosition.Y - SlotHeight(0);
        var wrapped = Math.Clamp(count - 3, 0, Lead + 2);
        var lift = Lift();
        var clear = _drumHalfHeight - _pictureSize / 2;
        var gone = _drumHalfHeight + _capHeight - _pictureSize / 2;
        for (var i = 0; i < count; i++)
        {
            var item = items[i];
            if (item == null || item.IsDestroyed) continue;
            var local = item.Position >= count - wrapped ? SlotHeight(item.Position - count) + phase : item.Transform.LocalPosition.Y;
            var height = local - _selectedY + lift;
            var distance = MathF.Abs(height);
            var opacity = 1f - Math.Clamp((distance - clear) / (gone - clear), 0f, 1f);
            item.Draw(_selectedY, height, opacity, 1f - (1f - EdgeScale) * Math.Clamp(distance / _drumHalfHeight, 0f, 1f));
            if (opacity <= 0f) item.WearOwnLook();
        }
    }

    // The drawn strip's lead over the reel's slots: all of it until the reel stops, then easing out to nothing.
    private float Lift()
    {
        var full = Lead * _spacing;
        if (_stoppedAt < 0) return full;
        var t = (float)(World.Clock.Time - _stoppedAt) / SettleSeconds;
        return t >= 1f ? 0f : full * (1f - Easing.Evaluate(Ease.OutBack, t));
    }
}
