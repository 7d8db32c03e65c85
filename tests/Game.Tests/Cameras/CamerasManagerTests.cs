/*
 * Drives the camera manager inside a complete headless game and checks which camera objects are
 * on, how the runner target travels and how the finish camera circles the car. Tests act through
 * SwitchCamera, StartMove, StopMove and WindEffect or by posting a CameraRiseEvent, then step the
 * host and read the result. Switches take effect within the call, while target movement and blends
 * need frames. The target moves only when two conditions meet: the move has been started and the
 * runner camera is current. Poses are read either from a virtual camera directly or from the
 * scene's camera, which also shows the blend.
 */
using System.Numerics;
using Core.CameraLogic;
using Core.Events;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Logging;
using Scrapline.Game.Tests.Levels;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;
using Scrapline.Scene.Cameras;
using Scrapline.Scene.Levels;
using Xunit;

namespace Scrapline.Game.Tests.Cameras;

/// <summary>The camera manager of the real scene, in the headless game: which camera is on, and the runner target.</summary>
public sealed class CamerasManagerTests : ProcessStateTest
{
    private readonly HeadlessGame _game;

    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own game, already one
    /// frame old.
    /// </summary>
    public CamerasManagerTests()
    {
        _game = HeadlessGame.Start();
        _game.Host.Step();
    }

    public override void Dispose()
    {
        _game.Dispose();
        base.Dispose();
    }

    private CamerasManager Manager => _game.Scene.CamerasManager;

    /// <summary>
    /// Found by name on every read, so a test that keeps a value holds the position at that moment
    /// and can compare it with a later read. Renaming the object makes First throw.
    /// </summary>
    private Vector3 Target => _game.Host.World.Roots.First(r => r.Name == "Runner Camera Target").Transform.Position;

    /// <summary>
    /// The order here is the order ActiveCameras reports, and the expected arrays must follow it:
    /// runner cameras before finish, whatever order they were switched on in. A camera field left
    /// null fails here too.
    /// </summary>
    private SceneObjectState[] States() => new[]
        {
            Manager._mergeStageCM, Manager._runnerStageCMType1, Manager._runnerStageCMType2,
            Manager._finishStageCM, Manager._loseStageCM, Manager._switchStageCM,
        }
        .Select(c => new SceneObjectState(c!.SceneObject.Name, c.SceneObject.ActiveSelf))
        .ToArray();

    private string[] ActiveCameras() => States().Where(s => s.Active).Select(s => s.Name).ToArray();

    private readonly record struct SceneObjectState(string Name, bool Active);

    [Fact]
    public void The_scene_loads_with_only_the_merge_camera_active_and_live()
    {
        Assert.Equal(CameraType.MergeStageCM, Manager.CurrentCameraType);
        Assert.Equal(new[] { "Merge Camera" }, ActiveCameras());
        // Active and live are separate facts: the first is the object's own flag, the second is
        // the camera the world has picked to show.
        Assert.Equal("Merge Camera", _game.Host.World.Cameras.Live?.SceneObject.Name);
    }

