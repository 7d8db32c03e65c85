using System.Numerics;

namespace Scrapline.Engine.Physics;

/// <summary>
/// A collider's shape resolved into world space. Spheres and capsules share one form (a core segment and a
/// radius), so every pair test has only three kinds to handle.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Box centre, middle of a round shape's segment, or a point of the plane. Also the bounding sphere's centre.</summary>
    public Vector3 Center;

    /// <summary>Orthonormal box axes.</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    /// <summary>Box half sizes along its axes.</summary>
    public Vector3 HalfExtents;

    /// <summary>The core segment of a round shape (equal ends for a sphere).</summary>
    public Vector3 SegmentA, SegmentB;

    /// <summary>Radius of a round shape.</summary>
    public float Radius;

    /// <summary>Unit normal of a plane.</summary>
    public Vector3 Normal;

    /// <summary>Radius of a sphere around <see cref="Center"/> that holds the whole shape; infinite for a plane.</summary>
    public float BoundingRadius;

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = axisX,
        AxisY = axisY,
        AxisZ = axisZ,
        HalfExtents = halfExtents,
        BoundingRadius = halfExtents.Length(),
    };

    public static WorldShape Round(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Round,
        Center = (a + b) * 0.5f,
        SegmentA = a,
        SegmentB = b,
        Radius = radius,
        BoundingRadius = Vector3.Distance(a, b) * 0.5f + radius,
    };

    public static WorldShape Plane(Vector3 point, Vector3 normal) => new()
    {
        Kind = ShapeKind.Plane,
        Center = point,
        Normal = normal,
        BoundingRadius = float.PositiveInfinity,
    };

    /// <summary>
    /// An axis-aligned box around the shape, a hair wider so that grazing hits and touches stay inside it; the whole
    /// of space for a plane.
    /// </summary>
    public readonly void Bounds(out Vector3 lo, out Vector3 hi)
    {
        if (Kind == ShapeKind.Plane)
        {
            lo = new Vector3(float.NegativeInfinity);
            hi = new Vector3(float.PositiveInfinity);
            return;
        }
        var reach = Kind == ShapeKind.Box
            ? Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z
            : Vector3.Abs(SegmentB - SegmentA) * 0.5f + new Vector3(Radius);
        reach += new Vector3(1e-4f + reach.Length() * 1e-5f);
        lo = Center - reach;
        hi = Center + reach;
    }

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float Half(int i) => i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;
}
