using System.Globalization;
using Core.Storage;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// The merge board: every cell in a fixed order, the free ordinary cells, the car's four special cells and the save
/// records of what stands where.
/// </summary>
/// <remarks>
/// A cell's <see cref="Cell.Index"/> is its position in <see cref="Cells"/>: saves carry the index, restoring looks the
/// cell up by position, so <see cref="SetCells"/> refuses a list where the two differ.
/// </remarks>
public class MergePlatform : Component
{
    /// <summary>The four special cells sit at positions 25 to 28 (<see cref="PartSlots"/>), so a board has at least this many cells.</summary>
    public const int MinimumCellCount = PartSlots.FirstCellIndex + PartSlots.Count;

    private readonly List<Cell> _cells = new();

    /// <summary>Every cell of the board, in board order.</summary>
    public IReadOnlyList<Cell> Cells => _cells;

    /// <summary>The free ordinary cells as of the last rebuild, in board order.</summary>
    public List<Cell> FreeCells { get; set; } = new();

    /// <summary>Gives the board its cells, in board order. Each cell's index must equal its position.</summary>
    public void SetCells(IReadOnlyList<Cell> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        if (cells.Count < MinimumCellCount)
            throw new ArgumentException($"A board needs at least {MinimumCellCount} cells (its special cells stand at 25 to 28); got {cells.Count}.", nameof(cells));
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i] ?? throw new ArgumentException($"Cell at position {i} is missing.", nameof(cells));
            if (cell.Index != i) throw new ArgumentException($"Cell at position {i} has Index {cell.Index}; the two must be equal.", nameof(cells));
        }
        for (var s = 0; s < PartSlots.Count; s++) CheckSpecial(cells, PartSlots.All[s]);
        _cells.Clear();
        _cells.AddRange(cells);
    }

    public void UpdateFreeCellList()
    {
        var free = new List<Cell>();
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (cell.IsFree && cell.ItemType == ItemType.Default) free.Add(cell);
        }
        FreeCells = free;
    }

    public bool HasFreeSpace()
    {
        UpdateFreeCellList();
        return FreeCells.Count > 0;
    }

    /// <summary>
    /// Takes the free ordinary cell that comes first in board order out of <see cref="FreeCells"/>. The cell is not
    /// marked taken: the caller sets its item at once. On a full board it logs and returns null.
    /// </summary>
    public Cell? GetFreeCell()
    {
        UpdateFreeCellList();
        if (FreeCells.Count == 0)
        {
            Log.Info("NoFreeCell - add check");
            return null;
        }
        var cell = FreeCells[0];
        FreeCells.RemoveAt(0);
        return cell;
    }

    public Cell GetCellByIndex(int cellIndex)
    {
        if ((uint)cellIndex >= (uint)_cells.Count)
            throw new ArgumentOutOfRangeException(nameof(cellIndex), cellIndex,
                $"Cell index {cellIndex} is outside the board's {_cells.Count} cells (0 to {_cells.Count - 1}).");
        return _cells[cellIndex];
    }

    /// <summary>The special cell of <paramref name="type"/>, by its fixed position; null for <c>Default</c>.</summary>
    public Cell? GetSpecialCell(ItemType type) => PartSlots.Of(type) is { } slot ? GetCellByIndex(slot.CellIndex) : null;

    public bool IsSpecialCellFree(ItemType type)
    {
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (cell.IsFree && cell.ItemType == type) return true;
        }
        return false;
    }

    public List<Item> GetItems()
    {
        var items = new List<Item>();
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (!cell.IsFree && cell.Item != null) items.Add(cell.Item);
        }
        Log.Info("GetItems: " + items.Count.ToString(CultureInfo.InvariantCulture));
        return items;
    }

    /// <summary>One record per occupied cell, in board order, with the item's own stage (which can be above 5).</summary>
    public List<ItemSaveData> GetSaveData()
    {
        var records = new List<ItemSaveData>();
        for (var i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (cell.IsFree || cell.Item == null) continue;
            records.Add(new ItemSaveData(TypeName(cell.Item.ItemConfig.ItemType), cell.Item.Stage, cell.Index));
        }
        return records;
    }

    public void Init() => UpdateFreeCellList();

    protected override void OnFirstFrame() => FreeCells = new List<Cell>();

    // Member names without the enum's reflection-backed formatting.
    private static string TypeName(ItemType type) => PartSlots.Of(type)?.TypeName ?? nameof(ItemType.Default);

    private static void CheckSpecial(IReadOnlyList<Cell> cells, PartSlot slot)
    {
        var cell = cells[slot.CellIndex];
        if (cell.ItemType != slot.ItemType)
            throw new ArgumentException($"Cell at position {slot.CellIndex} must be the {slot.ItemType} cell; it is {cell.ItemType}.", nameof(cells));
    }
}
