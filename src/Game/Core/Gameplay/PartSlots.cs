namespace Core.Gameplay;

/// <summary>
/// The car's four part slots, one row per item type, in the order their cells stand on the board: Wheel on cell 25,
/// Gun on 26, Shield on 27, MeteorDevice on 28. The board, the spawner, the release rules, the templates and the
/// content files look a slot up here; the scene builder's looks of each slot follow the same rows.
/// </summary>
public static class PartSlots
{
    /// <summary>The rows in board order, cell 25 first.</summary>
    public static readonly IReadOnlyList<PartSlot> All = new PartSlot[]
    {
        new()
        {
            ItemType = ItemType.Wheel, CellIndex = 25, TypeName = nameof(ItemType.Wheel), Name = "wheel",
            TemplatesOf = static t => t.WheelItemTemplates, TemplatesName = nameof(Templates.WheelItemTemplates),
        },
        new()
        {
            ItemType = ItemType.Gun, CellIndex = 26, TypeName = nameof(ItemType.Gun), Name = "gun",
            TemplatesOf = static t => t.GunItemTemplates, TemplatesName = nameof(Templates.GunItemTemplates),
        },
        new()
        {
            ItemType = ItemType.Shield, CellIndex = 27, TypeName = nameof(ItemType.Shield), Name = "shield",
            TemplatesOf = static t => t.ShieldItemTemplates, TemplatesName = nameof(Templates.ShieldItemTemplates),
        },
        new()
        {
            ItemType = ItemType.MeteorDevice, CellIndex = 28, TypeName = nameof(ItemType.MeteorDevice), Name = "meteor device",
            TemplatesOf = static t => t.MeteorItemTemplates, TemplatesName = nameof(Templates.MeteorItemTemplates),
        },
    };

    /// <summary>The board position of the first slot's cell; the four stand one after another.</summary>
    public const int FirstCellIndex = 25;

    /// <summary>How many slots the car has.</summary>
    public const int Count = 4;

    /// <summary>The four types' names for messages: "Shield, Gun, MeteorDevice or Wheel".</summary>
    public const string TypeNames = "Shield, Gun, MeteorDevice or Wheel";

    // By the enum's value; Default (0) and unknown values have no row.
    private static readonly PartSlot?[] ByType = BuildByType();

    /// <summary>The slot of <paramref name="type"/>; null for <c>Default</c> or a value that is no item type.</summary>
    public static PartSlot? Of(ItemType type) => (uint)type < (uint)ByType.Length ? ByType[(int)type] : null;

    /// <summary>The slot whose cell is at board position <paramref name="cellIndex"/>; null for an ordinary cell.</summary>
    public static PartSlot? AtCell(int cellIndex)
    {
        var slot = cellIndex - FirstCellIndex;
        return (uint)slot < Count ? All[slot] : null;
    }

    /// <summary>The slot whose type is named exactly <paramref name="typeName"/> ("Gun"); null for any other text.</summary>
    public static PartSlot? Named(string? typeName)
    {
        for (var i = 0; i < All.Count; i++)
            if (string.Equals(All[i].TypeName, typeName, StringComparison.Ordinal)) return All[i];
        return null;
    }

    private static PartSlot?[] BuildByType()
    {
        var byType = new PartSlot?[(int)ItemType.Wheel + 1];
        for (var i = 0; i < All.Count; i++)
        {
            var slot = All[i];
            if (slot.CellIndex != FirstCellIndex + i)
                throw new InvalidOperationException($"{slot} stands out of line: slot {i} belongs on cell {FirstCellIndex + i}.");
            byType[(int)slot.ItemType] = slot;
        }
        return byType;
    }
}
