using Core.Gameplay;

namespace Core.Events;

/// <summary>An item went onto one of the car's part cells; posted by the item on every move or return there.</summary>
public sealed class ItemPlacedOnSpecialCell
{
    public readonly Item Item;
    public readonly Cell Cell;

    public ItemPlacedOnSpecialCell(Item item, Cell cell)
    {
        Item = item;
        Cell = cell;
    }
}
