using Core.Gameplay;

namespace Core.Events;

/// <summary>A part cell was freed; posted by the cell. Only <see cref="Cell"/> is set; <see cref="Item"/> is always null.</summary>
public sealed class ItemReplacedOnSpecialCell
{
    public readonly Item? Item;
    public readonly Cell Cell;

    public ItemReplacedOnSpecialCell(Cell cell) => Cell = cell;
}
