using System.Numerics;
using Scrapline.Scene.Models;
using static Scrapline.Engine.Rendering.MeshBuilder;

/// <summary>
/// The car's four part slots, one row per item type, in the order their cells stand on the board: Wheel on cell 25,
/// Gun on 26, Shield on 27, MeteorDevice on 28. The board, the spawner, the release rules, the templates, the
/// content files and the models all look a slot up here.
/// </summary>
public static class PartSlots
{
    /// <summary>The rows in board order, cell 25 first.</summary>
    public static readonly IReadOnlyList<PartSlot> All = new PartSlot[]
    {
        new()
        {
            ItemType = ItemType.Wheel, CellIndex = 25, TypeName = nameof(ItemType.Wheel), Name = "wheel", CarPartName = "wheels",
            Hue = ModelPalette.WheelSlotHue, Icon = CellModels.WheelIcon,
            TemplatesOf = static t => t.WheelItemTemplates, TemplatesName = nameof(Core.Templates.WheelItemTemplates),
            AddItemModel = WheelModel.Add,
            // The wheel's tipped rim faces the camera, a little from the right.
            ItemTurn = -0.35f,
            BuildCarPart = CarModel.BuildWheels,
        },
        new()
        {
            ItemType = ItemType.Gun, CellIndex = 26, TypeName = nameof(ItemType.Gun), Name = "gun", CarPartName = "gun",
            Hue = ModelPalette.GunHue, Icon = CellModels.GunIcon,
            TemplatesOf = static t => t.GunItemTemplates, TemplatesName = nameof(Core.Templates.GunItemTemplates),
            // The gun's long barrels would reach into the next cell at full size.
            AddItemModel = static (b, stage, root) => GunModel.Add(b, stage, Pose(Vector3.Zero, scale: new Vector3(0.84f)) * root),
            // Barrels point to the right and a little towards the camera, so their whole length shows.
            ItemTurn = -1.9f,
            BuildCarPart = CarModel.BuildGun,
        },
        new()
        {
            ItemType = ItemType.Shield, CellIndex = 27, TypeName = nameof(ItemType.Shield), Name = "shield", CarPartName = "shield",
            Hue = ModelPalette.ShieldHue, Icon = CellModels.ShieldIcon,
            TemplatesOf = static t => t.ShieldItemTemplates, TemplatesName = nameof(Core.Templates.ShieldItemTemplates),
            AddItemModel = ShieldModel.Add,
            ItemTurn = 0.25f,
            BuildCarPart = CarModel.BuildShield,
        },
        new()
        {
            ItemType = ItemType.MeteorDevice, CellIndex = 28, TypeName = nameof(ItemType.MeteorDevice), Name = "meteor device", CarPartName = "meteor device",
            Hue = ModelPalette.MeteorHue, Icon = CellModels.MeteorIcon,
            TemplatesOf = static t => t.MeteorItemTemplates, TemplatesName = nameof(Core.Templates.MeteorItemTemplates),
            AddItemModel = MeteorDeviceModel.Add,
            ItemTurn = 0f,
            BuildCarPart = CarModel.BuildLauncher,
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
