/*
 * Answers two questions about shapes already resolved into world space: where a ray first meets
 * one, and whether two of them touch. Raycast picks a routine by kind and applies the distance
 * limit afterwards; Overlap compares bounding spheres, then picks a pair test, swapping arguments
 * so that each helper gets its kinds in a fixed order. Round shapes are handled as distances to
 * their core segment compared with the radius, boxes by projection onto axes. RayBox also serves
 * the segment-to-box distance, which uses it to detect a segment passing through. No state is kept
 * between calls, but the results depend on box axes and plane normals having unit length.
 */
using System.Numerics;

namespace Scrapline.Engine.Physics;

/// <summary>Ray and overlap tests between world shapes. Pure functions, no allocation.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Cut-off below which a value counts as zero. The box and plane rays compare it with a plain
    /// dot product, the segment code with squared lengths, where it stands for a length of about
    /// 1e-6.
    /// </summary>
    private const float Parallel = 1e-12f;

    /// <summary>
    /// First point where the ray (unit <paramref name="direction"/>) meets the shape, at most <paramref name="maxDistance"/>
    /// along it. A ray that starts inside a solid meets it at once (distance 0, normal facing back along the ray);
    /// a plane is met from either side, with the normal facing the ray's origin.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var hit = shape.Kind switch
        {
            ShapeKind.Box => RayBox(shape, origin, direction, out distance, out normal),
            ShapeKind.Round => RayRound(shape, origin, direction, out distance, out normal),
            _ => RayPlane(shape, origin, direction, out distance, out normal),
        };
        // The limit is inclusive. A hit beyond it returns false with distance and normal already
        // filled in, so the outputs mean something only when the result is true.
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Slab method: each axis gives the interval of ray distances between its two faces, and the
    /// box is hit where all three intervals overlap. With half size 1, an origin at x = -3 and
    /// direction +X, the X slab gives near 2 and far 4, so the hit is at 2 with normal -X.
    /// </summary>
    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var offset = origin - box.Center;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterNormal = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            var half = box.Half(i);
            var o = Vector3.Dot(offset, axis);
            var d = Vector3.Dot(direction, axis);
            // A ray running along the slab never crosses its faces, so dividing by d would be
            // meaningless. It either stays outside for good or is not limited by this axis.
            if (MathF.Abs(d) < Parallel)
            {
                if (MathF.Abs(o) > half) return false;
                continue;
            }
            // The slab is entered through the face the ray points away from.
            var near = ((d > 0 ? -half : half) - o) / d;
            var far = ((d > 0 ? half : -half) - o) / d;
            // The latest entry is the real one, since the ray is inside the box only once it is
            // inside every slab. On a tie, such as a hit on an edge, the earlier axis keeps the
            // normal.
            if (near > enter)
            {
                enter = near;
                enterNormal = d > 0 ? -axis : axis;
            }
            if (far < exit) exit = far;
            // The intervals no longer overlap, or the box lies wholly behind the origin.
            if (enter > exit || exit < 0) return false;
        }
        // Exit is known to be at least 0 here, so a negative entry means the origin is inside. An
        // origin exactly on a face and heading inwards has entry 0 and gets that face's normal
        // instead.
        if (enter < 0)
        {
            normal = -direction;
            return true;
        }
        distance = enter;
        normal = enterNormal;
        return true;
    }

    private static bool RayRound(in WorldShape round, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var a = round.SegmentA;
        var b = round.SegmentB;
        var r = round.Radius;
        // Must come first: the code below looks only at near roots, which lie behind an origin
        // that is inside.
        if (SegmentPointDistanceSquared(a, b, origin) <= r * r)
        {
            normal = -direction;
            return true;
        }

        // Outside the union, the first entry is the earliest entry into any of its parts: the two end spheres and the side.
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        if (RaySphere(origin, direction, a, r, out var t) && t < best)
        {
            best = t;
            bestNormal = (origin + direction * t - a) / r;
        }
        var axis = b - a;
        var length = axis.Length();
        // A zero-length segment is a sphere, already handled by the test at a; skipping the rest
        // also avoids dividing by zero.
        if (length > 0)
        {
            if (RaySphere(origin, direction, b, r, out t) && t < best)
            {
                best = t;
                bestNormal = (origin + direction * t - b) / r;
            }
            axis /= length;
            var m = origin - a;
            // Dropping the parts along the axis turns the side into a circle of radius r in the
            // perpendicular plane. The roots of qa·t² + 2·qb·t + qc = 0 are then the crossings.
            // For a segment from (0,0,0) to (0,2,0), r 0.5, and a ray from (-3,1,0) along +X: qa
            // 1, qb -3, qc 8.75, disc 0.25, so t = 2.5.
            var dPerp = direction - Vector3.Dot(direction, axis) * axis;
            var mPerp = m - Vector3.Dot(m, axis) * axis;
            var qa = dPerp.LengthSquared();
            // A ray parallel to the axis can enter from outside only through an end sphere.
            if (qa > Parallel)
            {
                var qb = Vector3.Dot(mPerp, dPerp);
                var qc = mPerp.LengthSquared() - r * r;
                var disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    t = (-qb - MathF.Sqrt(disc)) / qa;
                    // The quadratic describes an endless cylinder. Only hits whose position s
                    // along the axis falls between the ends count; the spheres cover what lies
                    // past them.
                    var s = Vector3.Dot(m + direction * t, axis);
                    if (t >= 0 && s >= 0 && s <= length && t < best)
                    {
                        best = t;
                        bestNormal = (origin + direction * t - (a + axis * s)) / r;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        // With radius 0 the normals above were divided by zero, so the reversed ray direction
        // replaces them.
        normal = r > 0 ? bestNormal : -direction;
        return true;
    }

    /// <summary>
    /// Solves for the near crossing only, so the origin must be outside the sphere. The quadratic
    /// has no leading coefficient because the direction has unit length. A miss is reported as a
    /// negative distance, and a grazing ray (disc 0) is a hit.
    /// </summary>
    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = m.LengthSquared() - radius * radius;
        var disc = b * b - c;
        distance = disc >= 0 ? -b - MathF.Sqrt(disc) : -1;
        return distance >= 0;
    }

    private static bool RayPlane(in WorldShape plane, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var height = Vector3.Dot(origin - plane.Center, plane.Normal);
        var d = Vector3.Dot(direction, plane.Normal);
        // A ray parallel to the plane misses, even when it lies in the plane.
        if (MathF.Abs(d) < Parallel) return false;
        // Height is signed, so the quotient is negative when the ray heads away from the plane. At
        // height 4 with d = -0.5 the hit is at 8.
        distance = -height / d;
        if (distance < 0) return false;
        normal = d < 0 ? plane.Normal : -plane.Normal;
        return true;
    }

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // A plane's bounding radius is infinite, which makes reach infinite, so pairs with a plane
        // always go on to the exact test.
        var reach = a.BoundingRadius + b.BoundingRadius;
        if (Vector3.DistanceSquared(a.Center, b.Center) > reach * reach) return false;

        switch (a.Kind)
        {
            case ShapeKind.Plane: return PlaneOverlap(a, b);
            case ShapeKind.Box when b.Kind == ShapeKind.Box: return BoxBox(a, b);
            case ShapeKind.Box when b.Kind == ShapeKind.Round: return RoundBox(b, a);
            case ShapeKind.Round when b.Kind == ShapeKind.Box: return RoundBox(a, b);
            case ShapeKind.Round when b.Kind == ShapeKind.Round:
                var r = a.Radius + b.Radius;
                return SegmentSegmentDistanceSquared(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= r * r;
            // Only a box or round shape against a plane gets here; the arguments are swapped
            // because PlaneOverlap wants the plane first.
            default: return PlaneOverlap(b, a);
        }
    }

    private static bool PlaneOverlap(in WorldShape plane, in WorldShape other)
    {
        var n = plane.Normal;
        switch (other.Kind)
        {
            case ShapeKind.Box:
                // Half the box's width measured along the plane normal; the plane cuts the box
                // when its centre is no farther away than this.
                var reach = other.HalfExtents.X * MathF.Abs(Vector3.Dot(other.AxisX, n))
                    + other.HalfExtents.Y * MathF.Abs(Vector3.Dot(other.AxisY, n))
                    + other.HalfExtents.Z * MathF.Abs(Vector3.Dot(other.AxisZ, n));
                return MathF.Abs(Vector3.Dot(other.Center - plane.Center, n)) <= reach;
            case ShapeKind.Round:
                var ha = Vector3.Dot(other.SegmentA - plane.Center, n);
                var hb = Vector3.Dot(other.SegmentB - plane.Center, n);
                // Ends on opposite sides, or one exactly on the plane, mean the core segment
                // itself meets it. Otherwise height changes linearly along the segment, so the
                // nearest point is one of the ends.
                if (ha * hb <= 0) return true;
                return MathF.Min(MathF.Abs(ha), MathF.Abs(hb)) <= other.Radius;
            default:
                // Two planes meet unless they are parallel and apart.
                if (MathF.Abs(Vector3.Dot(n, other.Normal)) < 1 - 1e-6f) return true;
                return MathF.Abs(Vector3.Dot(other.Center - plane.Center, n)) <= 1e-5f;
        }
    }

    private static bool RoundBox(in WorldShape round, in WorldShape box)
    {
        var a = round.SegmentA;
        var b = round.SegmentB;
        var r = round.Radius;
        // Cheap answers first: a box axis that keeps the whole segment more than r off a face separates them, and an
        // end within r of the box touches it. Only the rest needs the search along the segment.
        for (var i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            var reach = box.Half(i) + r;
            var oa = Vector3.Dot(a - box.Center, axis);
            var ob = Vector3.Dot(b - box.Center, axis);
            // Both ends must lie beyond the same face; a segment that spans the slab is not
            // separated by this axis.
            if (MathF.Min(oa, ob) > reach || MathF.Max(oa, ob) < -reach) return false;
        }
        var r2 = r * r;
        if (PointBoxDistanceSquared(a, box) <= r2 || PointBoxDistanceSquared(b, box) <= r2) return true;
        // Reached, for example, when the middle of a long capsule passes close to a box edge while
        // both ends are far from it.
        return SegmentBoxDistanceSquared(a, b, box) <= r2;
    }

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face normals and the 9 edge-pair cross products.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var between = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separates(a.Axis(i), between, a, b)) return false;
            if (Separates(b.Axis(i), between, a, b)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // The product is not normalised, which is harmless: its length scales both sides
                // of the comparison in Separates equally.
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                // Parallel edges give no new axis; the face normals already decide that case.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separates(axis, between, a, b)) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Strictly greater, so boxes that just touch are not separated and count as overlapping.
    /// </summary>
    private static bool Separates(Vector3 axis, Vector3 between, in WorldShape a, in WorldShape b) =>
        MathF.Abs(Vector3.Dot(between, axis)) > Reach(a, axis) + Reach(b, axis);

    private static float Reach(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    public static float PointBoxDistanceSquared(Vector3 point, in WorldShape box)
    {
        var offset = point - box.Center;
        var sum = 0f;
        for (var i = 0; i < 3; i++)
        {
            // How far the point lies beyond the faces on this axis; negative within the slab,
            // where it adds nothing. With half sizes of 1 and an offset of (3,2,0) in box axes,
            // the sum is 2² + 1² = 5. A point inside the box gives 0.
            var outside = MathF.Abs(Vector3.Dot(offset, box.Axis(i))) - box.Half(i);
            if (outside > 0) sum += outside * outside;
        }
        return sum;
    }

    /// <summary>
    /// Squared distance from a segment to a box. Zero when the segment passes through it; otherwise the squared distance
    /// along the segment is convex, so a golden-section search finds its minimum.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        var span = b - a;
        var length = span.Length();
        if (length <= 0) return PointBoxDistanceSquared(a, box);
        // The direction is normalised so that enter is a world distance comparable with length. A
        // segment starting inside gives enter 0 and so also returns 0.
        if (RayBox(box, a, span / length, out var enter, out _) && enter <= length) return 0;

        // The golden ratio satisfies ratio² = 1 - ratio, so when the interval shrinks, the
        // surviving probe already sits where the next step needs one. From 0..1 the probes are
        // 0.382 and 0.618; keeping 0..0.618 needs probes at 0.236 and 0.382, and only the first is
        // new.
        const float ratio = 0.618034f;
        float lo = 0, hi = 1;
        var x1 = hi - ratio * (hi - lo);
        var x2 = lo + ratio * (hi - lo);
        var f1 = PointBoxDistanceSquared(a + span * x1, box);
        var f2 = PointBoxDistanceSquared(a + span * x2, box);
        // Each step keeps the part holding the minimum and shrinks it by the ratio; 40 steps leave
        // about 4e-9 of the segment.
        for (var i = 0; i < 40; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - ratio * (hi - lo);
                f1 = PointBoxDistanceSquared(a + span * x1, box);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + ratio * (hi - lo);
                f2 = PointBoxDistanceSquared(a + span * x2, box);
            }
        }
        var best = MathF.Min(f1, f2);
        // The search only closes in on the ends, so they are measured directly for the case where
        // the nearest point is an end.
        best = MathF.Min(best, PointBoxDistanceSquared(a, box));
        return MathF.Min(best, PointBoxDistanceSquared(b, box));
    }

    public static float SegmentPointDistanceSquared(Vector3 a, Vector3 b, Vector3 point)
    {
        var span = b - a;
        var lengthSquared = span.LengthSquared();
        if (lengthSquared <= 0) return Vector3.DistanceSquared(a, point);
        // Projects the point onto the line and clamps to the segment. For a segment from (0,0,0)
        // to (4,0,0) and the point (6,3,0), t is 1.5, clamped to 1, giving 4 + 9 = 13.
        var t = Math.Clamp(Vector3.Dot(point - a, span) / lengthSquared, 0f, 1f);
        return Vector3.DistanceSquared(a + span * t, point);
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (either may be a point).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        // Fractions along the first and second segment of the closest pair of points.
        float s, t;
        if (a <= Parallel && e <= Parallel) return r.LengthSquared();
        if (a <= Parallel)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Parallel)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // Closest point on the first line to the second, clamped to the segment. The
                // denominator vanishes for parallel segments, where any s can serve as a start, so
                // 0 is taken and the steps below correct it.
                s = denominator > Parallel ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                // The best t for the chosen s. If it falls off the second segment, it is pinned to
                // that end and s is worked out again for that end point; otherwise s would belong
                // to a point that is not on the segment.
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }
}
