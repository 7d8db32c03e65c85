using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Cameras;

public class CameraDirectorTests
{
    // Frames of 0.1 s put blend samples on round times; the seed stays untouched, so no process state is shared.
    private readonly HeadlessHost _host = new(frameTime: 0.1f, seed: null);
    private readonly Camera _main;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own host, world and
    /// main camera.
    /// </summary>
    public CameraDirectorTests()
    {
        _main = _host.World.CreateObject("main").AddComponent(new Camera { FieldOfView = 60f });
        _host.World.MainCamera = _main;
    }

    private World World => _host.World;

    /// <summary>
    /// The position is set before the component is added, because a first active camera is applied
    /// to the main camera at once and would otherwise be applied at the origin.
    /// </summary>
    private VirtualCamera Cam(string name, float x, bool active = true, float fieldOfView = 60f)
    {
        var obj = World.CreateObject(name, active: active);
        obj.Transform.Position = new Vector3(x, 0, 0);
        return obj.AddComponent(new VirtualCamera { FieldOfView = fieldOfView });
    }

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>A live at x = 0, then B at x = 10 activated between frames; the frame that sees it is frame 0 of the blend.</summary>
    private (VirtualCamera A, VirtualCamera B) SwitchFromAToB()
    {
        var a = Cam("a", 0);
        var b = Cam("b", 10, active: false);
        _host.Step();
        b.SceneObject.SetActive(true);
        _host.Step();
        return (a, b);
    }

    [Fact]
    public void The_first_camera_to_go_live_is_applied_at_once_before_any_frame()
    {
        var obj = World.CreateObject("a");
        obj.Transform.Position = new Vector3(7, 0, 0);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f);
        var a = obj.AddComponent(new VirtualCamera { FieldOfView = 35f });

