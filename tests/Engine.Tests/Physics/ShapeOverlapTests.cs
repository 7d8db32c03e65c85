using System.Numerics;
using CsCheck;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Physics;

/// <summary>The pair tests behind trigger contacts, through real colliders on real transforms.</summary>
public class ShapeOverlapTests : ProcessStateTest
{
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
    private static readonly Quaternion Roll90 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>Two shapes put at a distance along X where they just overlap and one where they just do not.</summary>
    public sealed record PairCase(string Name, Func<PhysicsScene, Collider> First, Func<PhysicsScene, Collider> Second, Vector3 Touching, Vector3 Apart)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<PairCase> Pairs => new()
    {
        new("box and box, faces", s => s.Box(Vector3.Zero), s => s.Box(Vector3.Zero), new Vector3(0.99f, 0, 0), new Vector3(1.01f, 0, 0)),
        // The turned box's corner points at the other's face: 0.5 + √½ ≈ 1.207.
        new("box and box turned 45 degrees", s => s.Box(Vector3.Zero), s => Turned(s.Box(Vector3.Zero), Yaw45), new Vector3(1.2f, 0, 0), new Vector3(1.22f, 0, 0)),
        // Face axes alone would call these touching until 1.0 + 0.5 apart on the diagonal; the corners are farther.
        new("box and box, corner to corner on a diagonal", s => s.Box(Vector3.Zero), s => s.Box(Vector3.Zero), new Vector3(0.99f, 0.99f, 0), new Vector3(1.01f, 1.01f, 0)),
        new("box and sphere at a corner", s => s.Box(Vector3.Zero), s => s.Sphere(Vector3.Zero),
            new Vector3(0.5f + 0.35f, 0.5f + 0.35f, 0), new Vector3(0.5f + 0.36f, 0.5f + 0.36f, 0)),
        new("box and capsule lying across its top", s => s.Box(Vector3.Zero), s => Turned(s.Capsule(Vector3.Zero), Roll90),
            new Vector3(0, 0.99f, 0), new Vector3(0, 1.01f, 0)),
        new("box and capsule, tip to face", s => s.Box(Vector3.Zero), s => s.Capsule(Vector3.Zero), new Vector3(0, 1.49f, 0), new Vector3(0, 1.51f, 0)),
        new("sphere and sphere", s => s.Sphere(Vector3.Zero), s => s.Sphere(Vector3.Zero, 1f), new Vector3(0, 0, 1.49f), new Vector3(0, 0, 1.51f)),
        new("capsule and sphere by the side", s => s.Capsule(Vector3.Zero), s => s.Sphere(Vector3.Zero), new Vector3(0.99f, 0.3f, 0), new Vector3(1.01f, 0.3f, 0)),
        new("upright capsules side by side", s => s.Capsule(Vector3.Zero), s => s.Capsule(Vector3.Zero), new Vector3(0.99f, 0.5f, 0), new Vector3(1.01f, 0.5f, 0)),
        new("upright capsules tip to tip", s => s.Capsule(Vector3.Zero), s => s.Capsule(Vector3.Zero), new Vector3(0, 1.99f, 0), new Vector3(0, 2.01f, 0)),
        new("capsules crossed", s => s.Capsule(Vector3.Zero), s => Turned(s.Capsule(Vector3.Zero), Roll90), new Vector3(0, 0, 0.99f), new Vector3(0, 0, 1.01f)),
        new("ground plane and a box on its corner", s => s.Plane(Vector3.Zero), s => Turned(s.Box(Vector3.Zero), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4)),
            new Vector3(5, 0.7f, 3), new Vector3(5, 0.72f, 3)),
        new("ground plane and a capsule", s => s.Plane(Vector3.Zero), s => s.Capsule(Vector3.Zero), new Vector3(9, 0.99f, 9), new Vector3(9, 1.01f, 9)),
        new("ground plane and a capsule below it", s => s.Plane(Vector3.Zero), s => s.Capsule(Vector3.Zero), new Vector3(9, -0.99f, 9), new Vector3(9, -1.01f, 9)),
        new("parallel planes", s => s.Plane(Vector3.Zero), s => s.Plane(Vector3.Zero), Vector3.Zero, new Vector3(0, 0.01f, 0)),
    };

    private static Collider Turned(Collider collider, Quaternion rotation)
    {
        collider.Transform.LocalRotation = rotation;
        return collider;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_shapes_overlap_exactly_while_their_surfaces_reach_each_other(PairCase c)
    {
        var scene = new PhysicsScene();
        var first = c.First(scene);
        var second = c.Second(scene);

        second.Transform.LocalPosition = c.Touching;
        Assert.True(ShapeMath.Overlap(first.Shape, second.Shape), c.Name + " should touch");
        Assert.True(ShapeMath.Overlap(second.Shape, first.Shape), c.Name + " should touch either way round");

        second.Transform.LocalPosition = c.Apart;
        Assert.False(ShapeMath.Overlap(first.Shape, second.Shape), c.Name + " should be apart");
        Assert.False(ShapeMath.Overlap(second.Shape, first.Shape), c.Name + " should be apart either way round");
    }

    [Fact]
    public void Planes_that_are_not_parallel_always_meet()
    {
        var scene = new PhysicsScene();
        var ground = scene.Plane(Vector3.Zero);
        var wall = scene.Plane(new Vector3(500, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f));
        Assert.True(ShapeMath.Overlap(ground.Shape, wall.Shape));
    }

    private static readonly Gen<Quaternion> GenRotation =
        Gen.Select(Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[0.1f, 1], (x, y, z, w) => Quaternion.Normalize(new Quaternion(x, y, z, w)));

    private static readonly Gen<Vector3> GenPoint = Gen.Select(Gen.Float[-2, 2], Gen.Float[-2, 2], Gen.Float[-2, 2], (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<Vector3> GenSize = Gen.Select(Gen.Float[0.2f, 2.5f], Gen.Float[0.2f, 2.5f], Gen.Float[0.2f, 2.5f], (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<(Vector3 Position, Quaternion Rotation, Vector3 Size)> GenBox = Gen.Select(GenPoint, GenRotation, GenSize);

    private static BoxCollider MakeBox(World world, (Vector3 Position, Quaternion Rotation, Vector3 Size) b)
    {
        var obj = world.CreateObject("box");
        obj.Transform.LocalPosition = b.Position;
        obj.Transform.LocalRotation = b.Rotation;
        // Scale and size both shape the box; splitting them checks that the two are combined.
        obj.Transform.LocalScale = new Vector3(1, 2, 0.5f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = b.Size / new Vector3(1, 2, 0.5f);
        return box;
    }

    private static WorldShape Grown(in WorldShape box, float by)
    {
        var copy = box;
        copy.HalfExtents += new Vector3(by);
        return copy;
    }

    /// <summary>
    /// How near a witness must come to the other box to count as meeting it. A test for a distance of exactly zero is
    /// decided by rounding whenever the witness lies in one of the other box's face planes, and that is not rare: two
    /// boxes of one length along a shared axis keep their end faces in one plane however much both are grown, and
    /// then the only edges that reach the other box may be the ones in those faces (boxes crossed like a plus sign,
    /// overlapping deeply). Rounding is about 1e-7 here; the slack is far above it and far below the margin of
    /// 1e-3 the property leaves to grazing contacts, so both of its claims stay sound: boxes shrunk by the margin
    /// that come within the slack still overlap once grown back, and boxes grown by the margin that stay farther
    /// apart than the slack are apart, since growing a box by the margin covers every point within the margin of it.
    /// </summary>
    private const float WitnessSlack = 1e-5f;

    private static bool Inside(Vector3 point, in WorldShape box) =>
        ShapeMath.PointBoxDistanceSquared(point, box) <= WitnessSlack * WitnessSlack;

    private static bool EdgesMeet(in WorldShape a, in WorldShape b)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var along = a.Axis(axis) * a.Half(axis);
            var u = a.Axis((axis + 1) % 3) * a.Half((axis + 1) % 3);
            var v = a.Axis((axis + 2) % 3) * a.Half((axis + 2) % 3);
            for (var su = -1; su <= 1; su += 2)
                for (var sv = -1; sv <= 1; sv += 2)
                {
                    var mid = a.Center + u * su + v * sv;
                    if (ShapeMath.SegmentBoxDistanceSquared(mid - along, mid + along, b) <= WitnessSlack * WitnessSlack) return true;
                }
        }
        return false;
    }

    /// <summary>
    /// Two convex solids meet exactly when an edge of one meets the other or one holds the other's centre (here: comes
    /// within <see cref="WitnessSlack"/> of it).
    /// </summary>
    private static bool Meet(in WorldShape a, in WorldShape b) =>
        EdgesMeet(a, b) || EdgesMeet(b, a) || Inside(a.Center, b) || Inside(b.Center, a);

    [Fact]
    public void Boxes_overlap_in_every_orientation_exactly_when_an_edge_or_centre_of_one_lies_in_the_other()
    {
        Gen.Select(GenBox, GenBox).Sample(pair => CheckBoxPair(pair.Item1, pair.Item2), iter: 3000, threads: 1);
    }

    [Fact]
    public void Boxes_of_one_length_along_a_shared_axis_overlap_when_crossed_though_only_edges_in_their_end_faces_reach_each_other()
    {
        // Oracle edge: equal end faces in one plane. A sample that once made the oracle call two deeply overlapping boxes
        // (0.43 deep across the shared axis) apart: every edge of one that reaches the other lies in an end face plane.
        var first = (new Vector3(0, 1, 0), new Quaternion(0.9543024f, -0f, -1.359881E-25f, 0.29884258f), new Vector3(2, 2, 0.39130434f));
        var second = (new Vector3(-4.0589998E-10f, 1.490566f, -4.005866E-38f), new Quaternion(0.94310373f, -5.985879E-35f, 6.042E-42f, 0.33249846f),
            new Vector3(2, 0.36021757f, 1));
        var world = new World();
        Assert.True(ShapeMath.Overlap(MakeBox(world, first).Shape, MakeBox(world, second).Shape));
        Assert.True(ShapeMath.Overlap(MakeBox(world, second).Shape, MakeBox(world, first).Shape));
        CheckBoxPair(first, second);
        CheckBoxPair(second, first);
    }

    private static void CheckBoxPair((Vector3 Position, Quaternion Rotation, Vector3 Size) first, (Vector3 Position, Quaternion Rotation, Vector3 Size) second)
    {
        var world = new World();
        var a = MakeBox(world, first).Shape;
        var b = MakeBox(world, second).Shape;
        var overlap = ShapeMath.Overlap(a, b);
        // Grazing contacts are left out: a thousandth of a unit either way decides them.
        if (Meet(Grown(a, -1e-3f), Grown(b, -1e-3f))) Assert.True(overlap, "boxes that clearly meet were called apart");
        if (!Meet(Grown(a, 1e-3f), Grown(b, 1e-3f))) Assert.False(overlap, "boxes that are clearly apart were called touching");
    }

    private static readonly Gen<(Vector3 A, Vector3 B, float Radius)> GenCapsule =
        Gen.Select(GenPoint, GenPoint, Gen.Float[0, 0.8f]);

    private static float SampledDistance(Vector3 a, Vector3 b, Func<Vector3, float> distanceTo, out float slack)
    {
        const int steps = 1000;
        var best = float.PositiveInfinity;
        for (var i = 0; i <= steps; i++) best = MathF.Min(best, distanceTo(Vector3.Lerp(a, b, i / (float)steps)));
        // Distance changes no faster than the point moves, so the true minimum is at most half a step below.
        slack = Vector3.Distance(a, b) / steps / 2;
        return best;
    }

    [Fact]
    public void A_capsule_touches_a_box_exactly_when_its_core_comes_within_its_radius()
    {
        Gen.Select(GenBox, GenCapsule).Sample(pair =>
        {
            var world = new World();
            var box = MakeBox(world, pair.Item1).Shape;
            var (a, b, radius) = pair.Item2;
            var overlap = ShapeMath.Overlap(WorldShape.Round(a, b, radius), box);
            var distance = SampledDistance(a, b, p => MathF.Sqrt(ShapeMath.PointBoxDistanceSquared(p, box)), out var slack);
            if (distance < radius - 1e-3f) Assert.True(overlap, $"core {distance} from the box, radius {radius}");
            if (distance - slack > radius + 1e-3f) Assert.False(overlap, $"core {distance} from the box, radius {radius}");
        }, iter: 2000, threads: 1);
    }

    [Fact]
    public void Two_capsules_touch_exactly_when_their_cores_come_within_both_radii()
    {
        Gen.Select(GenCapsule, GenCapsule).Sample(pair =>
        {
            var (a1, b1, r1) = pair.Item1;
            var (a2, b2, r2) = pair.Item2;
            var overlap = ShapeMath.Overlap(WorldShape.Round(a1, b1, r1), WorldShape.Round(a2, b2, r2));
            var distance = SampledDistance(a1, b1, p => MathF.Sqrt(ShapeMath.SegmentPointDistanceSquared(a2, b2, p)), out var slack);
            if (distance < r1 + r2 - 1e-3f) Assert.True(overlap, $"cores {distance} apart, radii {r1} + {r2}");
            if (distance - slack > r1 + r2 + 1e-3f) Assert.False(overlap, $"cores {distance} apart, radii {r1} + {r2}");
        }, iter: 2000, threads: 1);
    }

    [Fact]
    public void A_ray_from_outside_lands_on_the_surface_of_a_turned_scaled_box_or_passes_it_clear()
    {
        var gen = Gen.Select(GenBox, GenPoint, Gen.Select(GenRotation, r => Vector3.Transform(Vector3.UnitZ, r)));
        gen.Sample(sample => { CheckRay(sample.Item1, sample.Item2, sample.Item3); }, iter: 2000, threads: 1);
    }

    [Fact]
    public void A_ray_grazing_a_face_at_a_few_millionths_of_a_radian_meets_the_box_on_its_surface_with_nothing_inside_before()
    {
        // Oracle edge: a ray grazing a face. Samples that once failed the property: each ray runs along a face plane,
        // tilted into it by a few millionths of a radian.
        Assert.True(CheckRay((new Vector3(0.19856358f, 0, 1), new Quaternion(2.7541807E-06f, 0.70710677f, 0, 0.70710677f), new Vector3(1.366041f, 2, 1)),
            new Vector3(-2.1130004E-36f, -1, -2), new Vector3(0, 0, 1.0000001f)), "the grazing ray should hit");
        Assert.True(CheckRay((new Vector3(7.360878E-39f, -1.3877552f, 1), new Quaternion(0, -0.70710677f, 1.7069558E-06f, 0.70710677f), new Vector3(2, 2, 2)),
            new Vector3(9.214E-11f, -2.1189292E-38f, 0), new Vector3(4.5765E-33f, 0.99999994f, -4.5765E-33f)), "the grazing ray should hit");
    }

    /// <summary>
    /// Casts a ray from 8 units before <paramref name="target"/> along <paramref name="heading"/> at a box from
    /// <see cref="MakeBox"/> and checks what it met against the box's own local frame. Returns whether it hit.
    /// </summary>
    private static bool CheckRay((Vector3 Position, Quaternion Rotation, Vector3 Size) box, Vector3 target, Vector3 heading)
    {
        var world = new World();
        var collider = MakeBox(world, box);
        var size = box.Size;
        Matrix4x4.Invert(collider.Transform.WorldMatrix, out var toLocal);
        var scale = new Vector3(1, 2, 0.5f);
        // How far out a world point is, in units of the box's half sizes: 1 on the surface.
        float Outness(Vector3 p)
        {
            var local = Vector3.Transform(p, toLocal) * scale / (size / 2);
            return MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z)));
        }
        var origin = target - heading * 8;
        if (Outness(origin) <= 1) return false;
        var direction = target - origin;
        var ray = new Ray(origin, direction);

        if (world.Physics.Raycast(ray, out var hit))
        {
            Assert.True(MathF.Abs(Outness(hit.Point) - 1) < 1e-3f, $"hit {hit.Point} is off the surface");
            PhysicsScene.Near(ray.GetPoint(hit.Distance), hit.Point, 1e-3f);
            // The hit is the first point of the box along the ray, so no point before it lies inside, beyond the same
            // tolerance that puts the hit on the surface. Asking the point a hundredth before the hit to be strictly
            // outside was wrong for a ray that grazes the face it enters by: that point is outside by only a
            // hundredth times the sine of the grazing angle, below float resolution once the angle is a few
            // millionths of a radian. CsCheck's floats favour whole numbers, small fractions and tiny values, so
            // such rays, lying all but in a face plane, come up every few hundred thousand samples.
            for (var t = 0f; t < hit.Distance; t += 0.01f)
                Assert.True(Outness(ray.GetPoint(t)) > 1 - 1e-3f, $"{ray.GetPoint(t)} is inside, before the hit at {hit.Point}");
            // On an edge either face will do, so the normal must be the outward normal of some face the point lies on.
            var local = Vector3.Transform(hit.Point, toLocal) * scale / (size / 2);
            var onAFace = false;
            for (var axis = 0; axis < 3; axis++)
            {
                var coordinate = axis == 0 ? local.X : axis == 1 ? local.Y : local.Z;
                if (MathF.Abs(MathF.Abs(coordinate) - 1) > 1e-3f) continue;
                var unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                var faceNormal = Vector3.Transform(unit * MathF.Sign(coordinate), box.Rotation);
                onAFace |= Vector3.Distance(faceNormal, hit.Normal) < 1e-3f;
            }
            Assert.True(onAFace, $"normal {hit.Normal} is not the outward normal of a face through {hit.Point}");
            return true;
        }
        for (var t = 0f; t < 16; t += 0.01f)
            Assert.True(Outness(ray.GetPoint(t)) > 1 - 1e-3f, $"missed, but {ray.GetPoint(t)} is inside");
        return false;
    }
}
