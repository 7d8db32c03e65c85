using Core.Events;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// One square of the merge board. An ordinary cell (<see cref="ItemType"/> <c>Default</c>) takes any item; a special
/// cell takes only items of its type, and what stands there counts as fitted to the car.
/// </summary>
/// <remarks>
/// Neither <see cref="SetItem"/> nor <see cref="Free"/> looks at the state it starts from: freeing a free special
/// cell tells the car again that its slot is empty, which the listeners take in their stride.
/// </remarks>
public class Cell : Component
{
    /// <summary><c>Default</c> for an ordinary cell; the accepted type for a special cell.</summary>
    public ItemType ItemType;

    /// <summary>True while no item is set on the cell.</summary>
    public bool IsFree = true;

    private int _index;
    private Transform? _itemTransform;
    private Item? _item;

    /// <summary>Raised after an item is set on the cell.</summary>
    public event Action? ItemSeted;

    /// <summary>Raised after the cell is freed.</summary>
    public event Action? ItemUnseted;

    /// <summary>The cell's position in the board's cell list, as written to the save records.</summary>
    public int Index
    {
        get => _index;
        init => _index = value;
    }

    /// <summary>Where an item on this cell stands; the cell's own transform until the builder gives an anchor.</summary>
    public Transform ItemAnchor
    {
        get => getItemTransform();
        init => _itemTransform = value;
    }

    /// <summary>The item set on the cell, or null.</summary>
    public Item? Item => _item;

    public void SetItem(Item item)
    {
        _item = item;
        IsFree = false;
        ItemSeted?.Invoke();
    }

    public void Free()
    {
        _item = null;
        IsFree = true;
        ItemUnseted?.Invoke();
        if (ItemType != ItemType.Default) EventAggregator.Post(this, new ItemReplacedOnSpecialCell(this));
    }

    public Transform getItemTransform() => _itemTransform ?? Transform;

    public override string ToString() => ItemType == ItemType.Default ? $"cell {_index}" : $"cell {_index} ({ItemType})";
}
