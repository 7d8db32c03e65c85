/*
 * Runs two small scene components in a headless host with a chosen frame time and compares
 * transforms before and after a number of steps. The rotator tests measure the turn as an angle of
 * the object's up vector and show that it counts frames, not seconds. The camera-facing tests
 * check that cells keep their pose, and that an error is logged only when the camera is missing.
 */
using System.Numerics;
using Core.Tools;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Xunit;

namespace Scrapline.Game.Tests.Cameras;

public sealed class CameraToolsTests : ProcessStateTest
{
    /// <summary>
    /// Turns an up vector into the angle about the x axis: (0, 1, 0) gives 0, and a turn of 20°
    /// gives 20. The result lies between -180 and 180, so the turns tested have to stay well below
    /// half a circle.
    /// </summary>
    private static float PitchDegrees(Vector3 up) => MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI;

    public static TheoryData<float, float, int, float> Spins => new()
    {
        // frame time, speed (degrees per frame), frames → degrees turned about the object's own x axis
        { 1f / 60f, 2f, 10, 20f },
        { 1f / 30f, 2f, 10, 20f },   // twice the frame time, the same turn: the step is per frame
        { 1f / 144f, 2f, 10, 20f },
        { 1f / 60f, 0.5f, 30, 15f },
        { 1f / 60f, -3f, 10, -30f },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void The_rotator_turns_by_its_speed_every_frame_whatever_the_frame_rate(float frameTime, float speed, int frames, float degrees)
    {
        var host = new HeadlessHost(frameTime, seed: null);
        var rotator = host.World.CreateObject("spinner").AddComponent(new Rotator());
        rotator.SetRotationSpeed(speed);
        // One step runs before the start angle is read, so whatever the first frame does stays out
        // of the measured turn.
        host.Step();
        var start = PitchDegrees(rotator.Transform.Up);

        host.Step(frames);

        Assert.True(MathF.Abs(PitchDegrees(rotator.Transform.Up) - start - degrees) < 1e-2f, $"turned {PitchDegrees(rotator.Transform.Up) - start}°");
    }

    [Fact]
    public void The_rotator_turns_about_its_own_right_axis_not_the_world_one()
    {
        var host = new HeadlessHost(1f / 60f, seed: null);
        var obj = host.World.CreateObject("spinner");
        // The yaw of 90° parts the object's own right axis from the world's x axis. Without it,
        // turning about either would look the same.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        obj.AddComponent(new Rotator());

        // The speed is left at its default of 2° per frame, so 45 frames make 90°.
        host.Step(45);

        // A quarter turn about its own right (world −Z after the yaw) tips its up onto world +X.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), obj.Transform.Up) < 1e-3f, $"up {obj.Transform.Up}");
    }

    [Fact]
    public void A_stopped_rotator_holds_still_and_starts_again_on_request()
    {
        var host = new HeadlessHost(1f / 60f, seed: null);
        var rotator = host.World.CreateObject("spinner").AddComponent(new Rotator());
        // Stopped before the first step, so the rotation must still be exactly the identity after
        // ten frames.
        rotator.StopRotate();
        host.Step(10);
        Assert.Equal(Quaternion.Identity, rotator.Transform.Rotation);

        rotator.StartRotate();
        // Five frames at the default 2° give the 10° expected below.
        host.Step(5);

        Assert.True(MathF.Abs(PitchDegrees(rotator.Transform.Up) - 10f) < 1e-2f);
    }

    [Fact]
    public void The_camera_facing_tool_without_a_camera_writes_its_error_and_does_nothing()
    {
        // Capturing starts before the host exists, so that no line written during set-up or the
        // first step is missed.
        var lines = Log.Capture();
        var host = new HeadlessHost(1f / 60f, seed: null);
        var cell = host.World.CreateObject("cell");
        // A rotation other than the identity makes a reset to the default show up as a change.
        cell.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var before = cell.Transform.Rotation;
        host.World.CreateObject("tool").AddComponent(new LookAtLensrigCamera { _cellTransforms = { cell.Transform } });

        host.Step(3);

        // Three steps ran, yet exactly one error line is expected, so an error repeated in each
        // frame would fail.
        Assert.Equal(new[] { "Virtual Camera not assigned to RotateObjectTowardsLensrigCamera script!" }, lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Equal(before, cell.Transform.Rotation);
    }

    [Fact]
    public void The_camera_facing_tool_with_a_camera_leaves_every_cell_as_it_stands()
    {
        var lines = Log.Capture();
        var host = new HeadlessHost(1f / 60f, seed: null);
        var camera = host.World.CreateObject("camera");
        camera.Transform.Position = new Vector3(0, 10, 5);
        // Each cell gets its own place and yaw (0, 0.2 and 0.4 radians). ToList is needed because
        // the query creates objects: enumerated again, it would make new cells instead of
        // returning these.
        var cells = Enumerable.Range(0, 3).Select(i =>
        {
            var c = host.World.CreateObject($"cell {i}");
            c.Transform.Position = new Vector3(i, 0, 0);
            c.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f * i);
            return c.Transform;
        }).ToList();
        // Copies the poses as values before the tool runs; a lazy query would read the transforms
        // only afterwards and compare them with themselves.
        var poses = cells.Select(c => (c.Position, c.Rotation)).ToArray();
        host.World.CreateObject("tool").AddComponent(new LookAtLensrigCamera { _cameraTransform = camera.Transform, _cellTransforms = cells });

        host.Step(3);

        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
        Assert.Equal(poses, cells.Select(c => (c.Position, c.Rotation)).ToArray());
    }
}
