using Core.Gameplay;

namespace Core.Events;

// The three notices of the car's part cells, posted by the items and the cells of the merge board.

/// <summary>An item went onto one of the car's part cells.</summary>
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

/// <summary>A part cell was freed. Only <see cref="Cell"/> is set; <see cref="Item"/> is always null.</summary>
public sealed class ItemReplacedOnSpecialCell
{
    public readonly Item? Item;
    public readonly Cell Cell;

    public ItemReplacedOnSpecialCell(Cell cell) => Cell = cell;
}
