/*
 * Checks the geometry MeshBuilder produces: bounds, normals, winding, colours and enclosed volume,
 * and the errors raised for data a Mesh cannot hold. Shapes feeds the same primitives to several
 * theories, once smooth and once flat shaded, and the helpers at the end measure the finished mesh
 * from its positions, normals and indices. Volume and winding are checked separately because each
 * catches what the other misses: a hole changes the volume, while a normal pointing the wrong way
 * does not.
 */
using System.Numerics;
using Scrapline.Engine.Rendering;
using Xunit;

namespace Scrapline.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Colour Grey = Colour.Parse("#A7ADB5");

    /// <summary>A primitive, the box its vertices should fill, and its enclosed volume (null for open shapes).</summary>
    public sealed record Shape(string Name, Func<MeshBuilder, MeshBuilder> Add, Vector3 Min, Vector3 Max, float? Volume, float VolumeTolerance)
    {
        /// <summary>
        /// A record's own text would list all its properties, the delegate included; the name alone
        /// keeps test case titles readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Takes the inner box's sizes, not the outer ones: a 1 × 1 × 1 box with radius 0.3 passes 0.4
    /// three times and gives about 0.804. The twelve quarter cylinders make one full cylinder along
    /// each axis, and the eight corners make one sphere.
    /// </summary>
    private static float RoundedBoxVolume(float a, float b, float c, float r) =>
        a * b * c + 2 * r * (a * b + b * c + c * a) + MathF.PI * r * r * (a + b + c) + 4 / 3f * MathF.PI * r * r * r;

    /// <summary>
    /// Area of a regular polygon with its corners on the circle, as triangles from the centre.
    /// Twelve sides at radius 0.5 give 0.75, so the cylinder of height 2 holds 1.5 rather than the
    /// true circle's 1.57. The cone needs no factor, since its height of 3 cancels the third.
    /// </summary>
    private static float Polygon(float radius, int sides) => sides * 0.5f * radius * radius * MathF.Sin(2 * MathF.PI / sides);

    public static TheoryData<Shape, bool> Shapes()
    {
        var shapes = new[]
        {
            new Shape("box", b => b.AddBox(new Vector3(2, 1, 0.5f), Grey), new(-1, -0.5f, -0.25f), new(1, 0.5f, 0.25f), 1f, 1e-4f),
            // Rounded boxes: inner box + face slabs + edge quarter cylinders + corner spheres; a bevel cuts a little more.
            new Shape("beveled box", b => b.AddRoundedBox(new Vector3(2, 1, 1), 0.2f, Grey, segments: 1), new(-1, -0.5f, -0.5f), new(1, 0.5f, 0.5f), RoundedBoxVolume(1.6f, 0.6f, 0.6f, 0.2f), 0.05f),
            new Shape("rounded box", b => b.AddRoundedBox(new Vector3(1, 1, 1), 0.3f, Grey, segments: 3), new(-0.5f), new(0.5f), RoundedBoxVolume(0.4f, 0.4f, 0.4f, 0.3f), 0.02f),
            new Shape("cylinder", b => b.AddCylinder(0.5f, 2, Grey, segments: 12), new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f), 2 * Polygon(0.5f, 12), 1e-3f),
            new Shape("cone", b => b.AddCone(1, 3, Grey, segments: 12), new(-1, -1.5f, -1), new(1, 1.5f, 1), Polygon(1, 12), 1e-3f),
            new Shape("sphere", b => b.AddSphere(1, Grey, segments: 24, rings: 16), new(-1), new(1), 4 / 3f * MathF.PI, 0.05f),
            new Shape("capsule", b => b.AddCapsule(0.5f, 3, Grey, segments: 24, rings: 12), new(-0.5f, -1.5f, -0.5f), new(0.5f, 1.5f, 0.5f), MathF.PI * 0.25f * 2 + 4 / 3f * MathF.PI * 0.125f, 0.05f),
            new Shape("torus", b => b.AddTorus(1, 0.25f, Grey, segments: 32, tubeSegments: 16), new(-1.25f, -0.25f, -1.25f), new(1.25f, 0.25f, 1.25f), 2 * MathF.PI * MathF.PI * 0.0625f, 0.05f),
            new Shape("quad", b => b.AddQuad(new Vector2(2, 4), Grey), new(-1, 0, -2), new(1, 0, 2), null, 0),
            new Shape("disc", b => b.AddDisc(1.5f, Grey, segments: 8), new(-1.5f, 0, -1.5f), new(1.5f, 0, 1.5f), null, 0),
            new Shape("double-sided quad", b => b.AddQuad(new Vector2(1, 1), Grey, doubleSided: true), new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), null, 0),
        };
        var data = new TheoryData<Shape, bool>();
        foreach (var shape in shapes)
        {
            data.Add(shape, false);
            data.Add(shape, true);
        }
        return data;
    }

    private static Mesh Build(Shape shape, bool flat) => shape.Add(new MeshBuilder { FlatShading = flat }).Build(shape.Name);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_bounds_since_a_vertex_count_hold_only_what_was_added_after_it(Shape shape, bool flat)
    {
        // The box goes in first, far from the origin, so that bounds which wrongly took in earlier
        // vertices would miss the shape's own by tens of units.
        var builder = new MeshBuilder { FlatShading = flat };
        builder.AddBox(Vector3.One, Grey, MeshBuilder.Pose(new Vector3(40f, -30f, 20f)));
        var from = builder.VertexCount;
        // With nothing added since the count there are no bounds to give, and the call reports
        // false.
        Assert.False(builder.BoundsSince(from, out _, out _));

        shape.Add(builder);

        Assert.True(builder.BoundsSince(from, out var min, out var max));
        AssertNear(shape.Min, min, 1e-4f);
        AssertNear(shape.Max, max, 1e-4f);
        // Counting from 0 takes in both, so the expected corners join the shape's bounds with the
        // box's 39.5 to 40.5, -30.5 to -29.5 and 19.5 to 20.5.
        Assert.True(builder.BoundsSince(0, out min, out max));
        AssertNear(Vector3.Min(shape.Min, new Vector3(39.5f, -30.5f, 19.5f)), min, 1e-4f);
        AssertNear(Vector3.Max(shape.Max, new Vector3(40.5f, -29.5f, 20.5f)), max, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_have_unit_normals_that_agree_with_their_front_faces(Shape shape, bool flat)
    {
        var mesh = Build(shape, flat);
        Assert.True(mesh.TriangleCount > 0);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);

        AssertWoundWithNormals(mesh);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_fill_their_stated_size_and_closed_ones_enclose_their_volume(Shape shape, bool flat)
    {
        var mesh = Build(shape, flat);
        AssertNear(shape.Min, mesh.BoundsMin, 1e-3f);
        AssertNear(shape.Max, mesh.BoundsMax, 1e-3f);
        if (shape.Volume is float expected)
        {
            // Outward-wound closed surfaces have a positive volume; a hole or an inward face breaks it.
            var volume = SignedVolume(mesh);
            // The tolerance is a share of the expected volume, because round shapes made of flat
            // facets enclose slightly less than the formula says.
            Assert.True(MathF.Abs(volume - expected) <= expected * shape.VolumeTolerance, $"{shape.Name}: volume {volume}, expected about {expected}");
            // Moving a closed surface leaves its signed volume alone, whereas one with a hole
            // generally changes with its distance from the origin. This catches gaps that the
            // tolerance above could hide.
            var shifted = new MeshBuilder().AddMesh(mesh, Colour.White, Matrix4x4.CreateTranslation(5, -3, 7)).Build("shifted");
            Assert.Equal(volume, SignedVolume(shifted), 2);
        }
    }

    public static TheoryData<string, Mesh, Colour> StandInSources()
    {
        var red = new Colour(1, 0, 0);
        var blue = new Colour(0, 0, 1);
        // Surfaces of 10 and 6 square units: the red one counts for 10/16 of the colour.
        var twoBoxes = new MeshBuilder()
            .AddBox(new Vector3(2, 1, 1), red)
            .AddBox(Vector3.One, blue, MeshBuilder.Pose(new Vector3(3, 0, 0)))
            .Build("two boxes");
        // One slanted triangle without colours, which must count as white. Its bounds measure 1 ×
        // 2 × 1, so the box around it still has a volume to check.
        var uncoloured = new Mesh("uncoloured", [new(0, 0, 0), new(1, 0, 0), new(0, 2, 1)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        var offsetSphere = new MeshBuilder().AddSphere(0.5f, Grey, MeshBuilder.Pose(new Vector3(-2, 4, 1)), segments: 10, rings: 6).Build("sphere");
        return new()
        {
            { "two colours weighed by area", twoBoxes, new Colour(0.625f, 0, 0.375f) },
            { "no colours of its own", uncoloured, Colour.White },
            { "one colour, away from the origin", offsetSphere, Grey },
        };
    }

    [Theory]
    [MemberData(nameof(StandInSources))]
    public void A_box_stand_in_fills_the_mesh_bounds_outward_wound_in_its_mean_colour(string what, Mesh source, Colour colour)
    {
        var box = MeshBuilder.BoxAround(source);

        Assert.Equal(source.Name + " (box)", box.Name);
        Assert.Equal(12, box.TriangleCount);
        AssertNear(source.BoundsMin, box.BoundsMin, 1e-5f);
        AssertNear(source.BoundsMax, box.BoundsMax, 1e-5f);
        var size = source.BoundsMax - source.BoundsMin;
        // A source flat along an axis would give a box with no volume and some triangles without
        // area, leaving nothing to measure.
        if (size.X * size.Y * size.Z > 0)
        {
            Assert.Equal(size.X * size.Y * size.Z, SignedVolume(box), 3);
            AssertWoundWithNormals(box);
        }
        foreach (var c in box.Colours)
        {
            Assert.True(MathF.Abs(c.R - colour.R) < 1e-4f && MathF.Abs(c.G - colour.G) < 1e-4f && MathF.Abs(c.B - colour.B) < 1e-4f && MathF.Abs(c.A - colour.A) < 1e-4f,
                $"{what}: vertex colour {c}, expected {colour}");
        }
    }

    [Fact]
    public void A_posed_part_is_moved_turned_and_scaled_with_its_normals_square_to_its_faces()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var mesh = new MeshBuilder()
            .AddBox(Vector3.One, Grey, MeshBuilder.Pose(new Vector3(10, 0, 0), turn, new Vector3(4, 1, 2)))
            .Build("posed");

        // Scaled to 4 × 1 × 2, then a quarter turn swaps X and Z.
        AssertNear(new Vector3(9, -0.5f, -2), mesh.BoundsMin, 1e-4f);
        AssertNear(new Vector3(11, 0.5f, 2), mesh.BoundsMax, 1e-4f);
        // Box faces are flat, so each vertex normal has to match its triangle's face closely, not
        // merely lie on the same side.
        AssertFacesMatchNormals(mesh);
        Assert.Equal(8f, SignedVolume(mesh), 3);
    }

    [Fact]
    public void A_squashed_round_part_keeps_its_normals_square_to_its_surface()
    {
        // Smooth shading is needed here, as flat shading gives the facet's normal instead of the
        // curved surface's.
        var mesh = new MeshBuilder { FlatShading = false }
            .AddSphere(1, Grey, MeshBuilder.Pose(Vector3.Zero, scale: new Vector3(3, 0.5f, 1)), segments: 32, rings: 24)
            .Build("squashed");
        // On an ellipsoid x²/9 + y²/0.25 + z² = 1 the normal is along (x/9, y/0.25, z).
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            // The direction is half the gradient of the ellipsoid's equation. At (2.12, 0.35, 0)
            // it is about (0.16, 0.99, 0), while scaling the sphere's normal like its position
            // would give about (0.99, 0.16, 0). The 0.999 below allows roughly 2.6 degrees for
            // rounding.
            var expected = Vector3.Normalize(new Vector3(p.X / 9, p.Y / 0.25f, p.Z));
            Assert.True(Vector3.Dot(expected, normals[i]) > 0.999f, $"vertex {i} at {p}: normal {normals[i]}, expected {expected}");
        }
    }

    [Fact]
    public void A_mirrored_part_stays_wound_outward()
    {
        // A negative scale on one axis reverses the turning direction of each triangle, so the
        // index order has to be swapped to keep the volume positive.
        var mesh = new MeshBuilder()
            .AddCylinder(0.5f, 1, Grey, MeshBuilder.Pose(Vector3.Zero, scale: new Vector3(-1, 1, 1)), segments: 8)
            .Build("mirrored");
        Assert.True(SignedVolume(mesh) > 0);
        AssertWoundWithNormals(mesh);
    }

    [Fact]
    public void Combined_parts_keep_their_own_colours_in_one_mesh()
    {
        var red = Colour.Parse("#E8553D");
        var blue = Colour.Parse("#3D8BE8");
        var part = new MeshBuilder().AddBox(Vector3.One, Colour.White).Build("part");
        var tint = Colour.Parse("#808080");

        var mesh = new MeshBuilder()
            .AddBox(Vector3.One, red)
            .AddSphere(0.5f, blue, MeshBuilder.Pose(new Vector3(0, 1, 0)), segments: 8, rings: 4)
            .AddMesh(part, tint, MeshBuilder.Pose(new Vector3(3, 0, 0)))
            .Build("model");

        // Vertices stay in the order the parts were added: 24 for the box, 9 × 5 = 45 for the
        // sphere, then 24 for the added mesh, so the ranges start at 0, 24 and 69.
        var sphereVertices = (8 + 1) * (4 + 1);
        Assert.Equal(24 + sphereVertices + 24, mesh.VertexCount);
        var colours = mesh.Colours;
        var positions = mesh.Positions;
        for (var i = 0; i < 24; i++) Assert.Equal(red, colours[i]);
        for (var i = 24; i < 24 + sphereVertices; i++)
        {
            Assert.Equal(blue, colours[i]);
            Assert.Equal(0.5f, Vector3.Distance(positions[i], new Vector3(0, 1, 0)), 4);
        }
        for (var i = 24 + sphereVertices; i < mesh.VertexCount; i++)
        {
            Assert.Equal(tint, colours[i]);
            // A float as third argument is a tolerance, not a number of decimals: X may lie from
            // 2.5 to 3.5, the extent of the moved box.
            Assert.Equal(3f, positions[i].X, 0.5f + 1e-4f);
        }
        var sphere = new MeshBuilder().AddSphere(0.5f, blue, segments: 8, rings: 4).Build("sphere");
        // Signed volumes of separate closed parts add up, here two unit boxes and the sphere.
        Assert.Equal(2 + SignedVolume(sphere), SignedVolume(mesh), 3);
    }

    [Fact]
    public void A_cleared_builder_starts_a_new_mesh()
    {
        var builder = new MeshBuilder().AddBox(Vector3.One, Grey);
        var first = builder.Build("first");
        var second = builder.Clear().AddQuad(Vector2.One, Grey).Build("second");
        // Counted after the builder was cleared and refilled, so the first mesh must not lose or
        // share its vertices with the second.
        Assert.Equal(24, first.VertexCount);
        Assert.Equal(4, second.VertexCount);
    }

    [Fact]
    public void A_model_with_more_vertices_than_one_mesh_holds_fails_naming_it()
    {
        var builder = new MeshBuilder();
        // Even with shared vertices a sphere has 65 × 41 = 2,665, so thirty pass 79,000. Adding
        // them must succeed; only Build is expected to throw.
        for (var i = 0; i < 30; i++) builder.AddSphere(1, Grey, segments: 64, rings: 40);
        var error = Assert.Throws<InvalidOperationException>(() => builder.Build("huge drum"));
        Assert.Contains("huge drum", error.Message);
    }

    /// <summary>
    /// Each text is a piece of the expected message. The meshes sit behind delegates so that the
    /// constructor throws inside the test, not while the cases are listed. Index 3 is the first one
    /// past three vertices.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> BadMeshes => new()
    {
        { "normals", () => new Mesh("bad", new Vector3[3], new Vector3[2], new[] { 0, 1, 2 }) },
        { "colours", () => new Mesh("bad", new Vector3[3], new Vector3[3], new[] { 0, 1, 2 }, new Colour[1]) },
        { "whole number", () => new Mesh("bad", new Vector3[3], new Vector3[3], new[] { 0, 1 }) },
        { "outside", () => new Mesh("bad", new Vector3[3], new Vector3[3], new[] { 0, 1, 3 }) },
        { "outside", () => new Mesh("bad", new Vector3[3], new Vector3[3], new[] { 0, -1, 2 }) },
        { "at most", () => new Mesh("bad", new Vector3[70000], new Vector3[70000], new[] { 0, 1, 2 }) },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Inconsistent_mesh_data_fails_naming_the_mesh(string reason, Func<Mesh> make)
    {
        var error = Assert.Throws<ArgumentException>(make);
        Assert.Contains("'bad'", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Sums the signed tetrahedra between the origin and each triangle; the triple product is six
    /// times such a volume. A centred unit box has twelve triangles of 0.5 each, and 6 / 6 gives 1.
    /// Faces wound inward count as negative.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;
        double volume = 0;
        for (var t = 0; t < idx.Length; t += 3)
            volume += Vector3.Dot(p[idx[t]], Vector3.Cross(p[idx[t + 1]], p[idx[t + 2]]));
        return (float)(volume / 6);
    }

    private static void AssertWoundWithNormals(Mesh mesh)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // Triangles with almost no area, such as those collapsed at a sphere's pole, have no
            // reliable direction to compare.
            if (face.LengthSquared() < 1e-12f) continue;
            var average = normals[a] + normals[b] + normals[c];
            Assert.True(Vector3.Dot(face, average) > 0, $"{mesh.Name}: triangle {t / 3} is wound against its normals");
        }
    }

    /// <summary>
    /// Stricter than the winding check: each normal must lie within about 0.8 degrees of the face.
    /// It suits only flat-faced meshes without zero-area triangles, whose normalised cross product
    /// would be NaN and fail.
    /// </summary>
    private static void AssertFacesMatchNormals(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]));
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[idx[t + k]]) > 0.9999f, $"triangle {t / 3}: face {face}, normal {n[idx[t + k]]}");
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
