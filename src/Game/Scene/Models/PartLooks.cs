using System.Numerics;
using Core.Gameplay;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Models;

/// <summary>
/// The looks of the car's four part slots, in the order of <see cref="PartSlots.All"/>: the cells, the board items
/// and the car's parts all find their hue and models here.
/// </summary>
public static class PartLooks
{
    /// <summary>The looks in board order, the wheel's first.</summary>
    public static readonly IReadOnlyList<PartLook> All = Check(new PartLook[]
    {
        new()
        {
            Slot = PartSlots.Of(ItemType.Wheel)!, CarPartName = "wheels",
            Hue = ModelPalette.WheelSlotHue, Icon = CellModels.WheelIcon,
            AddItemModel = WheelModel.Add,
            // The wheel's tipped rim faces the camera, a little from the right.
            ItemTurn = -0.35f,
            BuildCarPart = CarModel.BuildWheels,
        },
        new()
        {
            Slot = PartSlots.Of(ItemType.Gun)!, CarPartName = "gun",
            Hue = ModelPalette.GunHue, Icon = CellModels.GunIcon,
            // The gun's long barrels would reach into the next cell at full size.
            AddItemModel = static (b, stage, root) => GunModel.Add(b, stage, Pose(Vector3.Zero, scale: new Vector3(0.84f)) * root),
            // Barrels point to the right and a little towards the camera, so their whole length shows.
            ItemTurn = -1.9f,
            BuildCarPart = CarModel.BuildGun,
        },
        new()
        {
            Slot = PartSlots.Of(ItemType.Shield)!, CarPartName = "shield",
            Hue = ModelPalette.ShieldHue, Icon = CellModels.ShieldIcon,
            AddItemModel = ShieldModel.Add,
            ItemTurn = 0.25f,
            BuildCarPart = CarModel.BuildShield,
        },
        new()
        {
            Slot = PartSlots.Of(ItemType.MeteorDevice)!, CarPartName = "meteor device",
            Hue = ModelPalette.MeteorHue, Icon = CellModels.MeteorIcon,
            AddItemModel = MeteorDeviceModel.Add,
            ItemTurn = 0f,
            BuildCarPart = CarModel.BuildLauncher,
        },
    });

    /// <summary>The look of <paramref name="type"/>'s slot; null for <c>Default</c> or a value that is no item type.</summary>
    public static PartLook? Of(ItemType type) => PartSlots.Of(type) is { } slot ? All[slot.Position] : null;

    /// <summary>The look of <paramref name="slot"/>.</summary>
    public static PartLook Of(PartSlot slot) => All[slot.Position];

    private static PartLook[] Check(PartLook[] looks)
    {
        if (looks.Length != PartSlots.Count)
            throw new InvalidOperationException($"The part slots have {PartSlots.Count} rows and their looks {looks.Length}.");
        for (var i = 0; i < looks.Length; i++)
            if (!ReferenceEquals(looks[i].Slot, PartSlots.All[i]))
                throw new InvalidOperationException($"The {looks[i]} stands in row {i}, where the {PartSlots.All[i]} is.");
        return looks;
    }
}
