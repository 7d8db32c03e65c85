/*
 * Checks the geometry in BoardLayout: where the cells and the parked car stand, and whether the
 * merge camera shows them at different window shapes. The first tests compare cell positions and
 * sizes directly, with X growing to the right and Z growing from the car towards the camera. The
 * screen tests build a camera through MergeCamera, which takes its pose from the window's aspect,
 * and project world points to pixels counted from the top left. FramePoints supplies the corners
 * that must stay visible, and CarFrontZ the limit that the part cells may not cross.
 */
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Scene;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public class BoardLayoutTests : ProcessStateTest
{
    [Fact]
    public void Ordinary_cells_run_row_by_row_from_the_car_side_left_to_right_one_pitch_apart()
    {
        for (var index = 0; index < BoardLayout.OrdinaryCellCount; index++)
        {
            var p = BoardLayout.CellPosition(index);
            Assert.Equal(0f, p.Y);
            // The first cell of a row has no left neighbour, so only the others are compared with
            // the cell before them.
            if (index % BoardLayout.Columns > 0)
            {
                var left = BoardLayout.CellPosition(index - 1);
                Assert.Equal(1.12f, p.X - left.X, 4);
                Assert.Equal(left.Z, p.Z, 4);
            }
            // The cell one row nearer the car has an index lower by the number of columns. The
            // first row has none.
            if (index >= BoardLayout.Columns)
            {
                var nearerCar = BoardLayout.CellPosition(index - BoardLayout.Columns);
                Assert.Equal(1.12f, p.Z - nearerCar.Z, 4);
            }
        }
        // the board is centred on its root
        var centre = BoardLayout.CellPosition(12);
        // Cell 12 is the middle one of the ordinary cells 0 to 24, so it must sit exactly on the
        // root.
        Assert.Equal(Vector3.Zero, centre);
    }

    [Fact]
    public void The_part_cells_stand_in_a_row_between_board_and_car_wheel_gun_shield_meteor_from_left()
    {
        // Cell 0 is in the row nearest the car, so half a cell less in Z gives the board's edge on
        // that side.
        var boardFarEdge = BoardLayout.CellPosition(0).Z - BoardLayout.CellSize / 2;
        // Holds the right edge of the cell before. The lowest float lets the first cell pass, as
        // it has no left neighbour.
        var previousX = float.MinValue;
        foreach (var index in new[] { 25, 26, 27, 28 })
        {
            var p = BoardLayout.CellPosition(index);
            var size = BoardLayout.CellSizeOf(index);
            Assert.True(BoardLayout.IsSpecialCell(index));
            Assert.True(size > BoardLayout.CellSize);
            Assert.True(p.X - size / 2 > previousX, $"cell {index} overlaps its left neighbour");
            previousX = p.X + size / 2;
            Assert.True(p.Z + size / 2 < boardFarEdge, $"cell {index} overlaps the board");
            Assert.True(p.Z - size / 2 > CarFrontZ(), $"cell {index} runs under the car");
        }
        // After the loop this is the right edge of cell 28, which may not stick out past the
        // board's own right edge, give or take 0.01.
        Assert.InRange(previousX, 0f, BoardLayout.BoardWidth / 2 + 0.01f);
    }

    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    [InlineData(28, true)]
    [InlineData(29, false)]
    [InlineData(-1, false)]
    public void Exactly_cells_25_to_28_are_part_cells(int index, bool special)
    {
        // The 25 ordinary cells and 4 part cells make 29. IsSpecialCell answers false for an index
        // outside the board, where CellPosition throws.
        Assert.Equal(29, BoardLayout.CellCount);
        Assert.Equal(special, BoardLayout.IsSpecialCell(index));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(29)]
    public void Asking_for_a_cell_outside_the_board_names_the_index(int index)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => BoardLayout.CellPosition(index));
        Assert.Contains(index.ToString(), error.Message);
    }

    /// <summary>
    /// Portrait and landscape windows, a nearly square one, and one narrower than 9:16, where the
    /// width is the tighter limit.
    /// </summary>
    public static TheoryData<int, int> Screens => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 1280, 1024 }, { 400, 960 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_merge_camera_keeps_board_part_cells_and_car_on_screen_clear_of_the_bars_and_the_button(int width, int height)
    {
        var camera = MergeCamera(width, height);
        // The margins are fractions of the window's height, so top × height is the first pixel row
        // free for the board.
        var (top, bottom) = BoardLayout.MarginsFor((float)width / height);
        // The panel's bands take a tenth of the height at least, and the board keeps well over half of it.
        Assert.InRange(top + bottom, 0.09f, 0.4f);
        foreach (var point in FramePoints())
        {
            var s = camera.WorldToScreenPoint(point);
            // A point behind the camera can still project to a pixel inside the window, so its
            // depth has to be checked before X and Y mean anything.
            Assert.True(s.Z > 0, $"{point} is behind the camera");
            Assert.InRange(s.X, 0f, width);
            // Y grows downwards. The half pixel leaves room for rounding where a point lies right
            // on a margin.
            Assert.InRange(s.Y, height * top - 0.5f, height * (1 - bottom) + 0.5f);
        }
    }

    [Fact]
    public void On_the_reference_screen_the_board_is_large_and_in_the_lower_two_thirds()
    {
        var camera = MergeCamera(540, 960);
        // One half width serves for X and Z because the board is square. Positive Z is the edge
        // near the camera, where the board looks widest.
        var half = BoardLayout.BoardWidth / 2;
        var nearLeft = camera.WorldToScreenPoint(new Vector3(-half, 0, half));
        var nearRight = camera.WorldToScreenPoint(new Vector3(half, 0, half));
        var farEdge = camera.WorldToScreenPoint(new Vector3(0, 0, -half));
        // The merge panel's top band (the stat card, then the tutorial's caption under it) costs the board a tenth of its width.
        Assert.True(nearRight.X - nearLeft.X > 0.7f * 540, $"board only {nearRight.X - nearLeft.X:0} px wide");
        // A third of 960 is 320, so the far edge must lie below pixel row 320.
        Assert.True(farEdge.Y > 960f / 3, $"board starts at {farEdge.Y:0} px");
    }

    [Fact]
    public void A_wider_window_shows_the_board_at_the_same_height_until_the_panel_moves_beside_it_then_taller()
    {
        // All three windows are 960 high, so their pixel rows compare directly. Only the aspect
        // changes: about 0.56, 1.25 and 1.78.
        var tall = MergeCamera(540, 960);
        var square = MergeCamera(1200, 960);
        var wide = MergeCamera(1707, 960);
        var half = BoardLayout.BoardWidth / 2;
        var near = new Vector3(0, 0, half);
        var far = new Vector3(0, 0, -half);
        Assert.Equal(tall.WorldToScreenPoint(near).Y, square.WorldToScreenPoint(near).Y, 1);
        Assert.Equal(tall.WorldToScreenPoint(far).Y, square.WorldToScreenPoint(far).Y, 1);
        var tallHeight = tall.WorldToScreenPoint(near).Y - tall.WorldToScreenPoint(far).Y;
        var wideHeight = wide.WorldToScreenPoint(near).Y - wide.WorldToScreenPoint(far).Y;
        // The widest window must show the board more than a tenth taller, so a rounding difference
        // cannot pass.
        Assert.True(wideHeight > tallHeight * 1.1f, $"the board is {wideHeight:0} px tall at 16:9 and {tallHeight:0} px at 9:16");
    }

    [Fact]
    public void The_parked_car_turns_its_nose_towards_the_camera_at_three_quarters()
    {
        // The car's nose points along negative Z before it is turned. Dropping Y leaves the angle
        // on the ground, where 0 would face the camera and 90 would show the car side on.
        var nose = Vector3.Transform(-Vector3.UnitZ, BoardLayout.CarRotation);
        var toCamera = Vector3.UnitZ;
        var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(nose with { Y = 0 }), toCamera)) * 180f / MathF.PI;
        Assert.InRange(angle, 20f, 60f);
    }

    // The nearest point of the parked car's turned box to the camera.
    private static float CarFrontZ()
    {
        // The box is turned, so its nearest point is one of its corners and not the middle of a
        // side. The four ground corners are rotated and the greatest Z is kept.
        var front = float.MinValue;
        var e = BoardLayout.CarHalfExtents;
        foreach (var x in new[] { -e.X, e.X })
            foreach (var z in new[] { -e.Z, e.Z })
                front = MathF.Max(front, (BoardLayout.CarPosition + Vector3.Transform(new Vector3(x, 0, z), BoardLayout.CarRotation)).Z);
        return front;
    }

    private static Camera MergeCamera(int width, int height)
    {
        var host = new HeadlessHost();
        // The screen size and the aspect passed to MergeCameraPose must come from the same width
        // and height, or the projected pixels would not fit the pose.
        host.World.ScreenSize = new Vector2(width, height);
        var camera = host.World.CreateObject("camera").AddComponent(new Camera { FieldOfView = BoardLayout.MergeCameraFieldOfView });
        BoardLayout.MergeCameraPose((float)width / height, out var position, out var rotation);
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
        return camera;
    }

    /// <summary>
    /// Gives 8 points for each of the 29 cells, at ground level and one unit above it so that there
    /// is height for what stands on a cell, and then the 8 corners of the car.
    /// </summary>
    private static IEnumerable<Vector3> FramePoints()
    {
        for (var index = 0; index < BoardLayout.CellCount; index++)
        {
            var centre = BoardLayout.CellPosition(index);
            var half = BoardLayout.CellSizeOf(index) / 2;
            foreach (var y in new[] { 0f, 1f })
            {
                yield return centre + new Vector3(-half, y, -half);
                yield return centre + new Vector3(half, y, half);
                yield return centre + new Vector3(-half, y, half);
                yield return centre + new Vector3(half, y, -half);
            }
        }
        var e = BoardLayout.CarHalfExtents;
        for (var corner = 0; corner < 8; corner++)
        {
            // The three bits of the corner number choose the side in X, Y and Z. Corner 5 is
            // binary 101: right in X, bottom in Y, far end in Z. Y runs from 0 to twice the half
            // height because the car's position is at its base.
            var local = new Vector3((corner & 1) == 0 ? -e.X : e.X, (corner & 2) == 0 ? 0 : 2 * e.Y, (corner & 4) == 0 ? -e.Z : e.Z);
            yield return BoardLayout.CarPosition + Vector3.Transform(local, BoardLayout.CarRotation);
        }
    }
}
