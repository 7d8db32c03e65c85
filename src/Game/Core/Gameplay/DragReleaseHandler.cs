using Core.Events;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// The one place where a drop changes the board: two equal items merge, an item moves to a free cell it may stand
/// on or is fitted through the car, and anything else flies back to its own cell. There is no swap. A drop that
/// changed the board ends with one <see cref="BoardChanged"/>.
/// </summary>
/// <remarks>
/// The merge identity is the item's type and <see cref="Item.Stage"/>; the template's stage plays no part, so two
/// stage-7 items (stage-5 objects) merge too. A drop on the car is followed by a drop on nothing (the drag source
/// reports both), so a fitted item is sent to its cell twice: the second glide replays the placement effects and
/// changes no state.
/// </remarks>
public class DragReleaseHandler : Component
{
    private readonly DragAndDrop _dragAndDrop;
    private readonly MergePlatform _mergePlatform;
    private ItemsSpawner? _itemsSpawner;

    public DragReleaseHandler(DragAndDrop dragAndDrop, MergePlatform mergePlatform)
    {
        _dragAndDrop = dragAndDrop ?? throw new ArgumentNullException(nameof(dragAndDrop));
        _mergePlatform = mergePlatform ?? throw new ArgumentNullException(nameof(mergePlatform));
    }

    /// <summary>Called by the container with the spawner that performs the upgrades.</summary>
    public void Construct(ItemsSpawner itemsSpawner) => _itemsSpawner = itemsSpawner;

    /// <summary>A drop over a taken cell: back home when it is its own cell or unequal, a merge when equal.</summary>
    public void OnReleasedOnItem(Item draggedObject, Item objectUnder)
    {
        var home = HomeCell(draggedObject);
        if (ReferenceEquals(draggedObject, objectUnder))
        {
            draggedObject.ReturnToCell(home);
            return;
        }
        if (!AreTwins(draggedObject, objectUnder))
        {
            draggedObject.MoveToCell(home);
            return;
        }
        var spawner = _itemsSpawner ?? throw new InvalidOperationException($"{nameof(DragReleaseHandler)} was not given its {nameof(ItemsSpawner)} through {nameof(Construct)}.");
        EventAggregator.Post(this, new ItemsMerged());
        spawner.UpgradeItem(objectUnder);
        home.Free();
        draggedObject.Destroy();
        EventAggregator.Post(this, BoardChanged.Instance);
    }

    /// <summary>A drop over a free cell: moves there when the cell takes its type, otherwise back home.</summary>
    public void OnReleasedOnCell(Item draggedObject, Cell newCell)
    {
        var home = HomeCell(draggedObject);
        if (newCell.IsFree && Takes(newCell, draggedObject))
        {
            home.Free();
            draggedObject.PlaceOn(newCell);
            EventAggregator.Post(this, BoardChanged.Instance);
            return;
        }
        draggedObject.MoveToCell(home);
    }

    /// <summary>A drop over the car is a drop over the special cell of the item's type (never a merge there).</summary>
    public void OnReleasedOnCar(Item draggedObject)
    {
        var specialCell = _mergePlatform.GetSpecialCell(draggedObject.ItemConfig.ItemType)
            ?? throw new InvalidOperationException($"The board has no special cell for {draggedObject}.");
        OnReleasedOnCell(draggedObject, specialCell);
    }

    public void OnReleasedOnNothing(Item draggedObject) => draggedObject.MoveToCell(HomeCell(draggedObject));

    /// <summary>
    /// Whether the rules above would take <paramref name="draggedObject"/> if it were dropped over
    /// <paramref name="target"/> now: a merge, a move or a fitting there, or its own cell, where it simply stays.
    /// False is a refused drop, one that sends it flying home: a part cell of another type, or a taken cell whose
    /// item is not its twin.
    /// </summary>
    public static bool Accepts(Item draggedObject, Cell target)
    {
        if (target.IsFree) return Takes(target, draggedObject);
        var under = target.Item;
        if (under == null || ReferenceEquals(under, draggedObject)) return true;
        return AreTwins(under, draggedObject);
    }

    /// <summary>
    /// The merge identity: whether <paramref name="a"/> and <paramref name="b"/> are twins that merge when one is
    /// dropped on the other, the same type at the same <see cref="Item.Stage"/>.
    /// </summary>
    public static bool AreTwins(Item a, Item b) => a.Stage == b.Stage && a.ItemConfig.ItemType == b.ItemConfig.ItemType;

    // An ordinary cell takes any item; a part cell only its own type.
    private static bool Takes(Cell cell, Item item) => cell.ItemType == ItemType.Default || cell.ItemType == item.ItemConfig.ItemType;

    /// <summary>
    /// Whether a drop over the car would take <paramref name="draggedObject"/>: its part cell is free, or it already
    /// stands there. A taken part cell refuses it, even for its twin (there is no merge on the car).
    /// </summary>
    public bool AcceptsOnCar(Item draggedObject)
    {
        var specialCell = _mergePlatform.GetSpecialCell(draggedObject.ItemConfig.ItemType);
        return specialCell != null && (specialCell.IsFree || ReferenceEquals(specialCell.Item, draggedObject));
    }

    protected override void OnFirstFrame()
    {
        _dragAndDrop.ReleasedOnNothing += OnReleasedOnNothing;
        _dragAndDrop.ReleasedOnCell += OnReleasedOnCell;
        _dragAndDrop.ReleasedOnItem += OnReleasedOnItem;
        _dragAndDrop.ReleasedOnCar += OnReleasedOnCar;
    }

    private static Cell HomeCell(Item item) =>
        item.Cell ?? throw new InvalidOperationException($"{item} was dropped but belongs to no cell; items are placed through the spawner.");
}
