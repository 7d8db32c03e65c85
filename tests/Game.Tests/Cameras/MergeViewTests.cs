using System.Numerics;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;
using Xunit;

namespace Scrapline.Game.Tests.Cameras;

/// <summary>
/// The merge view must not move when the view is handed over to virtual cameras: these screen points were taken from
/// the main camera when it was posed directly, before the cameras came in (and taken again when the merge panel's
/// bands above and below the board, and beside it in a wide window, changed the framing, and when the board's slab
/// joined what the framing keeps clear of the bands).
/// </summary>
public sealed class MergeViewTests : ProcessStateTest
{
    public static TheoryData<int, int, string, float, float> ScreenPoints => new()
    {
        // screen, what, where it was on screen
        { 540, 960, "cell 0", 135.45293f, 511.56006f },
        { 540, 960, "cell 4", 404.54706f, 511.56006f },
        { 540, 960, "cell 20", 117.618835f, 765.39f },
        { 540, 960, "cell 24", 422.38116f, 765.39f },
        { 540, 960, "cell 25", 147.67473f, 440.50757f },
        { 540, 960, "cell 28", 392.3253f, 440.50757f },
        { 540, 960, "car", 270f, 316.1476f },
        { 1280, 720, "cell 0", 508.72327f, 375.1723f },
        { 1280, 720, "cell 4", 771.27673f, 375.1723f },
        { 1280, 720, "cell 20", 485.14587f, 631.5954f },
        { 1280, 720, "cell 24", 794.8541f, 631.5954f },
        { 1280, 720, "cell 25", 521.9659f, 307.0179f },
        { 1280, 720, "cell 28", 758.0341f, 307.0179f },
        { 1280, 720, "car", 640f, 191.28438f },
    };

    /// <summary>
    /// Anything but "car" must be "cell " and a number: "cell 20" is cut after five characters and
    /// parsed as 20. Other text makes the slice or the parse throw.
    /// </summary>
    private static Vector3 PointOf(string what) =>
        what == "car" ? BoardLayout.CarPosition : BoardLayout.CellPosition(int.Parse(what["cell ".Length..]));

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void The_board_and_the_car_stand_where_they_stood_on_screen(int width, int height, string what, float x, float y)
    {
        using var game = HeadlessGame.Start();
        game.Host.ScreenSize = new Vector2(width, height);
        // The size changes after the start, so frames must run before the camera is read.
        game.Host.Step(2);

        var p = game.Scene.Camera.WorldToScreenPoint(PointOf(what));

        Assert.True(MathF.Abs(p.X - x) < 0.01f && MathF.Abs(p.Y - y) < 0.01f, $"{what} at {width} × {height}: expected ({x}, {y}), got ({p.X}, {p.Y})");
    }

    [Fact]
    public void The_merge_view_is_in_place_before_the_first_frame_and_follows_a_resize_in_the_same_frame()
    {
        using var game = HeadlessGame.Start();
        var camera = game.Scene.Camera;
        var before = camera.WorldToScreenPoint(BoardLayout.CarPosition);
        Assert.True(MathF.Abs(before.Y - 316.1476f) < 0.01f, $"car at {before} before the first frame");
        Assert.Equal(BoardLayout.MergeCameraFieldOfView, camera.FieldOfView);

        game.Host.ScreenSize = new Vector2(1280, 720);
        game.Host.Step();

        var after = camera.WorldToScreenPoint(BoardLayout.CarPosition);
        Assert.True(MathF.Abs(after.Y - 191.28438f) < 0.01f, $"car at {after} after one frame at 1280 × 720");
    }
}
