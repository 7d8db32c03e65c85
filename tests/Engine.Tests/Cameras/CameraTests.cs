/*
 * Checks the camera's mapping between world points, top-left-origin pixels and clip space, along
 * with its rays and view volume. MakeCamera supplies a 60° camera, and the tests compare it with
 * positions worked out from the tangent of half that angle. The field of view is vertical, so the
 * screen's height sets the scale and its width only adds room at the sides. A randomized test
 * sends pixels to the world and back to show that the conversions agree. The remaining tests cover
 * the choice of screen size and sphere visibility.
 */
using System.Numerics;
using CsCheck;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Cameras;

public class CameraTests : ProcessStateTest
{
    private static readonly Vector2 Portrait = new(540, 960);

    /// <summary>
    /// Half of the 60° field of view. At distance d the view reaches d × Tan30 up and down, and d ×
    /// Tan30 × 540 / 960 to each side on the portrait screen.
    /// </summary>
    private static readonly float Tan30 = MathF.Tan(MathF.PI / 6);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>A 60° camera at the origin looking down −Z, on a 540 × 960 screen.</summary>
    private static Camera MakeCamera(HeadlessHost host, Vector3? position = null, Quaternion? rotation = null)
    {
        var obj = host.World.CreateObject("camera");
        obj.Transform.LocalPosition = position ?? Vector3.Zero;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60;
        return camera;
    }

    /// <summary>
    /// Pixel y grows downwards, so the top edge of the view lands on y = 0. In the fifth row, 2 ×
    /// Tan30 at distance 4 is half the half-height: 480 − 240 = 240. A point behind the camera gets
    /// a negative distance.
    /// </summary>
    public static TheoryData<Vector3, Vector3> KnownPointsOfAnUnturnedCamera => new()
    {
        // world point → (x px, y px, distance)
        { new Vector3(0, 0, -10), new Vector3(270, 480, 10) },
        { new Vector3(0, 10 * Tan30, -10), new Vector3(270, 0, 10) },
        { new Vector3(0, -5 * Tan30, -5), new Vector3(270, 960, 5) },
        { new Vector3(10 * Tan30 * 540f / 960f, 0, -10), new Vector3(540, 480, 10) },
        { new Vector3(-4 * Tan30 * 540f / 960f, 2 * Tan30, -4), new Vector3(0, 240, 4) },
        { new Vector3(0, 0, 3), new Vector3(270, 480, -3) },
    };

    [Theory]
    [MemberData(nameof(KnownPointsOfAnUnturnedCamera))]
    public void World_points_project_to_top_left_pixels_with_their_distance_in_front(Vector3 world, Vector3 screen)
    {
        var host = new HeadlessHost(screenSize: Portrait);
        var camera = MakeCamera(host);
        Near(screen, camera.WorldToScreenPoint(world));
    }

    [Fact]
    public void A_camera_looking_down_from_above_sees_the_far_side_of_the_ground_at_the_top_of_the_screen()
    {
        var host = new HeadlessHost(screenSize: Portrait);
        var camera = MakeCamera(host, new Vector3(0, 10, 0));
        // Forward (−Z) turned to look straight down, with the screen's up towards world −Z.
        camera.Transform.LookAt(Vector3.Zero, -Vector3.UnitZ);

        Near(new Vector3(270, 480, 10), camera.WorldToScreenPoint(Vector3.Zero));
        var far = camera.WorldToScreenPoint(new Vector3(0, 0, -2));
        var right = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.True(far.Y < 480, $"a point further away should be higher on screen, got {far}");
        Assert.True(right.X > 270, $"world +X should be to the right, got {right}");
    }

    [Fact]
    public void The_ray_through_the_centre_is_the_cameras_forward_starting_on_the_near_plane()
    {
        var host = new HeadlessHost(screenSize: Portrait);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.9f, 0.1f);
        var camera = MakeCamera(host, new Vector3(1, 8, 6), rotation);
        camera.NearClip = 0.5f;

        var ray = camera.ScreenPointToRay(new Vector2(270, 480));

