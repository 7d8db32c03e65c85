using System.Numerics;
using Core.Gameplay;

namespace Scrapline.Scene;

/// <summary>
/// Where the merge stage's pieces stand, in the board root's local space (+X right on screen, −Z away from the
/// camera, plate tops at y = 0): the 5 × 5 ordinary cells (list positions 0–24, row by row from the row nearest the
/// car, left to right), the four part cells in a row between the board and the car (25 Wheel, 26 Gun, 27 Shield,
/// 28 MeteorDevice, left to right), the parked car, and the merge camera that frames them all.
/// </summary>
public static class BoardLayout
{
    public const int Columns = 5;
    public const int Rows = 5;
    public const int OrdinaryCellCount = Columns * Rows;
    // The part cells' positions and types are the slots' own (PartSlots); the layout only places them, after the board.
    public const int CellCount = OrdinaryCellCount + PartSlots.Count;

    /// <summary>Edge of an ordinary cell's plate.</summary>
    public const float CellSize = 1f;

    /// <summary>Gap between neighbouring ordinary plates.</summary>
    public const float CellGap = 0.12f;

    /// <summary>Edge of a part cell's plate: an item settles at 1.25 there, so its plate is that much larger.</summary>
    public const float SpecialCellSize = 1.25f;

    /// <summary>Gap between part plates; with it the row of four is exactly as wide as the board.</summary>
    public const float SpecialCellGap = 0.16f;

    /// <summary>Space between the board's far edge and the part plates.</summary>
    public const float SpecialRowGap = 0.35f;

    /// <summary>Distance between neighbouring ordinary cell centres.</summary>
    public const float CellPitch = CellSize + CellGap;

    /// <summary>Width (and depth) of the 5 × 5 board.</summary>
    public const float BoardWidth = Columns * CellSize + (Columns - 1) * CellGap;

    /// <summary>How far the slab the cells sit in reaches past the outer cells at each side.</summary>
    public const float SlabRim = 0.18f;

    /// <summary>How far the part row's slab reaches past its cells in front and behind.</summary>
    public const float PartSlabRim = 0.16f;

    /// <summary>Width of the board's slab (and depth of its main part).</summary>
    public const float SlabWidth = BoardWidth + 2 * SlabRim;

    /// <summary>Height of the slab's top face, into which the cells' rims sink.</summary>
    public const float SlabTop = -0.08f;

    /// <summary>How thick the slab is.</summary>
    public const float SlabThickness = 0.16f;

    /// <summary>The number of corners <see cref="FillSlabCorners"/> gives.</summary>
    public const int SlabCornerCount = 16;

    /// <summary>
    /// The outer corners of the board's slab, top and bottom: the board's square and the part row's strip. The frame
    /// the player sees round the cells; the merge camera keeps it clear of the panel's bands.
    /// </summary>
    public static void FillSlabCorners(Span<Vector3> corners)
    {
        var half = SlabWidth / 2;
        var n = 0;
        foreach (var y in stackalloc[] { SlabTop, SlabTop - SlabThickness })
        {
            foreach (var (near, far) in stackalloc[] { (half, -half), (SpecialRowZ + SpecialCellSize / 2 + PartSlabRim, SpecialRowZ - SpecialCellSize / 2 - PartSlabRim) })
            {
                corners[n++] = new Vector3(-half, y, near);
                corners[n++] = new Vector3(half, y, near);
                corners[n++] = new Vector3(-half, y, far);
                corners[n++] = new Vector3(half, y, far);
            }
        }
    }

    /// <summary>How far the camera looks down, in degrees from the horizon.</summary>
    public const float MergeCameraPitch = 55f;

    /// <summary>Vertical field of view of the merge camera, degrees.</summary>
    public const float MergeCameraFieldOfView = 40f;

    /// <summary>Share of the screen height kept free above and below the board in a wide window, whose panels stand beside it.</summary>
    public const float WideBandMargin = 0.05f;

    /// <summary>Share of the screen width kept free at each side.</summary>
    public const float SideMargin = 0.03f;

    /// <summary>Windows at least this wide (width over height) put the merge panel beside the board, not above and below it.</summary>
    public const float SidePanelsAspect = 4f / 3f;

    /// <summary>
    /// Shares of the screen height kept free at the top and at the bottom for the merge panel at a screen of width
    /// over height <paramref name="aspect"/>: in an upright window the panel's top band (the stat card and the
    /// tutorial's caption) and its bottom band (FIGHT and the row beside it); in a wide one a thin margin.
    /// </summary>
    public static (float Top, float Bottom) MarginsFor(float aspect)
    {
        if (aspect >= SidePanelsAspect) return (WideBandMargin, WideBandMargin);
        // The panel keeps its size in reference pixels; a window narrower than the reference is laid out taller.
        var layoutHeight = aspect < ReferenceAspect ? ReferenceWidth / Math.Max(aspect, 0.1f) : ReferenceHeight;
        return ((Ui.MergePanelLayout.TopBandHeight + 2f) / layoutHeight, (Ui.MergePanelLayout.BottomBandHeight + 2f) / layoutHeight);
    }

    private const float ReferenceWidth = 540f;
    private const float ReferenceHeight = 960f;

    /// <summary>Narrowest width over height the camera is fitted for (the 540 × 960 reference screen).</summary>
    public const float ReferenceAspect = 540f / 960f;

    /// <summary>Turn of the parked car about +Y in degrees: its nose comes towards the camera and to the right.</summary>
    public const float CarYaw = 150f;

    /// <summary>Half extents of the car model's bounding box (width, height with the parts fitted, length).</summary>
    public static readonly Vector3 CarHalfExtents = new(1.13f, 1.01f, 1.8f);

