using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Rendering;
using Xunit;

namespace Scrapline.Engine.Tests.Rendering;

public class CopySelectionTests
{
    private const float ScreenHeight = 960f;

    // A 60° camera at the origin looking down −Z on a 540 × 960 screen, near 0.1, far 100. At 20 units in front its
    // view is ±11.55 high and ±6.50 wide.
    private static readonly ViewVolume Volume = new(Matrix4x4.Identity, 60f, 540f / 960f, 0.1f, 100f);

    private static Mesh Box(string name, Vector3 size, Vector3? centre = null) =>
        new MeshBuilder().AddBox(size, Colour.White, MeshBuilder.Pose(centre ?? Vector3.Zero)).Build(name);

    // A unit cube: its bounding sphere has a radius of 0.866, so it spans 1440 / distance pixels of the screen's height.
    private static Mesh Cube() => Box("cube", Vector3.One);

    // Ten units long along local +X, starting at the object's origin.
    private static Mesh Pole() => Box("pole", new Vector3(10, 0.2f, 0.2f), new Vector3(5, 0, 0));

    // Geometry fifty units to the right of the object's origin.
    private static Mesh FarOffset() => Box("offset", Vector3.One, new Vector3(50, 0, 0));

    public static TheoryData<string, Mesh, Matrix4x4, bool> Copies => new()
    {
        { "a cube straight ahead", Cube(), Matrix4x4.CreateTranslation(0, 0, -10), true },
        { "a cube behind the camera", Cube(), Matrix4x4.CreateTranslation(0, 0, 10), false },
        { "a cube past the far plane", Cube(), Matrix4x4.CreateTranslation(0, 0, -102), false },
        { "a cube just past the right edge", Cube(), Matrix4x4.CreateTranslation(7.6f, 0, -20), false },
        { "a cube overlapping the top edge", Cube(), Matrix4x4.CreateTranslation(0, 12f, -20), true },
        // The scale grows the bounds: the centre is out of view, the scaled cube reaches in.
        { "a large cube whose centre is past the right edge", Cube(), Matrix4x4.CreateScale(12f) * Matrix4x4.CreateTranslation(11f, 0, -20), true },
        { "a flattened cube stretched along one axis", Cube(), Matrix4x4.CreateScale(1f, 1f, 40f) * Matrix4x4.CreateTranslation(0, 0, 15), true },
        // The bounds, not the object's origin, say where the copy is.
        { "geometry away from an origin that is in view", FarOffset(), Matrix4x4.CreateTranslation(0, 0, -20), false },
        { "geometry in view from an origin that is not", FarOffset(), Matrix4x4.CreateTranslation(-50, 0, -20), true },
        // The rotation turns the bounds with the copy.
        { "a pole reaching into view from the left", Pole(), Matrix4x4.CreateTranslation(-12, 0, -20), true },
        { "the same pole turned to point away from the view", Pole(), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(-12, 0, -20), false },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_copy_is_drawn_when_its_bounds_carried_by_its_matrix_may_be_seen(string what, Mesh mesh, Matrix4x4 world, bool drawn)
    {
        Assert.True(drawn == CopySelection.TrySelect(mesh, world, Volume, ScreenHeight, out var selected, out _), what);
        Assert.Same(mesh, selected);
    }

    [Fact]
    public void A_copys_radius_is_its_bounding_sphere_grown_by_its_largest_scale()
    {
        CopySelection.TrySelect(Cube(), Matrix4x4.CreateScale(1f, 3f, 2f) * Matrix4x4.CreateTranslation(0, 0, -10), Volume, ScreenHeight, out _, out var radius);
        Assert.Equal(0.866f * 3f, radius, 3);
    }

    public static TheoryData<string, Matrix4x4, string> Distances => new()
    {
        // The cube spans 1440 / distance pixels; the full version down to 48 px, the coarse one down to 20 px.
        { "near", Matrix4x4.CreateTranslation(0, 0, -10), "full" },
        { "just above the first switch", Matrix4x4.CreateTranslation(0, 0, -29.5f), "full" },
        { "just below the first switch", Matrix4x4.CreateTranslation(0, 0, -30.5f), "coarse" },
        { "between the switches", Matrix4x4.CreateTranslation(0, 0, -50), "coarse" },
        { "just below the second switch", Matrix4x4.CreateTranslation(0, 0, -73), "coarsest" },
        { "far", Matrix4x4.CreateTranslation(0, 0, -95), "coarsest" },
        { "far but four times as large", Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0, 0, -95), "full" },
        { "far, off to the side but still in view", Matrix4x4.CreateTranslation(25, 0, -80), "coarsest" },
        { "around the camera", Matrix4x4.CreateScale(10f), "full" },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_copy_that_looks_small_is_drawn_with_the_simplest_version_its_size_allows(string where, Matrix4x4 world, string expected)
    {
        var coarsest = Box("coarsest", Vector3.One);
        var coarse = Box("coarse", Vector3.One).WithSimpler(coarsest, 20f);
        var full = Box("full", Vector3.One).WithSimpler(coarse, 48f);

        Assert.True(CopySelection.TrySelect(full, world, Volume, ScreenHeight, out var selected, out _), where);
        Assert.Equal(expected, selected.Name);
    }

    public static TheoryData<float, float, string> StepDistances => new()
    {
        // The cube spans 1440 / distance pixels; switches at 48 and 20 px, grown by the distance factor.
        { 20f, 1f, "full" },      // 72 px
        { 20f, 2f, "coarse" },    // 72 px against 96 and 40
        { 20f, 4f, "coarsest" },  // 72 px against 192 and 80
        { 40f, 2f, "coarsest" },  // 36 px against 96 and 40
        { 40f, 1f, "coarse" },    // 36 px against 48 and 20
        { 5f, 3.5f, "full" },     // 288 px: near copies keep their detail at any step
    };

    [Theory]
    [MemberData(nameof(StepDistances))]
    public void A_lower_quality_step_switches_every_version_that_many_times_larger(float distance, float simplerDistance, string expected)
    {
        var full = Box("full", Vector3.One).WithSimpler(Box("coarse", Vector3.One).WithSimpler(Box("coarsest", Vector3.One), 20f), 48f);

        Assert.True(CopySelection.TrySelect(full, Matrix4x4.CreateTranslation(0, 0, -distance), Volume, ScreenHeight, out var selected, out _, simplerDistance));
        Assert.Equal(expected, selected.Name);
    }

    [Fact]
    public void Choosing_copies_allocates_nothing()
    {
        var full = Box("full", Vector3.One).WithSimpler(Box("coarse", Vector3.One).WithSimpler(Box("coarsest", Vector3.One), 20f), 48f);
        CopySelection.TrySelect(full, Matrix4x4.Identity, Volume, ScreenHeight, out _, out _);
        var drawn = 0;
        var allocated = Allocations.Measure(() =>
        {
            drawn = 0;
            for (var i = 0; i < 400; i++)
                if (CopySelection.TrySelect(full, Matrix4x4.CreateTranslation(i % 5 - 2, 0, -i * 0.25f), Volume, ScreenHeight, out _, out _)) drawn++;
        });
        Assert.Equal(0, allocated);
        Assert.InRange(drawn, 300, 399);
    }

    [Fact]
    public void The_switch_follows_the_screens_height_in_pixels()
    {
        var full = Box("full", Vector3.One).WithSimpler(Box("coarse", Vector3.One), 48f);
        var world = Matrix4x4.CreateTranslation(0, 0, -40);
        // 36 px on a 960 px screen, 72 px on a 1920 px one.
        CopySelection.TrySelect(full, world, Volume, 960f, out var small, out _);
        CopySelection.TrySelect(full, world, Volume, 1920f, out var large, out _);
        Assert.Equal(("coarse", "full"), (small.Name, large.Name));
    }

    [Fact]
    public void A_simpler_version_that_would_loop_or_switch_out_of_order_is_refused_naming_the_meshes()
    {
        var a = Box("a", Vector3.One);
        var b = Box("b", Vector3.One).WithSimpler(Box("c", Vector3.One), 20f);

        Assert.Contains("'a'", Assert.Throws<ArgumentException>(() => a.WithSimpler(a, 10f)).Message);
        a.WithSimpler(b, 48f);
        Assert.Contains("'a'", Assert.Throws<ArgumentException>(() => b.WithSimpler(a, 10f)).Message);
        Assert.Contains("'b'", Assert.Throws<ArgumentException>(() => Box("d", Vector3.One).WithSimpler(b, 15f)).Message);
        foreach (var pixels in new[] { 0f, -5f, float.NaN, float.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => Box("e", Vector3.One).WithSimpler(Box("f", Vector3.One), pixels));
    }
}