        Near(camera.Transform.Forward, ray.Direction, 1e-4f);
        // The origin lies NearClip in front of the camera, here 0.5 along the forward, not at the
        // camera itself.
        Near(camera.Transform.Position + camera.Transform.Forward * 0.5f, ray.Origin, 1e-4f);
    }

    [Fact]
    public void The_ray_through_the_top_left_corner_leaves_along_the_frustum_edge()
    {
        var host = new HeadlessHost(screenSize: Portrait);
        var camera = MakeCamera(host);
        var ray = camera.ScreenPointToRay(Vector2.Zero);
        // Pixel (0, 0) is left and up of the centre, hence the negative X and positive Y. The
        // length is normalized because the ray's direction is a unit vector.
        Near(Vector3.Normalize(new Vector3(-Tan30 * 540f / 960f, Tan30, -1)), ray.Direction, 1e-4f);
    }

    [Fact]
    public void Projection_and_rays_round_trip_for_any_pose_and_point_in_view()
    {
        // Three position coordinates, then yaw, pitch and roll in radians. Pitch stays within
        // ±1.4, short of straight up or down at about 1.571.
        var pose = Gen.Select(Gen.Float[-20f, 20f], Gen.Float[-20f, 20f], Gen.Float[-20f, 20f], Gen.Float[-3f, 3f], Gen.Float[-1.4f, 1.4f], Gen.Float[-3f, 3f]);
        // Pixels stay 5 inside the edges of the 1080 × 960 screen; the third value is the distance
        // in front of the camera.
        var point = Gen.Select(Gen.Float[5f, 1075f], Gen.Float[5f, 955f], Gen.Float[0.5f, 80f]);
        Gen.Select(pose, point, Gen.Float[20f, 100f]).Sample((p, s, fov) =>
        {
            var host = new HeadlessHost { ScreenSize = new Vector2(1080, 960) };
            var camera = MakeCamera(host, new Vector3(p.Item1, p.Item2, p.Item3), Quaternion.CreateFromYawPitchRoll(p.Item4, p.Item5, p.Item6));
            camera.FieldOfView = fov;
            var screen = new Vector3(s.Item1, s.Item2, s.Item3);

            var world = camera.ScreenToWorldPoint(screen);
            // The tolerance of 0.02 is in pixels for X and Y and in world units for the distance.
            Near(screen, camera.WorldToScreenPoint(world), 2e-2f);

            // The ray through the pixel passes through the world point.
            var ray = camera.ScreenPointToRay(new Vector2(s.Item1, s.Item2));
            // The direction has unit length, so the dot product is the distance along the ray to
            // the spot nearest the world point. GetPoint then returns that spot, which must
            // coincide with the point.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(along > 0, "the point lies in front of the ray's origin");
            // Float error grows with distance, so the tolerance does too: 0.002 up to a distance
            // of 1, and 0.16 at 80.
            Near(world, ray.GetPoint(along), 2e-3f * MathF.Max(1, s.Item3));
        }, threads: 1); // each sample builds a host, which seeds the process-wide generator: one thread only
    }

    [Fact]
    public void A_wider_window_shows_more_to_the_sides_at_the_same_height()
    {
        var host = new HeadlessHost(screenSize: Portrait);
        var camera = MakeCamera(host);
        // The top right corner of the portrait view at distance 10.
        var edge = new Vector3(10 * Tan30 * 540f / 960f, 10 * Tan30, -10);
        Near(new Vector3(540, 0, 10), camera.WorldToScreenPoint(edge));

        // The height stays at 960, so the pixels per world unit do not change and the point keeps
        // its offset of 270 from the centre.
        host.ScreenSize = new Vector2(1920, 960);
        var wide = camera.WorldToScreenPoint(edge);
        Assert.Equal(0, wide.Y, 2);
        // The same point is now well inside the wider screen: 960 (centre) + 270.
        Assert.Equal(1230, wide.X, 1);
    }

    [Fact]
    public void The_view_follows_a_moved_parent_but_ignores_its_scale()
    {
        var host = new HeadlessHost(screenSize: Portrait);
        var rig = host.World.CreateObject("rig");
        rig.Transform.LocalPosition = new Vector3(0, 0, 5);
        // The camera sits at the rig's origin, so the scale cannot move it. If the scale entered
        // the view matrix, the distance of 10 below would come out wrong.
        rig.Transform.LocalScale = new Vector3(3);
        var obj = host.World.CreateObject("camera", rig.Transform);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60;

        Near(new Vector3(270, 480, 10), camera.WorldToScreenPoint(new Vector3(0, 0, -5)));
        Near(new Vector3(270, 0, 10), camera.WorldToScreenPoint(new Vector3(0, 10 * Tan30, -5)));
    }

    [Fact]
    public void The_projection_matrix_maps_the_near_and_far_planes_to_the_ends_of_the_depth_range()
    {
        var host = new HeadlessHost(screenSize: Portrait);
        var camera = MakeCamera(host);
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var clip = camera.ViewMatrix * camera.ProjectionMatrix;

        Vector4 At(float distance) => Vector4.Transform(new Vector4(0, 0, -distance, 1), clip);
        var near = At(0.3f);
        var far = At(200f);
        // After division by W the near plane lies at −1 and the far plane at 1; a projection with
        // a 0 to 1 depth range would fail here.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);

        // The top edge of the view at distance 10 reaches clip-space y = 1, like the pixel projection.
        var top = Vector4.Transform(new Vector4(0, 10 * Tan30, -10, 1), clip);
        Assert.Equal(1f, top.Y / top.W, 4);
    }

    [Fact]
    public void Without_a_screen_size_from_a_host_the_worlds_reference_size_is_used()
    {
        // A zero size means the host has no screen to report, which makes the camera fall back to
        // the world's reference size.
        var host = new HeadlessHost { ScreenSize = Vector2.Zero };
        host.World.ReferenceScreenSize = Portrait;
        var camera = MakeCamera(host);
        Near(new Vector3(270, 480, 10), camera.WorldToScreenPoint(new Vector3(0, 0, -10)));
    }

    [Fact]
    public void Without_any_screen_size_a_camera_still_projects_to_a_finite_point()
    {
        var host = new HeadlessHost { ScreenSize = Vector2.Zero };
        var camera = MakeCamera(host);
        // A zero width and height would make the aspect ratio 0 / 0, and the resulting NaN would
        // spread through the projection.
        var p = camera.WorldToScreenPoint(new Vector3(0, 0, -10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"projected to {p}");
    }

    [Fact]
    public void The_world_keeps_the_main_camera_and_the_hosts_screen_size()
    {
        var host = new HeadlessHost { ScreenSize = new Vector2(800, 600) };
        var camera = MakeCamera(host);
        host.World.MainCamera = camera;
        // The world's screen size is read after a frame has run with the host's size set.
        host.Step();
        Assert.Same(camera, host.World.MainCamera);
        Assert.Equal(new Vector2(800, 600), host.World.ScreenSize);
    }

    /// <summary>
    /// Sideways offsets shrink when measured at right angles to a slanted plane. Above the top
    /// edge, 0.6 × cos 30° ≈ 0.52, just over the radius of 0.5, so the sphere is out; 0.3 gives
    /// 0.26 and stays in. For the far plane, −100.4 + 0.5 reaches back to 99.9, inside the limit of
    /// 100.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        // A 60° camera at the origin looking down −Z on a 540 × 960 screen; near 0.1, far 100.
        { "straight ahead", new Vector3(0, 0, -10), 0.5f, true },
        { "behind", new Vector3(0, 0, 10), 0.5f, false },
        { "straddling the near plane", new Vector3(0, 0, 0.3f), 0.5f, true },
        { "beyond the far plane", new Vector3(0, 0, -101), 0.5f, false },
        { "touching the far plane", new Vector3(0, 0, -100.4f), 0.5f, true },
        { "just past the right edge", new Vector3(10 * Tan30 * 540f / 960f + 0.6f, 0, -10), 0.5f, false },
        { "overlapping the right edge", new Vector3(10 * Tan30 * 540f / 960f + 0.3f, 0, -10), 0.5f, true },
        { "just above the top edge", new Vector3(0, 10 * Tan30 + 0.6f, -10), 0.5f, false },
        { "overlapping the bottom edge", new Vector3(0, -10 * Tan30 - 0.3f, -10), 0.5f, true },
        { "wide of the left edge", new Vector3(-20, 0, -10), 2f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void The_view_volume_keeps_what_may_be_seen_and_drops_the_rest(string where, Vector3 centre, float radius, bool visible)
    {
        var host = new HeadlessHost(screenSize: Portrait);
        var camera = MakeCamera(host);
        camera.NearClip = 0.1f;
        camera.FarClip = 100f;
        Assert.True(visible == camera.ViewVolume.Intersects(centre, radius), where);
    }

    [Fact]
    public void The_view_volume_follows_the_cameras_pose()
    {
        var host = new HeadlessHost(screenSize: Portrait);
        var camera = MakeCamera(host, new Vector3(0, 10, 0));
        camera.Transform.LookAt(Vector3.Zero, -Vector3.UnitZ);
        // Read after LookAt, so that it reflects the turned pose.
        var volume = camera.ViewVolume;
        Assert.True(volume.Intersects(Vector3.Zero, 0.1f));
        // This point is 10 above the camera, behind a view that looks down.
        Assert.False(volume.Intersects(new Vector3(0, 20, 0), 1f));
        // Depth is measured along the view direction: from height 10 down to the ground is 10.
        Assert.Equal(10f, volume.DepthOf(Vector3.Zero), 4);
    }
}