    private static readonly float SpecialRowZ = -(BoardWidth / 2 + SpecialRowGap + SpecialCellSize / 2);

    /// <summary>Where the parked car stands (its wheels on the ground, y = 0).</summary>
    public static readonly Vector3 CarPosition = new(0f, 0f, SpecialRowZ - SpecialCellSize / 2 - 2.25f);

    /// <summary>The parked car's turn.</summary>
    public static Quaternion CarRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, CarYaw * MathF.PI / 180f);

    /// <summary>Whether <paramref name="index"/> is one of the four part cells.</summary>
    public static bool IsSpecialCell(int index) => PartSlots.AtCell(index) != null;

    /// <summary>The centre of the top of cell <paramref name="index"/>'s plate: where its item stands.</summary>
    public static Vector3 CellPosition(int index)
    {
        if ((uint)index >= CellCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The board has cells 0 to {CellCount - 1}.");
        if (IsSpecialCell(index))
        {
            var slot = index - PartSlots.FirstCellIndex;
            var x = (slot - (PartSlots.Count - 1) / 2f) * (SpecialCellSize + SpecialCellGap);
            return new Vector3(x, 0f, SpecialRowZ);
        }
        var row = index / Columns;
        var column = index % Columns;
        return new Vector3((column - (Columns - 1) / 2f) * CellPitch, 0f, (row - (Rows - 1) / 2f) * CellPitch);
    }

    /// <summary>The plate edge of cell <paramref name="index"/>.</summary>
    public static float CellSizeOf(int index) => IsSpecialCell(index) ? SpecialCellSize : CellSize;

    /// <summary>
    /// The merge camera's pose for a screen of width over height <paramref name="aspect"/>: looking down at
    /// <see cref="MergeCameraPitch"/>, as close as it can be while the board, the part cells and the car stay inside
    /// the margins the merge panel leaves (<see cref="MarginsFor"/>). Screens wider than the reference are framed as
    /// the reference is across and show more ground at the sides.
    /// </summary>
    public static void MergeCameraPose(float aspect, out Vector3 position, out Quaternion rotation)
    {
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MergeCameraPitch * MathF.PI / 180f);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // A wide window gives the board a column of its own between the side panels; others fit it as the reference does.
        var widest = aspect >= SidePanelsAspect ? Ui.MergePanelLayout.BoardColumnWidth / ReferenceHeight : ReferenceAspect;
        var fitAspect = Math.Min(Math.Max(aspect, 0.1f), widest);
        var tanHalf = MathF.Tan(MergeCameraFieldOfView * MathF.PI / 360f);
        var (topMargin, bottomMargin) = MarginsFor(aspect);

        Span<Vector3> points = stackalloc Vector3[FramePointCount];
        FillFramePoints(points);

        var pivot = Vector3.Zero;
        var distance = 16f;
        // Perspective makes the extents depend on the pose itself, so fit by repeated correction; it settles quickly.
        for (var iteration = 0; iteration < 40; iteration++)
        {
            var camera = pivot - forward * distance;
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            for (var i = 0; i < points.Length; i++)
            {
                var v = points[i] - camera;
                var depth = Vector3.Dot(v, forward);
                var y = Vector3.Dot(v, up) / (depth * tanHalf);
                // The slab's rim keeps clear of the bands above and below; at the sides nothing covers it, and the
                // board keeps its width.
                if (i < FramePointCount - SlabCornerCount)
                {
                    var x = Vector3.Dot(v, right) / (depth * tanHalf * fitAspect);
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                }
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
            // Usable window in normalised device coordinates.
            const float left = -1f + 2f * SideMargin, rightEdge = 1f - 2f * SideMargin;
            var bottom = -1f + 2f * bottomMargin;
            var top = 1f - 2f * topMargin;
            var scale = Math.Max((maxX - minX) / (rightEdge - left), (maxY - minY) / (top - bottom));
            var shiftX = ((minX + maxX) - (left + rightEdge)) / 2f;
            var shiftY = ((minY + maxY) - (bottom + top)) / 2f;
            pivot += right * (shiftX * distance * tanHalf * fitAspect) + up * (shiftY * distance * tanHalf);
            distance *= scale;
        }
        position = pivot - forward * distance;
    }

    private const int FramePointCount = 4 * 2 + 4 * 2 + 8 + SlabCornerCount;

    // The corners that must stay on screen: the board and the part row (at the plate and at item height), the slab
    // round them and the car's box.
    private static void FillFramePoints(Span<Vector3> points)
    {
        const float itemHeight = 1.1f;
        var half = BoardWidth / 2;
        var n = 0;
        foreach (var y in stackalloc[] { -0.15f, itemHeight })
        {
            points[n++] = new Vector3(-half, y, -half);
            points[n++] = new Vector3(half, y, -half);
            points[n++] = new Vector3(-half, y, half);
            points[n++] = new Vector3(half, y, half);
            points[n++] = new Vector3(-half, y, SpecialRowZ - SpecialCellSize / 2);
            points[n++] = new Vector3(half, y, SpecialRowZ - SpecialCellSize / 2);
            points[n++] = new Vector3(-half, y, SpecialRowZ + SpecialCellSize / 2);
            points[n++] = new Vector3(half, y, SpecialRowZ + SpecialCellSize / 2);
        }
        var turn = CarRotation;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3(
                (corner & 1) == 0 ? -CarHalfExtents.X : CarHalfExtents.X,
                (corner & 2) == 0 ? 0f : 2f * CarHalfExtents.Y,
                (corner & 4) == 0 ? -CarHalfExtents.Z : CarHalfExtents.Z);
            points[n++] = CarPosition + Vector3.Transform(local, turn);
        }
        FillSlabCorners(points[n..]);
    }
}