        // No frame has been stepped here; adding the component alone must have moved the main
        // camera and set its field of view.
        Near(new Vector3(7, 0, 0), _main.Transform.Position);
        Near(35f, _main.FieldOfView);
        Assert.Equal(a, World.Cameras.Live);
        Assert.True(Quaternion.Dot(a.Transform.Rotation, _main.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// The values follow x = 10 × (1 − cos(π × t / 0.8)) / 2. For 6 frames t is 0.6, three quarters
    /// of the way: (1 + 0.7071) / 2 × 10 = 8.5355.
    /// </summary>
    public static TheoryData<int, float> DefaultBlendSamples => new()
    {
        // frames after the switch was seen (0.1 s each) → x of the main camera on the default 0.8 s in-out blend
        { 0, 0f },
        { 2, 1.4645f },   // 0.25 of the way: (1 − cos(π/4)) / 2
        { 4, 5f },        // halfway
        { 6, 8.5355f },
        { 7, 9.6194f },
        { 8, 10f },
        { 12, 10f },
    };

    [Theory]
    [MemberData(nameof(DefaultBlendSamples))]
    public void A_switch_blends_with_an_in_out_ease_over_the_default_time(int frames, float expectedX)
    {
        SwitchFromAToB();

        _host.Step(frames);

        Near(expectedX, _main.Transform.Position.X);
        // Eight frames of 0.1 s fill the 0.8 s, so frame 8 already counts as finished.
        Assert.Equal(frames < 8, World.Cameras.IsBlending);
    }

    /// <summary>
    /// The same ease runs over the new length: 1 frame of a 0.4 s blend is a quarter of the way and
    /// gives 1.4645, as 2 frames of the default do. In the 2 s blend, 10 frames are halfway.
    /// </summary>
    public static TheoryData<float, int, float> PairBlends => new()
    {
        // seconds set for a → b, frames after the switch → x
        { 0.4f, 1, 1.4645f },
        { 0.4f, 2, 5f },
        { 0.4f, 4, 10f },
        { 0f, 0, 10f },     // a cut lands on the frame that sees the switch
        { 2f, 10, 5f },
    };

    [Theory]
    [MemberData(nameof(PairBlends))]
    public void A_blend_set_for_the_pair_replaces_the_default(float seconds, int frames, float expectedX)
    {
        var a = Cam("a", 0);
        var b = Cam("b", 10, active: false);
        World.Cameras.SetBlend(a, b, seconds);
        _host.Step();
        b.SceneObject.SetActive(true);
        // This is frame 0, the one that sees the switch; the step after it adds the row's frames,
        // which may be none.
        _host.Step();

        _host.Step(frames);

        Near(expectedX, _main.Transform.Position.X);
    }

    [Fact]
    public void A_pair_blend_holds_in_its_own_direction_only()
    {
        var a = Cam("a", 0);
        var b = Cam("b", 10, active: false);
        World.Cameras.SetBlend(a, b, 0f);
        b.SceneObject.SetActive(true);
        // A blend of 0 s set for a → b is a cut, so this single frame already stands at b.
        _host.Step();
        Near(10f, _main.Transform.Position.X);

        b.SceneObject.SetActive(false);
        // Five frames are frame 0 plus four of 0.1 s. Had the cut applied in both directions, x
        // would be 0 here.
        _host.Step(5);

        // Back to a on the default 0.8 s: halfway after 0.4 s.
        Near(5f, _main.Transform.Position.X);
    }

    [Fact]
    public void The_field_of_view_blends_with_the_pose()
    {
        Cam("a", 0, fieldOfView: 40f);
        var b = Cam("b", 10, active: false, fieldOfView: 80f);
        _host.Step();
        b.SceneObject.SetActive(true);
        // Frame 0 plus 0.4 s is halfway through the default blend, where the ease is at 0.5: 40 +
        // (80 − 40) × 0.5 = 60.
        _host.Step(5);

        Near(60f, _main.FieldOfView);
        _host.Step(4);
        Near(80f, _main.FieldOfView);
    }

    [Fact]
    public void Blends_run_in_real_time_whatever_the_time_scale()
    {
        SwitchFromAToB();
        // Stopped game time must not stop the blend: four frames still bring it halfway, because
        // it advances by the unscaled frame time.
        World.Clock.TimeScale = 0f;

        _host.Step(4);

        Near(5f, _main.Transform.Position.X);
    }

    /// <summary>
    /// Activating a camera again puts it back on top: in "+a +b +c -a +a" a becomes live although c
    /// was activated after a's first turn. Deactivating one that is not live, as in "+a +b +c -b",
    /// leaves the live one in place.
    /// </summary>
    public static TheoryData<string, string> ActivationSequences => new()
    {
        // "+x" activates, "-x" deactivates, in order; a, b and c start inactive → the live camera
        { "+a +b +c", "c" },
        { "+a +b +c -c", "b" },
        { "+a +b +c -b", "c" },
        { "+a +b +c -a +a", "a" },
        { "+c +b +a -a -b", "c" },
        { "+a +b -a -b +b", "b" },
        { "+a -a", "none" },
    };

    [Theory]
    [MemberData(nameof(ActivationSequences))]
    public void The_most_recently_activated_active_camera_is_live(string steps, string expected)
    {
        var cams = new Dictionary<string, VirtualCamera>
        {
            ["a"] = Cam("a", 1, active: false),
            ["b"] = Cam("b", 2, active: false),
            ["c"] = Cam("c", 3, active: false),
        };
        // The first character is the sign and the rest is the key. No frame runs before the check,
        // so Live has to follow each change immediately.
        foreach (var step in steps.Split(' '))
            cams[step[1..]].SceneObject.SetActive(step[0] == '+');

        Assert.Equal(expected, World.Cameras.Live?.SceneObject.Name ?? "none");
    }

    [Fact]
    public void Deactivating_the_live_camera_blends_back_to_the_previous_active_one()
    {
        var (_, b) = SwitchFromAToB();
        _host.Step(10);
        Near(10f, _main.Transform.Position.X);

        b.SceneObject.SetActive(false);
        // Frame 0 of the way back, still at x = 10; the four frames after it reach the middle.
        _host.Step();
        _host.Step(4);

        Near(5f, _main.Transform.Position.X);
        _host.Step(4);
        Near(0f, _main.Transform.Position.X);
    }

    [Fact]
    public void Disabling_the_component_or_destroying_the_object_ends_its_turn_too()
    {
        var a = Cam("a", 1);
        var b = Cam("b", 2);
        var c = Cam("c", 3);
        // All three were created active, so c is live as the newest. Disabling only its component,
        // with the object still active, passes the turn to b without a frame.
        c.Enabled = false;
        Assert.Equal(b, World.Cameras.Live);

        b.SceneObject.Destroy();
        // Destruction is checked after a frame, unlike the disabling above.
        _host.Step();

        Assert.Equal(a, World.Cameras.Live);
    }

    [Fact]
    public void With_every_camera_deactivated_the_main_camera_stays_where_it_was()
    {
        var (a, b) = SwitchFromAToB();
        _host.Step(10);
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(false);

        // With no live camera there is nothing to blend to, so the main camera must hold x = 10
        // instead of falling back to a or the origin.
        _host.Step(3);

        Near(new Vector3(10, 0, 0), _main.Transform.Position);
    }

    [Fact]
    public void A_blend_that_interrupts_another_starts_where_the_main_camera_stands()
    {
        SwitchFromAToB();
        _host.Step(4);
        Near(5f, _main.Transform.Position.X);
        var c = Cam("c", -20, active: false);

        c.SceneObject.SetActive(true);
        // Frame 0 of the new blend. Four frames later x is halfway from 5 to −20, which is −7.5.
        _host.Step();

        // No jump back to a or on to b: the new blend leaves from x = 5 and reaches c after 0.8 s.
        Near(5f, _main.Transform.Position.X);
        _host.Step(4);
        Near(-7.5f, _main.Transform.Position.X);
        _host.Step(4);
        Near(-20f, _main.Transform.Position.X);
    }

    [Fact]
    public void A_camera_left_behind_keeps_moving_during_the_blend()
    {
        var target = World.CreateObject("target");
        var a = World.CreateObject("a").AddComponent(new VirtualCamera { Follow = target.Transform });
        var b = Cam("b", 10, active: false);
        _host.Step();
        b.SceneObject.SetActive(true);
        _host.Step();
        // Moved after the blend has begun. If the outgoing pose were frozen at x = 0, the middle
        // would be 5 and not 7.
        target.Transform.Position = new Vector3(4, 0, 0);

        _host.Step(4);

        // Halfway between where a stands now (4) and b (10).
        Near(7f, _main.Transform.Position.X);
        Assert.NotNull(a);
    }

    [Fact]
    public void A_camera_destroyed_during_the_blend_leaves_its_last_pose_behind()
    {
        var target = World.CreateObject("target");
        var a = World.CreateObject("a").AddComponent(new VirtualCamera { Follow = target.Transform });
        var b = Cam("b", 10, active: false);
        _host.Step();
        b.SceneObject.SetActive(true);
        // The target moves before the frame that sees the switch, so a stands at x = 2 when it is
        // destroyed.
        target.Transform.Position = new Vector3(2, 0, 0);
        _host.Step();
        a.SceneObject.Destroy();
        _host.Step();
        // A blend that still followed the target would be dragged far to the left. With the pose
        // kept at 2, the middle is (2 + 10) / 2 = 6, reached four frames after frame 0.
        target.Transform.Position = new Vector3(-100, 0, 0);

        _host.Step(3);

        Near(6f, _main.Transform.Position.X);
    }

    /// <summary>
    /// The offset turns with the target's yaw. At 90 degrees about +Y, +Z becomes +X, so (0, 2, 4)
    /// turns into (4, 2, 0), and adding (5, 0, −3) gives (9, 2, −3).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> Follows => new()
    {
        // target position, target yaw (degrees about +Y), offset → camera position
        { new Vector3(5, 0, -3), 0f, new Vector3(0, 2, 4), new Vector3(5, 2, 1) },
        { new Vector3(5, 0, -3), 90f, new Vector3(0, 2, 4), new Vector3(9, 2, -3) },
        { new Vector3(5, 0, -3), 180f, new Vector3(1, 0, 0), new Vector3(4, 0, -3) },
        { Vector3.Zero, 0f, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Follows))]
    public void A_following_camera_stands_at_the_offset_turned_with_its_target(Vector3 at, float yaw, Vector3 offset, Vector3 expected)
    {
        var target = World.CreateObject("target");
        target.Transform.Position = at;
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var own = World.CreateObject("cam");
        // A place far from the expected ones, to show that following replaces the object's own
        // position.
        own.Transform.Position = new Vector3(50, 50, 50);
        own.AddComponent(new VirtualCamera { Follow = target.Transform, FollowOffset = offset });

        _host.Step();

        Near(expected, _main.Transform.Position);
    }

    /// <summary>
    /// The direction runs from the camera to target plus offset. In the third row that is from (0,
    /// 10, 0) to (0, 0, −10), so the forward is (0, −1, −1) normalized.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> LookAts => new()
    {
        // camera position, looked-at position, offset → the main camera's forward
        { Vector3.Zero, new Vector3(0, 0, -10), Vector3.Zero, new Vector3(0, 0, -1) },
        { Vector3.Zero, new Vector3(0, 0, -10), new Vector3(10, 0, 0), Vector3.Normalize(new Vector3(1, 0, -1)) },
        { new Vector3(0, 10, 0), Vector3.Zero, new Vector3(0, 0, -10), Vector3.Normalize(new Vector3(0, -1, -1)) },
        { new Vector3(3, 0, 0), new Vector3(-7, 0, 0), Vector3.Zero, new Vector3(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(LookAts))]
    public void A_looking_camera_faces_its_target_plus_offset_with_world_up(Vector3 at, Vector3 target, Vector3 offset, Vector3 forward)
    {
        var look = World.CreateObject("target");
        look.Transform.Position = target;
        var own = World.CreateObject("cam");
        own.Transform.Position = at;
        own.AddComponent(new VirtualCamera { LookAt = look.Transform, LookAtOffset = offset });

        _host.Step();

        Near(forward, _main.Transform.Forward);
        // The forward direction alone says nothing about roll, so an upside-down camera would pass
        // the check above.
        Assert.True(_main.Transform.Up.Y > 0f, $"up {_main.Transform.Up} is upside down");
    }

    [Fact]
    public void Follow_and_look_at_combine_and_track_a_target_that_moves()
    {
        var target = World.CreateObject("target");
        World.CreateObject("cam").AddComponent(new VirtualCamera
        {
            Follow = target.Transform,
            FollowOffset = new Vector3(0, 3, 4),
            LookAt = target.Transform,
            LookAtOffset = new Vector3(0, 3, -4),
        });
        _host.Step();

        target.Transform.Position = new Vector3(0, 0, -25);
        _host.Step();

        Near(new Vector3(0, 3, -21), _main.Transform.Position);
        Near(new Vector3(0, 0, -1), _main.Transform.Forward);
    }

    [Fact]
    public void A_negative_blend_is_refused_with_the_pair_named()
    {
        var a = Cam("a", 0);
        var b = Cam("b", 1);

        // The message must name both cameras in order, so that a wrong setting can be found among
        // many pairs.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => World.Cameras.SetBlend(a, b, -1f));

        Assert.Contains("'a' to 'b'", error.Message);
    }

    [Fact]
    public void A_frame_in_the_middle_of_a_blend_between_moving_cameras_allocates_nothing()
    {
        var target = World.CreateObject("target");
        var chase = World.CreateObject("chase").AddComponent(new VirtualCamera { Follow = target.Transform, FollowOffset = new Vector3(0, 2, 5), LookAt = target.Transform });
        var b = Cam("b", 10, active: false);
        World.Cameras.SetBlend(chase, b, 100f);
        _host.Step();
        b.SceneObject.SetActive(true);
        _host.Step(3);

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                target.Transform.Position = new Vector3(0, 0, -i);
                _host.Step();
            }
        });

        Assert.True(World.Cameras.IsBlending);
        Assert.Equal(0, allocated);
    }
}
