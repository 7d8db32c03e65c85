/*
 * Guards the look of the merge stage while no run has been started. One test projects the level's
 * zombies through the scene's camera and requires them to fall outside the screen, in a tall and a
 * wide format. The other lets two seconds pass and checks that the car is still parked, apart from
 * its idle bob, and that nothing drives, shoots or falls.
 */
using System.Numerics;
using Scrapline.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>Before a run starts the merge stage shows what it always showed: the car parked, no zombie in view.</summary>
public sealed class MergeViewTests : ProcessStateTest
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void No_zombie_of_the_level_is_in_the_merge_cameras_view(int width, int height)
    {
        using var game = new RunnerGame();
        game.Host.ScreenSize = new Vector2(width, height);
        // The frame comes between the new screen size and the first reading of the camera.
        game.Host.Step();
        var camera = game.Scene.Camera;
        foreach (var zombie in game.Zombies)
        {
            // Two points stand for a zombie: the ground it stands on and a spot 2.2 above it.
            foreach (var y in new[] { 0f, 2.2f })
            {
                var p = zombie.Transform.Position;
                var s = camera.WorldToScreenPoint(p with { Y = y });
                // A positive Z lies in front of the camera. The screen is widened by 40 pixels on
                // every side, so on a width of 540 a point at X 570 still counts as visible and
                // one at 590 does not.
                var visible = s.Z > 0 && s.X >= -40 && s.X <= width + 40 && s.Y >= -40 && s.Y <= height + 40;
                Assert.False(visible, $"{zombie.SceneObject.Name} at {p} shows at {s} on a {width} × {height} screen");
            }
        }
    }

    [Fact]
    public void The_car_stands_parked_where_the_board_puts_it_and_nothing_of_the_run_moves_it()
    {
        using var game = new RunnerGame();
        game.Host.Run(2f);
        var model = game.Car.Model!;
        // The merge stage's idle bobs the model up to 0.03 above its place, and never sideways.
        var offset = model.Position - BoardLayout.CarPosition;
        Assert.True(MathF.Abs(offset.X) < 1e-5f && MathF.Abs(offset.Z) < 1e-5f && offset.Y > -1e-5f && offset.Y <= 0.03f + 1e-5f,
            $"car's model at {model.Position}");
        Assert.True(game.Car.Idle!.IsPlaying, "the idle plays during the merge stage");
        Assert.True(Turns.Angle(BoardLayout.CarRotation, model.Rotation) < 0.01f);
        // No StartRun was called, so the cart must have no speed, the turret no shots and the
        // shower no meteors.
        Assert.Equal(0f, game.Car.Cart!.Speed);
        Assert.Equal(0, game.Turret.ShotCount);
        Assert.Empty(game.Shower.Meteors);
    }
}
