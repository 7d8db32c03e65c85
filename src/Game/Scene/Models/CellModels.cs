using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using static Scrapline.Engine.Rendering.MeshBuilder;
using static Scrapline.Scene.Models.ModelPalette;

namespace Scrapline.Scene.Models;

/// <summary>
/// The board's plates: a cream plate with a darker rim for an ordinary cell, a larger one with a ring of its type's
/// hue and a flat type icon for a part cell, and the slabs the board and the part row rest on. Plate tops are at the
/// cell object's y = 0, where items stand.
/// </summary>
public static class CellModels
{
    // Top of the slabs under the plates, in the cells' space.
    private const float BoardBaseTop = BoardLayout.SlabTop;

    private static readonly Dictionary<float, Mesh> Plates = new();
    private static Mesh? _boardBase;

    /// <summary>
    /// Builds the looks of <paramref name="cell"/> by its type (an ordinary plate, or a part cell's plate, ring and icon)
    /// and adds what keeps them in step with the cell: <see cref="ChangeCellMaterial"/>, and on a part cell
    /// <see cref="PartCellIcon"/>.
    /// </summary>
    public static CellVisual Build(Cell cell)
    {
        CellVisual visual;
        if (cell.ItemType == ItemType.Default) visual = BuildOrdinary(cell.SceneObject);
        else
        {
            var look = PartLooks.Of(cell.ItemType) ?? throw new ArgumentOutOfRangeException(nameof(cell), cell.ItemType, $"{cell} has no known item type.");
            visual = BuildSpecial(cell.SceneObject, look.Hue, look.Icon, look.Slot.Name + " cell");
        }
        cell.SceneObject.AddComponent(new ChangeCellMaterial(cell, visual.Plate, visual.OriginalMaterial, visual.GreenMaterial)
        {
            RefusedMaterial = new Material(ModelPalette.CellRefused),
        });
        if (visual.Icon != null) cell.SceneObject.AddComponent(new PartCellIcon(cell, visual.Icon));
        return visual;
    }

    /// <summary>The hue of a part cell's ring and icon.</summary>
    public static Colour SlotHue(ItemType type) => PartLooks.Of(type)?.Hue ?? CellRim;

    /// <summary>Builds the plate of an ordinary cell under <paramref name="cell"/>.</summary>
    public static CellVisual BuildOrdinary(SceneObject cell) => BuildPlate(cell, BoardLayout.CellSize);

    /// <summary>
    /// Builds a part cell's plate under <paramref name="cell"/>, with its ring and its icon in <paramref name="hue"/>
    /// drawn by <paramref name="icon"/> (flat, about 0.6 across, on y = 0).
    /// </summary>
    public static CellVisual BuildSpecial(SceneObject cell, Colour hue, Action<MeshBuilder, Colour> icon, string name)
    {
        var plate = BuildPlate(cell, BoardLayout.SpecialCellSize);
        var world = cell.World;

        var ring = world.CreateObject("ring", cell.Transform);
        var ringMesh = new MeshBuilder()
            .AddTorus(BoardLayout.SpecialCellSize * 0.4f, 0.035f, hue, Pose(new Vector3(0, 0.005f, 0), scale: new Vector3(1f, 0.5f, 1f)), segments: 24, tubeSegments: 4)
            .Build(name + " ring");
        ring.AddComponent(new MeshRenderer(ringMesh, new Material()));

        var iconObject = world.CreateObject("icon", cell.Transform);
        var iconBuilder = new MeshBuilder();
        icon(iconBuilder, hue);
        iconObject.AddComponent(new MeshRenderer(iconBuilder.Build(name + " icon"), new Material()));
        return new CellVisual(plate.Plate, plate.OriginalMaterial, plate.GreenMaterial, ring, iconObject);
    }

    /// <summary>The slab the 5 × 5 board rests on, and the one under the part row, under <paramref name="boardRoot"/>.</summary>
    public static SceneObject BuildBoardBase(SceneObject boardRoot)
    {
        var slab = boardRoot.World.CreateObject("board base", boardRoot.Transform);
        slab.AddComponent(new MeshRenderer(_boardBase ??= BuildBoardBaseMesh(), new Material()));
        return slab;
    }

    /// <summary>The gun icon: a side view of a gun, muzzle to the right.</summary>
    public static void GunIcon(MeshBuilder b, Colour hue)
    {
        b.AddRoundedBox(new Vector3(0.34f, 0.02f, 0.2f), 0.05f, hue, Icon(-0.08f, -0.04f), segments: 1);
        b.AddRoundedBox(new Vector3(0.3f, 0.02f, 0.08f), 0.03f, hue, Icon(0.2f, -0.09f), segments: 1);
        b.AddBox(new Vector3(0.05f, 0.02f, 0.12f), hue, Icon(0.33f, -0.09f));
        b.AddRoundedBox(new Vector3(0.11f, 0.02f, 0.24f), 0.04f, hue, Icon(-0.17f, 0.14f, 0.35f), segments: 1);
        b.AddCylinder(0.07f, 0.02f, hue, Icon(0.02f, 0.1f), segments: 12);
    }

