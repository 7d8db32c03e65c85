/*
 * Steps a runner game frame by frame and checks how the car gains speed, steers, turns its model
 * and stops. Forward travel is read from the car and its cart, sideways travel from the local X of
 * the movement wrapper, and the turn toward the finger from the model's local rotation. Steering
 * tests start the movement, press, step once, and then repeat a move and a step, so that each
 * finger position gets its own frame.
 */
using System.Numerics;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>The car's ride: the speed ramp, the steering band, the model's turn toward the finger, the stop.</summary>
public sealed class CarMovementTests : ProcessStateTest
{
    /// <summary>
    /// Every drag begins here, and the tests give later positions as offsets from it.
    /// </summary>
    private static readonly Vector2 FingerStart = new(270, 300);

    [Fact]
    public void The_speed_ramps_from_standstill_to_cruising_over_the_acceleration_time()
    {
        using var game = new RunnerGame();
        var cart = game.Car.Cart!;
        game.Movement.StartMoving();
        // The first frame after the start still shows a speed of zero; the ramp is sampled from
        // the next frame on.
        game.Host.Step();
        Assert.Equal(0f, cart.Speed);
        var speeds = new List<float>();
        for (var i = 0; i < 70; i++)
        {
            game.Host.Step();
            speeds.Add(cart.Speed);
        }
        // Index 29 is the thirtieth sample, about 0.5 s at 60 frames a second, where the speed
        // must lie strictly between zero and cruising. The 70 samples last about 1.17 s, long
        // enough for the last to equal the cruising speed exactly.
        Assert.True(speeds[29] > 0f && speeds[29] < game.Movement.Speed, $"half way: {speeds[29]}");
        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] >= speeds[i - 1], $"frame {i}: {speeds[i - 1]} then {speeds[i]}");
        Assert.Equal(game.Movement.Speed, speeds[^1]);
        Assert.Equal(10f, game.Movement.Speed);
    }

    [Fact]
    public void The_level_set_up_hands_the_finger_to_the_car_and_parks_it_with_the_gun_off()
    {
        using var game = new RunnerGame();
        Assert.Equal(new Vector3(0, -0.015f, 0), game.Car._modelWrapper!.LocalPosition);
        Assert.False(game.Weapon.IsFiring);
        game.Movement.StartMoving();
        game.Host.Press(FingerStart);
        // The press gets a frame of its own, so the 40 to the right that follows is seen as a
        // movement of a finger already down.
        game.Host.Step();
        game.Host.Move(FingerStart + new Vector2(40, 0));
        game.Host.Step();
        Assert.True(game.Movement._wrappForMovement!.LocalPosition.X > 0.5f);
    }

    [Fact]
    public void A_stop_in_the_middle_of_the_ramp_zeroes_the_speed_at_once_and_for_good()
    {
        using var game = new RunnerGame();
        var cart = game.Car.Cart!;
        game.Movement.StartMoving();
        game.Host.Run(0.5f);
        Assert.True(cart.Speed > 0f);
        game.Movement.StopMoving();
        Assert.Equal(0f, cart.Speed);
        // The position is taken right after the stop and compared exactly one second later, so
        // neither leftover speed nor a ramp that goes on running can pass unnoticed.
        var at = cart.Position;
        game.Host.Run(1f);
        Assert.Equal((0f, at), (cart.Speed, cart.Position));
    }

    [Fact]
    public void The_car_leaves_its_parking_turn_and_drives_down_the_track()
    {
        using var game = new RunnerGame();
        Assert.True(Turns.Angle(game.Car.Transform.Rotation, Scene.BoardLayout.CarRotation) < 0.01f, "parked toward the camera");
        game.StartRun();
        game.Host.Run(3f);
        Assert.True(Turns.Angle(game.Car.Transform.Rotation, Quaternion.Identity) < 0.01f, "facing down the track");
        // The track runs toward negative Z. At a cruising speed of 10 the car covers at most 30
        // units in 3 s, so asking for 15 leaves room for the ramp. X must stay on the track's
        // line, as no finger steers here.
        var p = game.Car.Transform.Position;
        Assert.True(p.Z < Scene.RunnerLayout.TrackStart.Z - 15f && MathF.Abs(p.X - Scene.RunnerLayout.TrackStart.X) < 1e-4f, $"at {p}");
    }

    [Fact]
    public void Dragging_far_to_one_side_stops_at_the_band_edge_and_the_model_straightens_there()
    {
        using var game = new RunnerGame();
        game.Movement.StartMoving();
        var wrapper = game.Movement._wrappForMovement!;
        var model = game.Car.Model!;
        var finger = FingerStart;
        game.Host.Press(finger);
        game.Host.Step();
        var yawOnTheWay = 0f;
        // The finger travels 120 × 4 = 480 to the right, far more than the band needs. The yaw is
        // sampled at the eleventh move, while the car is still on its way, because the model
        // straightens once the edge is reached.
        for (var i = 0; i < 120; i++)
        {
            finger = new Vector2(FingerStart.X + (i + 1) * 4f, FingerStart.Y);
            game.Host.Move(finger);
            game.Host.Step();
            if (i == 10) yawOnTheWay = Turns.YawRight(model.LocalRotation);
        }
        Assert.Equal(game.Movement._turnRange, wrapper.LocalPosition.X);
        Assert.True(yawOnTheWay > 10f, $"turned {yawOnTheWay}° on the way");
        Assert.True(MathF.Abs(Turns.YawRight(model.LocalRotation)) < 0.5f, $"still turned {Turns.YawRight(model.LocalRotation)}° at the edge");

        // These 480 back to the left only return the finger to its starting X, yet the car must
        // reach the opposite edge. Movement past the right edge is thus not stored up; if it were,
        // the car would end in the middle again.
        for (var i = 0; i < 120; i++)
        {
            finger.X -= 4f;
            game.Host.Move(finger);
            game.Host.Step();
        }
        Assert.Equal(-game.Movement._turnRange, wrapper.LocalPosition.X);
    }

    /// <summary>
    /// Finger steps per frame and the yaw they lead to, positive to the right. Screen Y grows
    /// downward, so a negative dy is up, which is yaw 0. A step of (1, -10) gives atan(1/10) =
    /// 5.711°, while (1, -1) would give 45° and is held at 30°.
    /// </summary>
    public static TheoryData<string, float, float, float> FingerMoves => new()
    {
        { "up and right", 1f, -1f, 30f },
        { "straight down", 0f, 3f, 30f },
        { "left", -1f, 0f, -30f },
        { "a little right of straight up", 1f, -10f, 5.711f },
        { "straight up", 0f, -3f, 0f },
    };

    [Theory]
    [MemberData(nameof(FingerMoves))]
    public void The_model_turns_toward_where_the_finger_moves_up_to_30_degrees(string what, float dx, float dy, float yaw)
    {
        using var game = new RunnerGame();
        game.Movement.StartMoving();
        var finger = FingerStart;
        game.Host.Press(finger);
        game.Host.Step();
        // Ninety frames let the turn settle to within 0.2° of its goal. The sideways steps are at
        // most 1 a frame, which keeps the car off the band edge, where the model would straighten.
        for (var i = 0; i < 90; i++)
        {
            finger += new Vector2(dx, dy);
            game.Host.Move(finger);
            game.Host.Step();
        }
        var turned = Turns.YawRight(game.Car.Model!.LocalRotation);
        Assert.True(MathF.Abs(turned - yaw) < 0.2f, $"{what}: turned {turned}°, not {yaw}°");
    }

    [Fact]
    public void A_finger_held_still_moves_nothing_and_the_model_comes_back_straight()
    {
        using var game = new RunnerGame();
        game.Movement.StartMoving();
        var finger = FingerStart;
        game.Host.Press(finger);
        game.Host.Step();
        for (var i = 0; i < 20; i++)
        {
            finger.X += 3f;
            game.Host.Move(finger);
            game.Host.Step();
        }
        var x = game.Movement._wrappForMovement!.LocalPosition.X;
        Assert.True(x > 0.5f);
        // The finger stays down without a new move for 2 s. X must be exactly unchanged, while the
        // model only has to come within 0.1° of straight.
        game.Host.Run(2f);
        Assert.Equal(x, game.Movement._wrappForMovement.LocalPosition.X);
        Assert.True(MathF.Abs(Turns.YawRight(game.Car.Model!.LocalRotation)) < 0.1f);
    }
}
