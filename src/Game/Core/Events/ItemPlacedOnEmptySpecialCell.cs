using Core.Gameplay;

namespace Core.Events;

/// <summary>An item was moved onto a part cell as a new fitting; follows <see cref="ItemPlacedOnSpecialCell"/>.</summary>
public sealed class ItemPlacedOnEmptySpecialCell
{
    public readonly Item Item;
    public readonly Cell Cell;

    public ItemPlacedOnEmptySpecialCell(Item item, Cell cell)
    {
        Item = item;
        Cell = cell;
    }
}
