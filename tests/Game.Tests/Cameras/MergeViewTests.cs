/*
 * Projects known points of the merge board and the car through the running game's camera and
 * compares the result with recorded pixel positions. The theory starts a game, sets one screen
 * size, steps the host and checks one row of the table. The fact reads the camera before any step
 * and again after a single step that follows a resize. The camera is read through the game's
 * scene, so the checks hold whatever poses it.
 */
using System.Numerics;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;
using Xunit;

namespace Scrapline.Game.Tests.Cameras;

/// <summary>
/// The merge view must not move when the view is handed over to virtual cameras: these screen points were taken from
/// the main camera when it was posed directly, before the cameras came in.
/// </summary>
public sealed class MergeViewTests : ProcessStateTest
{
    /// <summary>
    /// The rows mirror around the middle of the screen: at 540 wide, cells 0 and 4 lie at 117.89
    /// and 422.11, which add up to 540, and the car lies at 270.
    /// </summary>
    public static TheoryData<int, int, string, float, float> ScreenPoints => new()
    {
        // screen, what, where it was on screen
        { 540, 960, "cell 0", 117.88747f, 494.09238f },
        { 540, 960, "cell 4", 422.11255f, 494.09238f },
        { 540, 960, "cell 20", 94.69142f, 783.4502f },
        { 540, 960, "cell 24", 445.3086f, 783.4502f },
        { 540, 960, "cell 25", 132.3715f, 414.8802f },
        { 540, 960, "cell 28", 407.62848f, 414.8802f },
        { 540, 960, "car", 270f, 278.0615f },
        { 1280, 720, "cell 0", 525.9156f, 370.56927f },
        { 1280, 720, "cell 4", 754.0844f, 370.56927f },
        { 1280, 720, "cell 20", 508.51855f, 587.58765f },
        { 1280, 720, "cell 24", 771.48145f, 587.58765f },
        { 1280, 720, "cell 25", 536.7786f, 311.16016f },
        { 1280, 720, "cell 28", 743.2214f, 311.16016f },
        { 1280, 720, "car", 640f, 208.54613f },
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
        // The height is the one from the 540 × 960 car row, so the test relies on the game
        // starting with that view.
        Assert.True(MathF.Abs(before.Y - 278.0615f) < 0.01f, $"car at {before} before the first frame");
        Assert.Equal(BoardLayout.MergeCameraFieldOfView, camera.FieldOfView);

        game.Host.ScreenSize = new Vector2(1280, 720);
        game.Host.Step();

        var after = camera.WorldToScreenPoint(BoardLayout.CarPosition);
        Assert.True(MathF.Abs(after.Y - 208.54613f) < 0.01f, $"car at {after} after one frame at 1280 × 720");
    }
}