    /// <summary>The shield icon: a heater shield, point towards the camera.</summary>
    public static void ShieldIcon(MeshBuilder b, Colour hue)
    {
        b.AddRoundedBox(new Vector3(0.46f, 0.02f, 0.28f), 0.07f, hue, Icon(0f, -0.1f), segments: 1);
        b.AddBox(new Vector3(0.33f, 0.02f, 0.33f), hue, Icon(0f, 0.07f, MathF.PI / 4));
    }

    /// <summary>The wheel icon: a tyre ring with a hub and four spokes.</summary>
    public static void WheelIcon(MeshBuilder b, Colour hue)
    {
        b.AddTorus(0.25f, 0.065f, hue, Pose(new Vector3(0, 0.01f, 0), scale: new Vector3(1f, 0.15f, 1f)), segments: 24, tubeSegments: 6);
        b.AddCylinder(0.08f, 0.02f, hue, Icon(0f, 0f), segments: 12);
        for (var i = 0; i < 3; i++)
            b.AddBox(new Vector3(0.42f, 0.02f, 0.045f), hue, Icon(0f, 0f, i * MathF.PI / 3));
    }

    /// <summary>The meteor icon: a round stone at the lower right with three streaks trailing to the upper left.</summary>
    public static void MeteorIcon(MeshBuilder b, Colour hue)
    {
        var stone = new Vector2(0.1f, 0.1f);
        b.AddCylinder(0.14f, 0.02f, hue, Icon(stone.X, stone.Y), segments: 16);
        var back = Vector2.Normalize(new Vector2(-1f, -1f));
        var side = new Vector2(back.Y, -back.X);
        (float Offset, float Length)[] streaks = { (0f, 0.36f), (0.1f, 0.22f), (-0.1f, 0.22f) };
        foreach (var (offset, length) in streaks)
        {
            var centre = stone + side * offset + back * (0.1f + length / 2);
            b.AddRoundedBox(new Vector3(0.06f, 0.02f, length), 0.03f, hue, Icon(centre.X, centre.Y, MathF.PI / 4), segments: 1);
        }
    }

    // A flat icon part on the plate at (x, z), turned about +Y.
    private static Matrix4x4 Icon(float x, float z, float turn = 0f) =>
        Pose(new Vector3(x, 0.01f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));

    private static CellVisual BuildPlate(SceneObject cell, float size)
    {
        if (!Plates.TryGetValue(size, out var mesh))
        {
            // The rim's vertex colour is its share of the plate colour, so the rim darkens whatever the material's colour is.
            var rim = new Colour(CellRim.R / CellPlate.R, CellRim.G / CellPlate.G, CellRim.B / CellPlate.B);
            var inset = size - 0.14f;
            var rimSize = new Vector3(size, 0.14f, size);
            var rimPose = Pose(new Vector3(0, -0.08f, 0));
            var b = new MeshBuilder();
            // The rim's lower half is sunk into the board's slab, and the inset plate's lower half into the rim.
            new HiddenFaces()
                .Below(BoardBaseTop)
                .RoundedBox(rimSize, 0.07f, rimPose, segments: 1)
                .Add(b, p => p.AddRoundedBox(rimSize, 0.07f, rim, rimPose, segments: 1))
                .Add(b, p => p.AddRoundedBox(new Vector3(inset, 0.04f, inset), 0.03f, Colour.White, Pose(new Vector3(0, -0.02f, 0)), segments: 1));
            mesh = b.Build(size == BoardLayout.CellSize ? "cell plate" : "part cell plate");
            Plates[size] = mesh;
        }
        var original = new Material(CellPlate);
        var green = new Material(CellTaken);
        var plate = cell.World.CreateObject("plate", cell.Transform);
        var renderer = plate.AddComponent(new MeshRenderer(mesh, original));
        return new CellVisual(renderer, original, green);
    }

    private static Mesh BuildBoardBaseMesh()
    {
        var b = new MeshBuilder();
        const float boardSize = BoardLayout.SlabWidth, thickness = BoardLayout.SlabThickness;
        b.AddRoundedBox(new Vector3(boardSize, thickness, boardSize), 0.16f, BoardBase, Pose(new Vector3(0, BoardBaseTop - thickness / 2, 0)), segments: 1);
        var row = BoardLayout.CellPosition(PartSlots.FirstCellIndex).Z;
        b.AddRoundedBox(new Vector3(boardSize, thickness, BoardLayout.SpecialCellSize + 2 * BoardLayout.PartSlabRim), 0.16f, BoardBase, Pose(new Vector3(0, BoardBaseTop - thickness / 2, row)), segments: 1);
        return b.Build("board base");
    }
}
