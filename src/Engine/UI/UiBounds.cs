using System.Numerics;

namespace Scrapline.Engine.UI;

/// <summary>An axis-aligned rectangle with a top-left corner and a size; +Y points down, as on the screen.</summary>
public readonly record struct UiBounds(float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Max => new(X + Width, Y + Height);

    /// <summary>Whether <paramref name="point"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The bounds between two corners in any order.</summary>
    public static UiBounds FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiBounds(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