    public static TheoryData<CameraType[], bool, string[], CameraType> Switches => new()
    {
        // switches in order, variant 2 chosen → the active camera objects afterwards, the current type
        { new[] { CameraType.RunnerStageCM }, false, new[] { "Runner Camera 1" }, CameraType.RunnerStageCM },
        { new[] { CameraType.RunnerStageCM }, true, new[] { "Runner Camera 2" }, CameraType.RunnerStageCM },
        { new[] { CameraType.RunnerStageCM, CameraType.FinishStageCM }, false, new[] { "Finish Camera" }, CameraType.FinishStageCM },
        { new[] { CameraType.RunnerStageCM, CameraType.MergeStageCM }, true, new[] { "Merge Camera" }, CameraType.MergeStageCM },
        { new[] { CameraType.LoseStageCM }, false, new[] { "Lose Camera" }, CameraType.LoseStageCM },
        { new[] { CameraType.SwitchCamera }, false, new[] { "Switch Camera" }, CameraType.SwitchCamera },
        { new[] { CameraType.MergeStageCM }, false, new[] { "Merge Camera" }, CameraType.MergeStageCM },
        // Main has no camera: the merge camera goes off and nothing comes on; leaving Main turns nothing off.
        { new[] { CameraType.Main }, false, Array.Empty<string>(), CameraType.Main },
        { new[] { CameraType.Main, CameraType.RunnerStageCM }, false, new[] { "Runner Camera 1" }, CameraType.RunnerStageCM },
        { new[] { (CameraType)42 }, false, Array.Empty<string>(), (CameraType)42 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_turns_the_old_camera_off_and_the_new_one_on(CameraType[] switches, bool variant2, string[] active, CameraType current)
    {
        // Set before the first switch, because the manager reads the flag at the time of each
        // switch.
        Manager._IsRunnerStageCameraType2 = variant2;

        // No frame is stepped between the switches or before the checks, so the active flags and
        // the current type must be up to date as soon as each call returns.
        foreach (var type in switches) Manager.SwitchCamera(type);

        Assert.Equal(active, ActiveCameras());
        Assert.Equal(current, Manager.CurrentCameraType);
    }

    [Fact]
    public void A_switch_to_a_type_without_a_camera_says_so()
    {
        Manager.SwitchCamera(CameraType.Main);

        Assert.Contains(_game.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no virtual camera for Main"));
    }

    [Fact]
    public void A_runner_variant_chosen_after_the_switch_is_not_the_one_turned_off_later()
    {
        // The variant flag is read at each switch: flipping it mid-run leaves the first variant on, as the game's rule is.
        Manager.SwitchCamera(CameraType.RunnerStageCM);
        // With the flag now true, leaving the runner stage turns off Runner Camera 2, which was
        // never on. Runner Camera 1 therefore stays active beside the finish camera.
        Manager._IsRunnerStageCameraType2 = true;

        Manager.SwitchCamera(CameraType.FinishStageCM);

        Assert.Equal(new[] { "Runner Camera 1", "Finish Camera" }, ActiveCameras());
    }

    [Fact]
    public void A_second_camera_rise_turns_the_finish_camera_off_and_on_again_and_it_stays_live()
    {
        Manager.SwitchCamera(CameraType.RunnerStageCM);
        EventAggregator.Post(this, new CameraRiseEvent());
        var finish = Manager.GetCurrentCamera(CameraType.FinishStageCM)!;
        var toggles = new List<bool>();
        void Watch() => toggles.Add(finish.SceneObject.ActiveSelf);
        _game.Host.Step();
        Watch();

        // The event is handled before Post returns. The off and on again happen inside that call,
        // so the sample taken right after it already reads true and no frame runs with the finish
        // camera off.
        EventAggregator.Post(this, new CameraRiseEvent());
        Watch();
        _game.Host.Step();

        Assert.Equal(CameraType.FinishStageCM, Manager.CurrentCameraType);
        Assert.Equal(new[] { true, true }, toggles);
        Assert.Equal(finish, _game.Host.World.Cameras.Live);
        Assert.Equal(new[] { "Finish Camera" }, ActiveCameras());
    }

    [Fact]
    public void The_runner_target_moves_along_the_track_at_the_cruising_speed_only_while_the_runner_camera_is_current_and_moving()
    {
        var start = Target;
        Assert.Equal(RunnerLayout.TrackStart, start);

        // StartMove is remembered although the merge camera is current: after the switch below the
        // target sets off without a second call.
        Manager.StartMove();
        _game.Host.Run(1f);
        Assert.Equal(start, Target); // moving, but the merge camera is current

        Manager.SwitchCamera(CameraType.RunnerStageCM);
        _game.Host.Run(2f);
        var run = Target - start;
        Assert.True(Vector3.Distance(RunnerLayout.TrackDirection * (2f * Cruising), run) < 1e-3f, $"moved {run}");

        // The rise makes the finish camera current at once, so the target halts even though the
        // move was not stopped.
        EventAggregator.Post(this, new CameraRiseEvent());
        var atFinish = Target;
        _game.Host.Run(1f);
        Assert.Equal(atFinish, Target); // the finish camera is current

        // Going back to the runner camera would set the target moving again, because the earlier
        // StartMove still counts. StopMove has to follow before the next frame for the target to
        // stay where it is.
        Manager.SwitchCamera(CameraType.RunnerStageCM);
        Manager.StopMove();
        _game.Host.Run(1f);
        Assert.Equal(atFinish, Target);
    }

    [Fact]
    public void The_runner_target_keeps_moving_after_a_wreck_until_the_move_is_stopped()
    {
        var car = _game.Scene.Car;
        Manager.SwitchCamera(CameraType.RunnerStageCM);
        Manager.StartMove();
        _game.Host.Run(1f);

        // Damage equal to full health wrecks the car in one blow. The wreck itself does not halt
        // the target, so whatever ends the run must call StopMove.
        car.Health.TakeDamage(car.Health.Max);
        Assert.True(car.IsCrashed);
        var atWreck = Target;
        _game.Host.Run(1f);
        var moved = Vector3.Distance(atWreck, Target);
        Assert.True(MathF.Abs(moved - Cruising) < 1e-3f, $"moved {moved} in the second after the wreck");

        Manager.StopMove();
        var stopped = Target;
        _game.Host.Run(1f);
        Assert.Equal(stopped, Target);
    }

    /// <summary>The car's cruising speed from content/car.json, which the runner target keeps pace with.</summary>
    private static float Cruising => Scrapline.Scene.Content.CarContent.Load().CruisingSpeed;

    [Theory]
    [InlineData(4f)]
    [InlineData(13.5f)]
    public void The_runner_target_keeps_pace_with_whatever_the_car_cruises_at(float speed)
    {
        // The speed is changed before StartMove, so the test leaves open whether the manager reads
        // it at the start or on each frame.
        _game.Scene.Car.CarMovement._speed = speed;
        Manager.SwitchCamera(CameraType.RunnerStageCM);
        Manager.StartMove();
        var start = Target;

        _game.Host.Run(1f);

        Assert.Equal(speed, Manager.MoveSpeed);
        Assert.True(MathF.Abs(speed - Vector3.Distance(start, Target)) < 1e-3f, $"moved {Vector3.Distance(start, Target)}");
    }

    public static TheoryData<float, float> TimeScales => new()
    {
        // time scale → world units moved in 1 s of real time at the cruising speed
        { 1f, Cruising },
        { 0.5f, Cruising / 2 },
        { 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void The_runner_target_moves_in_game_time(float scale, float distance)
    {
        Manager.SwitchCamera(CameraType.RunnerStageCM);
        Manager.StartMove();
        _game.Host.World.Clock.TimeScale = scale;
        var start = Target;

        _game.Host.Run(1f);

        Assert.True(MathF.Abs(distance - Vector3.Distance(start, Target)) < 1e-3f, $"moved {Vector3.Distance(start, Target)}");
        // The reported speed does not change with the time scale; the shorter distance comes from
        // the shorter game time of each frame.
        Assert.Equal(Cruising, Manager.MoveSpeed);
    }

    [Fact]
    public void A_restart_after_a_wreck_leaves_the_merge_camera_active_and_the_target_at_its_start()
    {
        var start = Target;
        Manager.SwitchCamera(CameraType.RunnerStageCM);
        Manager.StartMove();
        _game.Host.Run(1.5f);
        Assert.NotEqual(start, Target);

        // A restart takes all four calls: stopping the move does not put the target back, and
        // resetting the target does not change the camera. The second that follows shows that the
        // target then stays at its start.
        Manager.StopMove();
        Manager.WindEffect(false);
        Manager.ResetCameraTarget();
        Manager.SwitchCamera(CameraType.MergeStageCM);
        _game.Host.Run(1f);

        Assert.Equal(start, Target);
        Assert.Equal(new[] { "Merge Camera" }, ActiveCameras());
        Assert.Equal("Merge Camera", _game.Host.World.Cameras.Live?.SceneObject.Name);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_wind_follows_its_switch(bool on, bool expected)
    {
        var wind = _game.Host.World.Roots.First(r => r.Name == "Runner Camera Target").Transform.Children.Single(c => c.SceneObject.Name == "Wind").SceneObject;
        // Setting the opposite first makes the next call a real change in both rows, whatever
        // state the scene loaded with.
        Manager.WindEffect(!on);

        Manager.WindEffect(on);

        Assert.Equal(expected, wind.ActiveSelf);
    }

    private FinishCameraRig FinishRig => Manager._finishStageCM!.SceneObject.GetComponent<FinishCameraRig>()!;

    /// <summary>Degrees round the car from behind it (0) through its right (90) to its front (180) the finish camera stands at.</summary>
    private float AngleRoundTheCar()
    {
        // The track runs towards negative Z, so an offset of +Z is behind the car. An offset of
        // (0, 5) in X and Z gives 0, (5, 0) gives 90, (0, -5) gives 180 and (-5, 0) gives -90:
        // past the front the angle jumps from 180 to -180. It reads the virtual camera's own pose,
        // so a blend in progress does not affect it.
        Manager._finishStageCM!.GetPose(out var position, out _);
        var offset = position - _game.Scene.Car.Transform.Position;
        return MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void The_camera_rise_blends_into_the_finish_camera_which_stands_over_the_car_at_its_reach_and_over_the_road()
    {
        var car = _game.Scene.Car;
        car.CarMovement.StartMoving();
        Manager.SwitchCamera(CameraType.RunnerStageCM);
        Manager.StartMove();
        _game.Host.Run(2f);
        var camera = _game.Scene.Camera;
        var runner = camera.Transform.Position;

        EventAggregator.Post(this, new CameraRiseEvent());
        _game.Host.Run(CameraRig.FinishRiseSeconds / 2);
        Assert.True(_game.Host.World.Cameras.IsBlending);
        Assert.NotEqual(runner, camera.Transform.Position);
        // The extra 0.1 s carries the clock clearly past the end of the blend, so rounding cannot
        // leave it one frame short.
        _game.Host.Run(CameraRig.FinishRiseSeconds / 2 + 0.1f);

        Assert.Equal(CameraType.FinishStageCM, Manager.CurrentCameraType);
        Assert.False(_game.Host.World.Cameras.IsBlending);
        var scale = FinishRig.Scale;
        var offset = camera.Transform.Position - car.Transform.Position;
        Assert.True(scale >= 1f);
        // As far from the car as drawn, at least as high; where the circle would leave the road it rises instead.
        var reach = new Vector2(CameraRig.FinishHeight, CameraRig.FinishDistance).Length() * scale;
        Assert.True(MathF.Abs(offset.Length() - reach) < 1e-3f, $"{offset} from the car, not {reach} away");
        Assert.True(offset.Y >= CameraRig.FinishHeight * scale - 1e-3f, $"{offset.Y} up, under {CameraRig.FinishHeight * scale}");
        // The room to the side is counted from the track's own X and not from the car, so a car
        // near the edge leaves the camera less space on that side.
        var band = LevelGame.Built<LevelScenery>(_game).FinishClearHalfWidth - FinishCameraRig.Clearance;
        Assert.True(MathF.Abs(camera.Transform.Position.X - RunnerLayout.TrackStart.X) <= band, $"{camera.Transform.Position} out of the band of ±{band}");
    }

    [Fact]
    public void The_finish_camera_swings_round_the_car_to_its_front_then_circles_on_at_the_rotators_pace_facing_it()
    {
        var car = _game.Scene.Car;
        car.CarMovement.StartMoving();
        Manager.SwitchCamera(CameraType.FinishStageCM);
        var angles = new List<float>();
        var facing = new List<float>();
        // The swing's length in frames at the host's 60 frames a second. Each pass of the loop
        // samples before it steps, so angles[0] is the moment of the switch and angles[swung] the
        // end of the swing, with 60 more frames of circling after it.
        var swung = (int)MathF.Round(FinishCameraRig.SwingSeconds * 60f);
        for (var i = 0; i <= swung + 60; i++)
        {
            angles.Add(AngleRoundTheCar());
            Manager._finishStageCM!.GetPose(out var position, out var rotation);
            var toCar = Vector3.Normalize(car.Transform.Position + Vector3.UnitY * FinishCameraRig.LookHeight - position);
            // A camera looks along its negative Z axis. The dot product of the two unit vectors is
            // 1 when it looks straight at the point above the car, and the limit of 0.95 allows
            // about 18 degrees off.
            facing.Add(Vector3.Dot(toCar, Vector3.Transform(-Vector3.UnitZ, rotation)));
            _game.Host.Step();
        }

        Assert.True(MathF.Abs(angles[0] - FinishCameraRig.StartAngle) < 1f, $"starts {angles[0]}° round");
        Assert.True(MathF.Abs(angles[swung] - FinishCameraRig.EndAngle) < 1f, $"{angles[swung]}° round after the swing");
        // Round from behind to the front without turning back, then the rotator's steps.
        for (var i = 1; i <= swung; i++) Assert.True(angles[i] >= angles[i - 1] - 1e-3f, $"turned back at frame {i}: {angles[i - 1]} → {angles[i]}");
        // Plain subtraction is enough while both samples lie on the same side of the jump from 180
        // to -180.
        var lastStep = angles[^1] - angles[^2];
        Assert.True(MathF.Abs(lastStep - CameraRig.FinishOrbitDegreesPerFrame) < 0.01f, $"{lastStep}° in the last frame");
        // It looks just over the car, so that the car stands low in the view.
        Assert.All(facing, f => Assert.True(f > 0.95f, $"{f}"));
    }

    /// <summary>
    /// A car at the left edge (-1) has more road on its right, so the camera passes on the right
    /// (way 1); at the right edge it passes on the left. In the middle both sides are equal and the
    /// right is taken.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, -1f)]
    public void The_finish_camera_swings_round_by_the_side_of_the_car_with_more_road_and_circles_on_the_same_way(float side, float way)
    {
        var car = _game.Scene.Car;
        var wrapper = car.CarMovement._wrappForMovement!;
        wrapper.LocalPosition = wrapper.LocalPosition with { X = side * car.CarMovement._turnRange };
        _game.Host.Step();
        Manager.SwitchCamera(CameraType.FinishStageCM);
        var swing = (int)MathF.Round(FinishCameraRig.SwingSeconds * 60f);
        _game.Host.Step(swing / 2);
        Manager._finishStageCM!.GetPose(out var halfway, out _);
        // Together with the first half this takes the camera about 30 frames past the swing, so
        // the two angles below measure the steady circling alone.
        _game.Host.Step(swing / 2 + 30);
        var before = AngleRoundTheCar();
        _game.Host.Step(30);
        var after = AngleRoundTheCar();

        // Halfway round it stands out to the car's right (way 1) or left (way −1).
        Assert.True((halfway.X - car.Transform.Position.X) * way > 1f, $"halfway at {halfway}, the car at {car.Transform.Position}");
        // Brings the difference into -180 to 180, so that crossing the jump keeps its true sign.
        // From 179 to -179 the raw difference is -358; adding 540 gives 182, the remainder is 182,
        // and the step is 2.
        var step = (after - before + 540f) % 360f - 180f;
        Assert.True(step * way > 0f, $"circled from {before}° to {after}°");
    }

    [Fact]
    public void Each_finish_starts_its_swing_behind_the_car_again()
    {
        _game.Scene.Car.CarMovement.StartMoving();
        Manager.SwitchCamera(CameraType.FinishStageCM);
        var first = AngleRoundTheCar();
        // Runs through the swing and two seconds of circling, so the camera is far from its
        // starting angle when the stage is left.
        _game.Host.Run(FinishCameraRig.SwingSeconds + 2f);
        Manager.SwitchCamera(CameraType.MergeStageCM);
        _game.Host.Step();

        // The angle is read without a frame in between, so the switch itself must put the swing
        // back at its start.
        Manager.SwitchCamera(CameraType.FinishStageCM);

        // Where the first began, a little short of the drawn start where the road's edge holds the eye in.
        Assert.True(MathF.Abs(AngleRoundTheCar() - first) < 1e-3f, $"{AngleRoundTheCar()}° round, the first finish began at {first}°");
        Assert.InRange(first, FinishCameraRig.StartAngle - 5f, FinishCameraRig.StartAngle + 1e-3f);
    }

    [Theory]
    [MemberData(nameof(ScreenShapes.Sizes), MemberType = typeof(ScreenShapes))]
    public void Runner_cameras_keep_behind_and_above_the_moving_target_looking_down_the_track_the_second_higher_and_wider(int width, int height)
    {
        _game.Host.ScreenSize = new Vector2(width, height);
        var camera = _game.Scene.Camera;
        var seen = new List<(float Height, float Behind, float FieldOfView)>();
        foreach (var variant2 in new[] { false, true })
        {
            Manager._IsRunnerStageCameraType2 = variant2;
            Manager.SwitchCamera(CameraType.RunnerStageCM);
            Manager.StartMove();
            _game.Host.Run(2f);
            // Measured from the moving target, so the distance already run when the second variant
            // is tried does not matter. Positive Z is behind, as the track runs towards negative
            // Z.
            var offset = camera.Transform.Position - Target;
            seen.Add((offset.Y, offset.Z, camera.FieldOfView));
            Assert.True(camera.Transform.Forward.Z < -0.5f, $"looking along {camera.Transform.Forward}");
        }

        // Entry 0 is the first runner camera and entry 1 the second, in the order of the loop
        // above.
        Assert.All(seen, s => Assert.True(s.Height > 0 && s.Behind > 0, $"{s}"));
        Assert.True(seen[1].Height > seen[0].Height && seen[1].FieldOfView > seen[0].FieldOfView, $"{seen[0]} then {seen[1]}");
    }

    [Fact]
    public void A_frame_of_the_run_during_the_blend_to_the_runner_camera_allocates_nothing()
    {
        // A long blend, so the measured frames are all in the middle of it, after the first ones have warmed up.
        _game.Host.World.Cameras.SetBlend(Manager._mergeStageCM!, Manager._runnerStageCMType1!, 100f);
        // The long blend is set before this switch, since the switch is what starts the blend.
        Manager.SwitchCamera(CameraType.RunnerStageCM);
        Manager.StartMove();
        _game.Host.Step(120);

        // Measured once: the run reaches its end a few windows later, and the blend with it.
        var allocated = Allocations.MeasureOnce(() => _game.Host.Step(240));

        // Makes the zero meaningful: 120 and 240 frames come to about 6 s of the 100 s blend, so
        // the measured frames did include blending work.
        Assert.True(_game.Host.World.Cameras.IsBlending);
        Assert.Equal(0, allocated);
    }
}
