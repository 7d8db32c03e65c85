namespace Scrapline.Engine.Rendering;

/// <summary>
/// A rectangle of whole pixels with its origin at the top left, as the screen and the pointer count them; empty when
/// either side is zero or less. Used for the parts of a frame that must be drawn again.
/// </summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The smallest rectangle of whole pixels that covers the span from (left, top) to (right, bottom).</summary>
    public static ScreenRect Covering(float left, float top, float right, float bottom)
    {
        // Far outside the screen the floats stop being whole numbers of pixels; they are clamped to a range that still adds up.
        const float Limit = 1 << 24;
        var x0 = (int)MathF.Floor(Math.Clamp(left, -Limit, Limit));
        var y0 = (int)MathF.Floor(Math.Clamp(top, -Limit, Limit));
        var x1 = (int)MathF.Ceiling(Math.Clamp(right, -Limit, Limit));
        var y1 = (int)MathF.Ceiling(Math.Clamp(bottom, -Limit, Limit));
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public ScreenRect Union(ScreenRect other)
    {
        if (other.IsEmpty) return this;
        if (IsEmpty) return other;
        var x = Math.Min(X, other.X);
        var y = Math.Min(Y, other.Y);
        return new ScreenRect(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }

    /// <summary>The part the two share; empty when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        return right <= x || bottom <= y ? default : new ScreenRect(x, y, right - x, bottom - y);
    }

    /// <summary>Whether the two share at least one pixel.</summary>
    public bool Intersects(ScreenRect other) =>
        !IsEmpty && !other.IsEmpty && X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    /// <summary>This rectangle grown by <paramref name="pixels"/> on every side.</summary>
    public ScreenRect Grow(int pixels) => IsEmpty ? this : new ScreenRect(X - pixels, Y - pixels, Width + 2 * pixels, Height + 2 * pixels);

    /// <summary>The same span on a screen <paramref name="scale"/> times the size, grown outward to whole pixels.</summary>
    public ScreenRect Scaled(float scale) => IsEmpty ? this : Covering(X * scale, Y * scale, Right * scale, Bottom * scale);
}
