namespace Core.Gameplay;

/// <summary>
/// One of the car's four part slots, and with it one item type: where the slot's cell stands on the board, its
/// names and the templates its items are made from.
/// </summary>
/// <remarks>
/// The rows live in <see cref="PartSlots"/>; nothing else knows which cell belongs to which type. How a slot looks
/// (its hue, its icon, its models) is the scene builder's, in <c>Scrapline.Scene.Models.PartLooks</c>.
/// </remarks>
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

    /// <summary>The templates of the type, stages 1 to 5 in order.</summary>
    public required Func<Templates, List<ItemTemplate>> TemplatesOf { get; init; }

    /// <summary>The name of that template list, for errors.</summary>
    public required string TemplatesName { get; init; }

    public override string ToString() => $"{TypeName} slot (cell {CellIndex})";
}
