using System.Numerics;

namespace Scrapline.Engine.Physics;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (not necessarily normalised; zero means no direction).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> units along the normalised direction.</summary>
    public Vector3 GetPoint(float distance) =>
        Direction == Vector3.Zero ? Origin : Origin + Vector3.Normalize(Direction) * distance;
}
