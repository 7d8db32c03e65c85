/*
 * Checks which pixels the renderer plans to redraw, and which copies it moves into the still
 * picture, without drawing anything. A test fills a Scene with boxes, calls Frame until the
 * picture is built (Settle does this), makes one change and calls Frame again. Frame steps the
 * world and then plans, and the plan leaves its results in the renderer's StillTracker: Dirty for
 * the frame, CacheRedraw for the still picture, and a Cached mark on the copy. Those results
 * belong to the latest frame, so they are read straight after it. Expected areas come from
 * PixelsOf, which projects a box through the same camera, and Covers compares them with the
 * planned region.
 */
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Xunit;

namespace Scrapline.Engine.Tests.Rendering;

/// <summary>
/// What the renderer's planning (the same calls its frames make, without the GPU) keeps in the still picture and
/// leaves to redraw while the view holds: a few boxes in front of a camera, drawn at half the window's size.
/// </summary>
public sealed class StillPictureTests : ProcessStateTest
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    public sealed class Scene
    {
        public readonly HeadlessHost Host = new(screenSize: new Vector2(WindowWidth, WindowHeight));
        public readonly RaylibRenderer Renderer = new();
        public readonly Camera Camera;
        /// <summary>
        /// Not readonly because a view change lowers it. Target and PixelsOf read it on every call,
        /// so a rectangle taken before a change of scale is in the old target's pixels.
        /// </summary>
        public float Scale = 0.5f;

        /// <summary>
        /// The camera stands at z = 10 and looks towards smaller z, so boxes near z = 0 are about
        /// ten units ahead of it and a z above 10 is behind it.
        /// </summary>
        public Scene()
        {
            Camera = Host.World.CreateObject("camera").AddComponent(new Camera { FieldOfView = 60f });
            Camera.Transform.Position = new Vector3(0, 0, 10);
            Host.World.MainCamera = Camera;
        }

        internal StillTracker Tracker => Renderer.Tracker;

        /// <summary>
        /// Worked out from the constants, not from Host.ScreenSize. When a test resizes the host's
        /// window, Plan still gets the same width and height, so that change has to reach it
        /// through the camera or the world.
        /// </summary>
        public (int Width, int Height) Target => RaylibRenderer.TargetSize(WindowWidth, WindowHeight, Scale);

        internal ScreenRect Screen => new(0, 0, Target.Width, Target.Height);

        /// <summary>
        /// Each call builds its own mesh and material, so a test can recolour one box without
        /// touching another. Leave size out for a box that PixelsOf will be asked about, as that
        /// method assumes a unit cube.
        /// </summary>
        public MeshRenderer Box(string name, Vector3 at, float alpha = 1f, Vector3? size = null)
        {
            var mesh = new MeshBuilder().AddBox(size ?? Vector3.One, Colour.White).Build(name);
            var obj = Host.World.CreateObject(name);
            obj.Transform.Position = at;
            return obj.AddComponent(new MeshRenderer(mesh, new Material(new Colour(0.8f, 0.5f, 0.3f, alpha))));
        }

        /// <summary>
        /// The world is stepped before the plan is made, so a change made by the test beforehand
        /// shows up in the very next call and not one frame later.
        /// </summary>
        internal FrameKind Frame()
        {
            Host.Step();
            var (width, height) = Target;
            return Renderer.Plan(Camera, DrawRegistry.For(Host.World), Host.World.Lighting, 1f, width, height);
        }

        // Frames until the still picture stands: drawn whole, noted, built.
        public void Settle()
        {
            // The third call is the one that builds the picture. The next Frame after Settle is
            // therefore the first to use a finished one, and its Dirty region holds only what the
            // test changed.
            for (var i = 0; i < 3; i++) Frame();
        }

        // The target pixels a box of unit size at a point covers, from the camera's own projection in window pixels.
        internal ScreenRect PixelsOf(Vector3 at)
        {
            // The limits start inside out so that the first corner replaces all four. The result
            // holds only for an unrotated unit box wholly in front of the camera, since a corner
            // behind it would project to a mirrored point.
            float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            for (var c = 0; c < 8; c++)
            {
                // The three low bits of c choose the side on each axis, so 0 to 7 visits all eight
                // corners. For c = 5 (binary 101) the offset is (0.5, -0.5, 0.5).
                var corner = at + new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                // The camera answers in window pixels while the tracker works in target pixels: at
                // scale 0.5 a window x of 270 becomes 135.
                var p = Camera.WorldToScreenPoint(corner) * Scale;
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
                top = MathF.Min(top, p.Y);
                bottom = MathF.Max(bottom, p.Y);
            }
            return ScreenRect.Covering(left, top, right, bottom);
        }
    }

    /// <summary>
    /// Single renderers and batches are both tracked copies, so one check serves both. It tells
    /// where the last planned frame put the copy.
    /// </summary>
    private static bool Cached(ITrackedCopy copy) => copy.Drawn.Cached;

    /// <summary>
    /// Goes pixel by pixel because several rectangles of the region may cover the area together
    /// while none holds it alone. A rectangle without pixels counts as covered, so the check only
    /// means something for a box that is on the screen.
    /// </summary>
    private static bool Covers(DirtyRegion region, ScreenRect rect)
    {
        // Every pixel of the rectangle lies in one of the region's rectangles.
        for (var y = rect.Y; y < rect.Bottom; y++)
            for (var x = rect.X; x < rect.Right; x++)
            {
                var pixel = new ScreenRect(x, y, 1, 1);
                var inside = false;
                for (var i = 0; i < region.Count && !inside; i++) inside = region[i].Intersect(pixel) == pixel;
                if (!inside) return false;
            }
        return true;
    }

    [Fact]
    public void A_view_that_holds_is_drawn_whole_then_noted_then_kept_and_then_costs_nothing_to_redraw()
    {
        var scene = new Scene();
        var box = scene.Box("box", new Vector3(-1, 0, 0));
        scene.Box("other", new Vector3(1.5f, 1, -2));

        Assert.Equal(FrameKind.Whole, scene.Frame());
        Assert.Equal(FrameKind.Noting, scene.Frame());
        // The noting frame still draws everything; the first saving comes only once the picture
        // has been built.
        Assert.True(scene.Tracker.Dirty.IsWhole);
        // This frame is already of the cached kind but also has to fill the picture, hence a whole
        // CacheRedraw. In the frames after it both regions must be empty.
        Assert.Equal(FrameKind.Cached, scene.Frame());
        Assert.True(scene.Tracker.BuildsCache);
        Assert.True(scene.Tracker.CacheRedraw.IsWhole);
        Assert.True(Cached(box));

        for (var i = 0; i < 30; i++)
        {
            Assert.Equal(FrameKind.Cached, scene.Frame());
            Assert.False(scene.Tracker.BuildsCache);
            Assert.True(scene.Tracker.Dirty.IsEmpty, $"frame {i}: {scene.Tracker.Dirty.Area} pixels to redraw");
            Assert.True(scene.Tracker.CacheRedraw.IsEmpty);
        }
    }

    [Fact]
    public void A_moving_copy_redraws_its_old_and_new_pixels_and_nothing_else_and_stays_out_of_the_still_picture()
    {
        var scene = new Scene();
        var mover = scene.Box("mover", new Vector3(-1.5f, -2, 0));
        var still = scene.Box("still", new Vector3(1.5f, 3, 0));
        scene.Settle();

        for (var i = 0; i < 20; i++)
        {
            var from = mover.Transform.Position;
            // Over 20 frames the mover goes from (-1.5, -2) to (0.5, -1), well below the still box
            // at y = 3. The two never overlap on the screen, so any redraw of the still box is a
            // wrong one.
            var to = from + new Vector3(0.1f, 0.05f, 0);
            mover.Transform.Position = to;
            scene.Frame();

            var dirty = scene.Tracker.Dirty;
            Assert.True(Covers(dirty, scene.PixelsOf(from)), $"frame {i}: the old pixels are left");
            Assert.True(Covers(dirty, scene.PixelsOf(to)), $"frame {i}: the new pixels are not drawn");
            Assert.False(dirty.Intersects(scene.PixelsOf(still.Transform.Position)), $"frame {i}: the still box is redrawn");
            // Without this limit, a region that grew far beyond the box could still pass the two
            // coverage checks.
            Assert.True(dirty.Area < scene.Screen.Area / 10, $"frame {i}: {dirty.Area} pixels for a small box");
            // It sat still while the picture was built: the first move takes it out, later ones leave the picture be.
            if (i == 0) Assert.True(Covers(scene.Tracker.CacheRedraw, scene.PixelsOf(from)));
            else Assert.True(scene.Tracker.CacheRedraw.IsEmpty, $"frame {i}: the still picture is redrawn");
            // The mover changes in every frame, so it never rests long enough to join the picture
            // again.
            Assert.False(Cached(mover));
            Assert.True(Cached(still));
        }
    }

    /// <summary>
    /// Colour, emission and unlit are set on the material the box already has, so the tracker must
    /// notice changed values and not only a replaced object.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += new Vector3(0.3f, 0, 0) },
        { "recoloured", r => r.Material.Colour = new Colour(0.1f, 0.9f, 0.2f) },
        { "given an emission", r => r.Material.Emission = new Colour(0.5f, 0.2f, 0) },
        { "made unlit", r => r.Material.Unlit = true },
        { "given another mesh", r => r.Mesh = new MeshBuilder().AddBox(new Vector3(1.2f, 1.2f, 1.2f), Colour.White).Build("bigger") },
        { "turned off", r => r.Enabled = false },
        { "deactivated", r => r.SceneObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_copy_of_the_still_picture_that_changes_leaves_it_and_its_pixels_are_redrawn_in_both(string what, Action<MeshRenderer> change)
    {
        var scene = new Scene();
        var box = scene.Box("box", new Vector3(0, 1, 0));
        scene.Settle();
        Assert.True(Cached(box));
        // Taken before the change, because afterwards the box may stand elsewhere and the pixels
        // it left would go unchecked.
        var before = scene.PixelsOf(box.Transform.Position);

        change(box);
        scene.Frame();

        Assert.True(Covers(scene.Tracker.CacheRedraw, before), $"{what}: the still picture keeps it");
        Assert.True(Covers(scene.Tracker.Dirty, before), $"{what}: the frame keeps it");
        Assert.False(Cached(box), what);
        // A plan that fell back to redrawing the whole screen would pass both coverage checks, so
        // it is ruled out here.
        Assert.False(scene.Tracker.Dirty.IsWhole, what);
    }

    [Fact]
    public void A_copy_that_comes_to_rest_joins_the_still_picture_after_its_wait_and_a_new_one_starts_live()
    {
        var scene = new Scene();
        var box = scene.Box("box", new Vector3(0, 0, 0));
        scene.Settle();
        box.Transform.Position = new Vector3(1, 0, 0);
        scene.Frame();
        var newcomer = scene.Box("newcomer", new Vector3(-2, 2, 0));

        // The loop runs one frame short of the wait: if CachedAfterFrames were 4, the box would
        // stay live for three frames and join in the fourth, planned after the loop. The newcomer
        // is first seen one frame after the box's move, so it is still one frame short when the
        // box joins.
        for (var frame = 1; frame < StillTracker.CachedAfterFrames; frame++)
        {
            scene.Frame();
            Assert.False(Cached(box), $"frame {frame}");
        }
        scene.Frame();

        Assert.True(Cached(box));
        // Joining costs a redraw of the box's pixels in the still picture, which until now was
        // kept without it there.
        Assert.True(Covers(scene.Tracker.CacheRedraw, scene.PixelsOf(box.Transform.Position)));
        Assert.False(Cached(newcomer));
    }

    [Fact]
    public void A_see_through_copy_never_joins_the_still_picture()
    {
        var scene = new Scene();
        var glass = scene.Box("glass", new Vector3(0, 0, 0), alpha: 0.5f);
        scene.Settle();

        // Twice the wait, so an opaque box would have joined long before the check.
        for (var i = 0; i < 2 * StillTracker.CachedAfterFrames; i++) scene.Frame();

        Assert.False(Cached(glass));
        // Staying out of the picture does not mean being redrawn: a live copy that does not change
        // leaves nothing dirty.
        Assert.True(scene.Tracker.Dirty.IsEmpty);
    }

    /// <summary>
    /// The cases cover the camera's pose, its projection, the sizes and the lighting. The camera
    /// moves and turns by only 0.01, so even a tiny change must count as a new view.
    /// </summary>
    public static TheoryData<string, Action<Scene>> ViewChanges => new()
    {
        { "the camera moves", s => s.Camera.Transform.Position += new Vector3(0, 0.01f, 0) },
        { "the camera turns", s => s.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0) },
        { "the field of view widens", s => s.Camera.FieldOfView = 61f },
        { "the window is resized", s => s.Host.ScreenSize = new Vector2(WindowWidth + 10, WindowHeight) },
        { "the render scale drops", s => s.Scale = 0.4f },
        { "the light turns", s => s.Host.World.Lighting.LightDirection = new Vector3(0, -1, 0) },
        { "the sky darkens", s => s.Host.World.Lighting.SkyTop = Colour.Black },
    };

    [Theory]
    [MemberData(nameof(ViewChanges))]
    public void Any_change_of_view_draws_whole_and_starts_the_still_picture_over(string what, Action<Scene> change)
    {
        var scene = new Scene();
        var box = scene.Box("box", new Vector3(0, 0, 0));
        scene.Settle();

        change(scene);

        // Each assert plans a frame of its own, so their order is the sequence under test: the
        // same whole, noting, cached run a new scene goes through.
        Assert.True(FrameKind.Whole == scene.Frame(), what);
        Assert.True(FrameKind.Noting == scene.Frame(), what);
        Assert.True(FrameKind.Cached == scene.Frame(), what);
        Assert.True(scene.Tracker.BuildsCache, what);
        Assert.True(Cached(box), what);
    }

    [Fact]
    public void Without_keeping_a_still_picture_every_frame_is_drawn_whole()
    {
        var scene = new Scene();
        scene.Renderer.CachesStill = false;
        var box = scene.Box("box", new Vector3(0, 0, 0));

        for (var i = 0; i < 20; i++) Assert.Equal(FrameKind.Whole, scene.Frame());
        Assert.False(Cached(box));
    }

    [Fact]
    public void A_batch_is_followed_as_one_copy_covering_all_of_its_copies()
    {
        var scene = new Scene();
        var mesh = new MeshBuilder().AddBox(Vector3.One, Colour.White).Build("piece");
        var batch = scene.Host.World.CreateObject("batch").AddComponent(new MeshBatch { Mesh = mesh, Material = new Material("#E8553D") });
        Vector3[] spots = [new(-2, -3, 0), new(2, 3, 0)];
        // Empties the batch and adds both copies again, raised by lift. With an equal lift the
        // contents come out the same, which shows that refilling alone does not count as a change.
        void Fill(float lift)
        {
            batch.Clear();
            foreach (var spot in spots) batch.Add(Matrix4x4.CreateTranslation(spot + new Vector3(0, lift, 0)), Colour.White);
        }
        Fill(0);
        scene.Settle();
        Assert.True(Cached(batch));

        // Refilled with the same copies: nothing changed.
        Fill(0);
        scene.Frame();
        Assert.True(scene.Tracker.Dirty.IsEmpty);

        // A lift of 0.2 is less than the box's height, so old and new pixels overlap; both sets
        // are checked, at both spots, because the batch leaves the picture as one.
        Fill(0.2f);
        scene.Frame();
        Assert.False(Cached(batch));
        foreach (var spot in spots)
        {
            Assert.True(Covers(scene.Tracker.Dirty, scene.PixelsOf(spot)));
            Assert.True(Covers(scene.Tracker.Dirty, scene.PixelsOf(spot + new Vector3(0, 0.2f, 0))));
            Assert.True(Covers(scene.Tracker.CacheRedraw, scene.PixelsOf(spot)));
        }
    }

    [Fact]
    public void A_copy_reaching_behind_the_camera_redraws_the_whole_screen()
    {
        var scene = new Scene();
        // A pole along the view, off its centre: seen from 5 units ahead to past the camera, it runs off the screen's
        // edge, while its far end and its (mirrored) end behind the camera both fall near the middle.
        var pole = scene.Box("pole", new Vector3(0.3f, 0.3f, 3f), size: new Vector3(0.2f, 0.2f, 7f));
        scene.Settle();

        // The pole is 7 long, so around z = 8.5 it reaches from z = 5 to z = 12, with the camera
        // at 10. Bounds taken from its projected corners would be far too small, which leaves the
        // whole screen as the answer. At its first place it ended at z = 6.5, fully in view.
        pole.Transform.Position = new Vector3(0.3f, 0.3f, 8.5f);
        scene.Frame();

        Assert.True(scene.Tracker.Dirty.IsWhole);
    }

    [Fact]
    public void A_copy_that_went_while_the_view_changed_comes_back_live()
    {
        var scene = new Scene();
        var box = scene.Box("box", new Vector3(0, 0, 0));
        scene.Settle();
        Assert.True(Cached(box));

        // The box is off while the new field of view forces a new picture, so that picture is
        // built without it. Its old Cached mark must not survive, or the box would be missing from
        // the screen when it is turned on again.
        box.Enabled = false;
        scene.Camera.FieldOfView = 55f;
        scene.Settle();
        box.Enabled = true;
        scene.Frame();

        // Not in the picture built without it: it is drawn live, over its pixels.
        Assert.False(Cached(box));
        Assert.True(Covers(scene.Tracker.Dirty, scene.PixelsOf(box.Transform.Position)));
    }

    [Fact]
    public void Frames_drawn_from_the_still_picture_do_not_teach_the_quality_controller_there_is_room()
    {
        var scene = new Scene();
        scene.Box("box", new Vector3(0, 0, 0));
        // A moving camera: every frame whole, and slow.
        for (var i = 0; i < 40; i++)
        {
            scene.Camera.Transform.Position += new Vector3(0, 0, 0.01f);
            scene.Frame();
            // ObserveFrameWork is given only the seconds, so whether they count depends on the
            // frame planned just before. Keep the two calls in this order.
            scene.Renderer.ObserveFrameWork(0.03f);
        }
        var step = scene.Renderer.Quality.Step;
        Assert.True(step > 0);

        // The camera stops: the frames from the still picture cost next to nothing, and say nothing of the next run.
        for (var i = 0; i < 2000; i++)
        {
            scene.Frame();
            scene.Renderer.ObserveFrameWork(0.001f);
        }
        Assert.Equal(step, scene.Renderer.Quality.Step);

        // Whole frames as cheap would climb.
        scene.Renderer.CachesStill = false;
        // The counterpart to the loop above: the same 1 ms and the same 2000 frames, with only the
        // still picture switched off. The climb to step 0 shows that it was the kind of frame that
        // held the step.
        for (var i = 0; i < 2000; i++)
        {
            scene.Frame();
            scene.Renderer.ObserveFrameWork(0.001f);
        }
        Assert.Equal(0, scene.Renderer.Quality.Step);
    }

    [Fact]
    public void Frames_of_a_view_that_holds_allocate_nothing()
    {
        var scene = new Scene();
        var mover = scene.Box("mover", new Vector3(0, 0, 0));
        for (var i = 0; i < 5; i++) scene.Box($"still {i}", new Vector3(i - 2, 3, -1));
        scene.Settle();
        // These frames take the mover out of the picture and let one-time allocations happen
        // before the measuring starts.
        for (var i = 0; i < 10; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.01f, 0, 0);
            scene.Frame();
        }

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // The sine sweeps the mover between x = -1 and 1, so the measured frames have real
                // redraws to plan and are not merely idle.
                mover.Transform.Position = new Vector3(MathF.Sin(i * 0.1f), 0, 0);
                scene.Frame();
            }
        });

        Assert.Equal(0, allocated);
    }
}
