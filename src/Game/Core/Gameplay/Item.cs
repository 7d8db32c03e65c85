using System.Globalization;
using Core.Events;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;

namespace Core.Gameplay;

/// <summary>
/// One object on the merge board: its template's config, its stage, the cell it belongs to, and the glide and bounce
/// it plays when it is placed. <see cref="MoveToCell"/> and <see cref="ReturnToCell"/> never change which cell holds
/// it; <see cref="PlaceOn"/> is the one step that does, after the glide, so a special cell's notices go out before
/// the cell is marked as this item's.
/// </summary>
public class Item : Component
{
    /// <summary>How long the glide to a cell takes.</summary>
    public const float MoveDuration = 0.15f;

    /// <summary>Real seconds after a placement before the settle bounce starts.</summary>
    public const float SettleDelay = 0.15f;

    /// <summary>Where the settle bounce ends on a special cell: fitted parts stand out a little.</summary>
    public const float SpecialCellSize = 1.25f;

    /// <summary>Where the settle bounce ends on an ordinary cell.</summary>
    public const float OrdinaryCellSize = 1f;

    private const float SquashSize = 0.98f;
    private const float SquashDuration = 0.1f;
    private const float SettleDuration = 0.12f;

    private ItemConfig? _itemConfig;

    // Cached so that placing an item does not build delegates every time.
    private readonly Action _bounceOnSpecialCell;
    private readonly Action _bounceOnOrdinaryCell;
    private readonly Action _settleToSpecialCellSize;
    private readonly Action _settleToOrdinaryCellSize;

    private WorldLabel? _stageText;

    public Item()
    {
        _bounceOnSpecialCell = () => PlayPlaceAnimation(SpecialCellSize);
        _bounceOnOrdinaryCell = () => PlayPlaceAnimation(OrdinaryCellSize);
        _settleToSpecialCellSize = () => SettleTo(SpecialCellSize);
        _settleToOrdinaryCellSize = () => SettleTo(OrdinaryCellSize);
    }

    /// <summary>A child effect object, switched on at spawn and upgrade (and never off: it plays when it turns on).</summary>
    public SceneObject? LevelUpParticleSystem;

    /// <summary>The template's config, shared by every item of the template; set by the template with the starting stage.</summary>
    public ItemConfig ItemConfig
    {
        get => _itemConfig ?? throw new InvalidOperationException($"The item on '{SceneObject?.Name}' was built without an {nameof(Gameplay.ItemConfig)}.");
        init
        {
            _itemConfig = value ?? throw new ArgumentNullException(nameof(value));
            Stage = value.ConfigStage;
        }
    }

    /// <summary>
    /// The merge identity together with the type. Equals <see cref="ItemConfig.ConfigStage"/> up to 5; above that the
    /// object stays a stage-5 template while this keeps counting.
    /// </summary>
    public int Stage { get; set; }

    /// <summary>The cell the item belongs to, or null before it is first placed.</summary>
    public Cell? Cell { get; private set; }

    /// <summary>The label over the item that shows its stage; set by the template.</summary>
    public WorldLabel? StageText
    {
        get => _stageText;
        init => _stageText = value;
    }

    public void SetCell(Cell newCell) => Cell = newCell;

    /// <summary>
    /// Puts the item on <paramref name="cell"/> for good: glides there (on a special cell, as a new fitting), then
    /// belongs to the cell and the cell to it. Whoever moves an item off another cell frees that one first.
    /// </summary>
    public void PlaceOn(Cell cell)
    {
        MoveToCell(cell);
        SetCell(cell);
        cell.SetItem(this);
    }

    /// <summary>Glides to <paramref name="cell"/>; on a special cell tells the car it was fitted, as a new fitting.</summary>
    public void MoveToCell(Cell cell) => Place(cell, newFitting: true);

    /// <summary>As <see cref="MoveToCell"/>, but on a special cell it is not a new fitting, so no fitting effect plays.</summary>
    public void ReturnToCell(Cell cell) => Place(cell, newFitting: false);

    public void Destroy() => SceneObject.Destroy();

    /// <summary>The settle bounce: a quick squash, then out to <paramref name="size"/>.</summary>
    public void PlayPlaceAnimation(float size)
    {
        if (IsDestroyed) return;
        Action settle = size == SpecialCellSize ? _settleToSpecialCellSize
            : size == OrdinaryCellSize ? _settleToOrdinaryCellSize
            : () => SettleTo(size);
        World.Tweens.Scale(Transform, SquashSize, SquashDuration).SetEase(Ease.OutBounce).OnComplete(settle);
    }

    /// <summary>Grows the item from nothing to <paramref name="scaleFactor"/>.</summary>
    public void StartScaleAnimation(float scaleFactor, float duration)
    {
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        World.Tweens.Scale(Transform, scaleFactor, duration).SetEase(Ease.InBack);
    }

    /// <summary>
    /// Switches the effect on and grows the item in over 0.5 s to the size its cell settles items at: on a part slot
    /// the slot's size, as a part fitted by hand ends. (Growing to 1 there would outlast the placement's settle bounce,
    /// which ends sooner, and leave a restored part smaller than the same part just fitted.)
    /// </summary>
    public void PlaySpawnAnimations()
    {
        LevelUpParticleSystem?.SetActive(true);
        StartScaleAnimation(Cell is { ItemType: not ItemType.Default } ? SpecialCellSize : OrdinaryCellSize, 0.5f);
    }

    public void PlayUpgradeAnimations()
    {
        if (_stageText != null) _stageText.Text = Stage.ToString(CultureInfo.InvariantCulture);
        LevelUpParticleSystem?.SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        // The item's own stage, not the template's: they differ only for an item restored above stage 5, whose
        // label would otherwise fall back to "5" at every launch.
        if (_stageText != null) _stageText.Text = Stage.ToString(CultureInfo.InvariantCulture);
    }

    private void Place(Cell cell, bool newFitting)
    {
        var tweens = World.Tweens;
        tweens.KillTarget(Transform);
        tweens.Move(Transform, cell.getItemTransform().Position, MoveDuration);
        Transform.Rotation = cell.Transform.Rotation;
        if (cell.ItemType != ItemType.Default)
        {
            tweens.DelayedCall(SettleDelay, _bounceOnSpecialCell, unscaled: true);
            EventAggregator.Post(this, new ItemPlacedOnSpecialCell(this, cell));
            if (newFitting) EventAggregator.Post(this, new ItemPlacedOnEmptySpecialCell(this, cell));
        }
        else
        {
            tweens.DelayedCall(SettleDelay, _bounceOnOrdinaryCell, unscaled: true);
        }
    }

    private void SettleTo(float size)
    {
        if (IsDestroyed) return;
        World.Tweens.Scale(Transform, size, SettleDuration).SetEase(Ease.InOutBounce);
    }

    public override string ToString() => _itemConfig == null ? "item without config" : $"{_itemConfig.ItemType} stage {Stage}";
}
