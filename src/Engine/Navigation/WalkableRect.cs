using System.Numerics;

namespace Scrapline.Engine.Navigation;

/// <summary>
/// One axis-aligned rectangle of walkable ground, on the world's X–Z plane (edges included).
/// </summary>
public readonly record struct WalkableRect
{
    /// <summary>A rectangle from its corners; throws when a minimum lies past its maximum or a value is not finite.</summary>
    public WalkableRect(float minX, float minZ, float maxX, float maxZ)
    {
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ))
            throw new ArgumentException($"A walkable rectangle needs finite corners, not ({minX}, {minZ}) – ({maxX}, {maxZ}).");
        if (minX > maxX || minZ > maxZ)
            throw new ArgumentException($"A walkable rectangle's minimum ({minX}, {minZ}) lies past its maximum ({maxX}, {maxZ}).");
        MinX = minX;
        MinZ = minZ;
        MaxX = maxX;
        MaxZ = maxZ;
    }

    public float MinX { get; }
    public float MinZ { get; }
    public float MaxX { get; }
    public float MaxZ { get; }

    /// <summary>A rectangle of <paramref name="width"/> along X and <paramref name="depth"/> along Z around a centre.</summary>
    public static WalkableRect FromCenter(float centerX, float centerZ, float width, float depth) =>
        new(centerX - width / 2, centerZ - depth / 2, centerX + width / 2, centerZ + depth / 2);

    /// <summary>Whether the point's X and Z lie inside or on the edge; its height does not count.</summary>
    public bool Contains(Vector3 point) => point.X >= MinX && point.X <= MaxX && point.Z >= MinZ && point.Z <= MaxZ;

    /// <summary>The point of the rectangle nearest to <paramref name="point"/>, at the point's own height.</summary>
    public Vector3 ClosestPoint(Vector3 point) =>
        new(Math.Clamp(point.X, MinX, MaxX), point.Y, Math.Clamp(point.Z, MinZ, MaxZ));

    /// <summary>Squared distance on the ground plane from <paramref name="point"/> to the rectangle (0 inside).</summary>
    public float GroundDistanceSquared(Vector3 point)
    {
        var dx = Math.Max(Math.Max(MinX - point.X, point.X - MaxX), 0);
        var dz = Math.Max(Math.Max(MinZ - point.Z, point.Z - MaxZ), 0);
        return dx * dx + dz * dz;
    }

    /// <summary>The shared part of two rectangles (a line or a point where they only touch); false when they are apart.</summary>
    public bool TryIntersect(WalkableRect other, out WalkableRect shared)
    {
        var minX = Math.Max(MinX, other.MinX);
        var minZ = Math.Max(MinZ, other.MinZ);
        var maxX = Math.Min(MaxX, other.MaxX);
        var maxZ = Math.Min(MaxZ, other.MaxZ);
        if (minX > maxX || minZ > maxZ)
        {
            shared = default;
            return false;
        }
        shared = new WalkableRect(minX, minZ, maxX, maxZ);
        return true;
    }
}
