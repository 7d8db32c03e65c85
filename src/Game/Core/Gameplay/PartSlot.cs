using System.Numerics;
using Core;
using Core.Gameplay;
using Scrapline.Engine.Rendering;

/// <summary>
/// One of the car's four part slots, and with it one item type: where the slot's cell stands on the board, its
/// names, the templates its items are made from, and how it looks on the board, on its items and on the car.
/// </summary>
/// <remarks>The rows live in <see cref="PartSlots"/>; nothing else knows which cell or hue belongs to which type.</remarks>
public sealed class PartSlot
{
    /// <summary>The only item type the slot's cell takes.</summary>
    public required ItemType ItemType { get; init; }

    /// <summary>The position of the slot's cell in the board's cell list.</summary>
    public required int CellIndex { get; init; }

    /// <summary>The row's place in <see cref="PartSlots.All"/>: the cells stand one after another, the wheel's first.</summary>
    public int Position => CellIndex - PartSlots.FirstCellIndex;

    /// <summary>The type's member name, as the saves and the content files write it ("MeteorDevice").</summary>
    public required string TypeName { get; init; }

    /// <summary>The slot in words, for object names ("meteor device" gives "meteor device cell").</summary>
    public required string Name { get; init; }

    /// <summary>The name of the car's part holder ("wheels": the car has four).</summary>
    public required string CarPartName { get; init; }

    /// <summary>The hue of the cell's ring and icon.</summary>
    public required Colour Hue { get; init; }

    /// <summary>Draws the cell's flat icon in the given hue, about 0.6 across, on y = 0.</summary>
    public required Action<MeshBuilder, Colour> Icon { get; init; }

    /// <summary>The templates of the type, stages 1 to 5 in order.</summary>
    public required Func<Templates, List<ItemTemplate>> TemplatesOf { get; init; }

    /// <summary>The name of that template list, for errors.</summary>
    public required string TemplatesName { get; init; }

    /// <summary>Adds the board item's model of a stage (1 to 5) under a pose, unscaled for the stage.</summary>
    public required Action<MeshBuilder, int, Matrix4x4> AddItemModel { get; init; }

    /// <summary>How far a board item is turned about +Y (radians) to show its best side to the merge camera.</summary>
    public required float ItemTurn { get; init; }

    /// <summary>The car's part model of a stage: 0 for the bare part, 1 to 4 for the fitted ones.</summary>
    public required Func<int, Mesh> BuildCarPart { get; init; }

    public override string ToString() => $"{TypeName} slot (cell {CellIndex})";
}
