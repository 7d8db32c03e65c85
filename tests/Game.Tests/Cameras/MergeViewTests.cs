using System.Numerics;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;
using Xunit;

namespace Scrapline.Game.Tests.Cameras;

/// <summary>
/// The merge view must not move when the view is handed over to virtual cameras: these screen points were taken from
/// the main camera when it was posed directly, before the cameras came in (and taken again when the merge panel's
/// bands above and below the board, and beside it in a wide window, changed the framing).
/// </summary>
public sealed class MergeViewTests : ProcessStateTest
{
    public static TheoryData<int, int, string, float, float> ScreenPoints => new()
    {
        // screen, what, where it was on screen
        { 540, 960, "cell 0", 131.79889f, 521.2707f },
        { 540, 960, "cell 4", 408.2011f, 521.2707f },
        { 540, 960, "cell 20", 112.91497f, 784.26306f },
        { 540, 960, "cell 24", 427.08502f, 784.26306f },
        { 540, 960, "cell 25", 144.47905f, 447.9923f },
        { 540, 960, "cell 28", 395.52094f, 447.9923f },
        { 540, 960, "car", 270f, 320.0909f },
        { 1280, 720, "cell 0", 506.19724f, 381.69852f },
        { 1280, 720, "cell 4", 773.80273f, 381.69852f },
        { 1280, 720, "cell 20", 481.6189f, 645.16077f },
        { 1280, 720, "cell 24", 798.3811f, 645.16077f },
        { 1280, 720, "cell 25", 519.80505f, 311.97928f },
        { 1280, 720, "cell 28", 760.19495f, 311.97928f },
        { 1280, 720, "car", 640f, 193.88103f },
    };

    private static Vector3 PointOf(string what) =>
        what == "car" ? BoardLayout.CarPosition : BoardLayout.CellPosition(int.Parse(what["cell ".Length..]));

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void The_board_and_the_car_stand_where_they_stood_on_screen(int width, int height, string what, float x, float y)
    {
        using var game = HeadlessGame.Start();
        game.Host.ScreenSize = new Vector2(width, height);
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
        Assert.True(MathF.Abs(before.Y - 320.0909f) < 0.01f, $"car at {before} before the first frame");
        Assert.Equal(BoardLayout.MergeCameraFieldOfView, camera.FieldOfView);

        game.Host.ScreenSize = new Vector2(1280, 720);
        game.Host.Step();

        var after = camera.WorldToScreenPoint(BoardLayout.CarPosition);
        Assert.True(MathF.Abs(after.Y - 193.88103f) < 0.01f, $"car at {after} after one frame at 1280 × 720");
    }
}
