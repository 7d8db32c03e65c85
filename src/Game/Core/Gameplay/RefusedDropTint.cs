using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// While an item is dragged, looks where it would land if let go now (straight down from the item, as the drop
/// does) and turns that cell red when the release rules would send the item home instead: a part slot of another
/// type, a taken slot under the car, or an item that is not its twin. The cell gets its own look back as soon as
/// the item moves on or is let go.
/// </summary>
/// <remarks>Runs after the drag has moved the item this frame, so the red follows the item, not the finger.</remarks>
public sealed class RefusedDropTint : Component
{
    private readonly DragAndDrop _dragAndDrop;
    private readonly DragReleaseHandler _rules;
    private readonly MergePlatform _mergePlatform;
    private Cell? _refused;

    public RefusedDropTint(DragAndDrop dragAndDrop, DragReleaseHandler rules, MergePlatform mergePlatform)
    {
        _dragAndDrop = dragAndDrop ?? throw new ArgumentNullException(nameof(dragAndDrop));
        _rules = rules ?? throw new ArgumentNullException(nameof(rules));
        _mergePlatform = mergePlatform ?? throw new ArgumentNullException(nameof(mergePlatform));
    }

    /// <summary>The cell shown red now, or null.</summary>
    public Cell? RefusedCell => _refused;

    protected override void OnFrame() => Show(Target());

    protected override void OnDisabled() => Show(null);

    // The cell that would refuse the dragged item if it were let go now, or null.
    private Cell? Target()
    {
        var item = _dragAndDrop.DraggedItem;
        if (item == null || !_dragAndDrop.Enabled || item.IsDestroyed) return null;
        if (!_dragAndDrop.HitUnder(item.Transform.Position, out RaycastHit hit)) return null;
        if (DragAndDrop.Cell(hit, out var cell)) return DragReleaseHandler.Accepts(item, cell) ? null : cell;
        if (hit.SceneObject.GetComponent<Car>() == null || _rules.AcceptsOnCar(item)) return null;
        // Over the car the slot of the item's type is what refuses it.
        return _mergePlatform.GetSpecialCell(item.ItemConfig.ItemType);
    }

    private void Show(Cell? cell)
    {
        if (ReferenceEquals(cell, _refused)) return;
        Tint(_refused, false);
        _refused = cell;
        Tint(_refused, true);
    }

    private static void Tint(Cell? cell, bool refused)
    {
        if (cell == null || cell.IsDestroyed) return;
        cell.SceneObject.GetComponent<ChangeCellMaterial>()?.ShowRefused(refused);
    }
}
