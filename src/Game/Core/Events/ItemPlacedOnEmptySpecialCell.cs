using Core.Gameplay;

namespace Core.Events;

/// <summary>An item went onto a part cell that held nothing; follows <see cref="ItemPlacedOnSpecialCell"/>.</summary>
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
