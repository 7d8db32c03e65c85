using System.Numerics;
using Raylib_cs;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// What a frame draws over the world (the labels and the screen layers), written down as a list of shapes and texts
/// in window pixels before any of it is drawn. Two frames' lists compared tell which pixels of the overlay changed;
/// the list is then drawn whole, or only where the frame is drawn again. Nothing is allocated once the lists have
/// grown to a frame's size.
/// </summary>
internal sealed unsafe class Overlay
{
    private enum Kind : byte
    {
        Rounded,
        RoundedOutline,
        Picture,
        Sector,
        Circle,
        Text,
        Polygon,
    }

    private struct Shape : IEquatable<Shape>
    {
        public Kind Kind;
        public Rectangle Rect;
        // Roundness for rounded shapes, the radius of a circle or sector.
        public float A;
        // The outline's width, a sector's start angle, a text's size.
        public float B;
        // A sector's end angle.
        public float C;
        public int Segments;
        public Color Colour;
        public Texture2D Texture;
        public Utf8Text? Text;
        public int TextVersion;
        // A polygon's points in the list's point buffer.
        public int PointStart;
        public int PointCount;
        public ScreenRect Bounds;

        public readonly bool Equals(Shape other) =>
            Kind == other.Kind && Rect.X == other.Rect.X && Rect.Y == other.Rect.Y && Rect.Width == other.Rect.Width && Rect.Height == other.Rect.Height
            && A == other.A && B == other.B && C == other.C && Segments == other.Segments
            && Colour.R == other.Colour.R && Colour.G == other.Colour.G && Colour.B == other.Colour.B && Colour.A == other.Colour.A
            && Texture.Id == other.Texture.Id && Texture.Width == other.Texture.Width && Texture.Height == other.Texture.Height
            && ReferenceEquals(Text, other.Text) && TextVersion == other.TextVersion && PointCount == other.PointCount;
    }

    private Shape[] _shapes = new Shape[64];
    private Shape[] _previous = new Shape[64];
    private Vector2[] _points = new Vector2[64];
    private Vector2[] _previousPoints = new Vector2[64];
    private int _pointCount;
    private int _count;
    private int _previousCount = -1;
    private bool _begun;

    /// <summary>Shapes written this frame.</summary>
    public int Count => _count;

    /// <summary>Starts a new frame's list; the last one is kept to compare with.</summary>
    public void Begin()
    {
        var stale = Math.Max(_previousCount, 0);
        (_shapes, _previous) = (_previous, _shapes);
        (_points, _previousPoints) = (_previousPoints, _points);
        _pointCount = 0;
        // Before the first frame there is nothing to compare with.
        _previousCount = _begun ? _count : -1;
        _begun = true;
        // The oldest list goes: its texts and textures are let go.
        Array.Clear(_shapes, 0, stale);
        _count = 0;
    }

    public void Rounded(Rectangle rect, float roundness, int segments, Color colour) =>
        Add(new Shape { Kind = Kind.Rounded, Rect = rect, A = roundness, Segments = segments, Colour = colour, Bounds = Cover(rect, 0f) });

    public void RoundedOutline(Rectangle rect, float roundness, int segments, float width, Color colour) =>
        Add(new Shape { Kind = Kind.RoundedOutline, Rect = rect, A = roundness, B = width, Segments = segments, Colour = colour, Bounds = Cover(rect, width) });

    /// <summary>A texture drawn upright over <paramref name="rect"/> (render textures are stored bottom row first).</summary>
    public void Picture(Texture2D texture, Rectangle rect, Color tint) =>
        Add(new Shape { Kind = Kind.Picture, Rect = rect, Texture = texture, Colour = tint, Bounds = Cover(rect, 0f) });

    public void Sector(Vector2 centre, float radius, float start, float end, int segments, Color colour) =>
        Add(new Shape { Kind = Kind.Sector, Rect = new Rectangle(centre.X, centre.Y, 0, 0), A = radius, B = start, C = end, Segments = segments, Colour = colour, Bounds = Cover(new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), 0f) });

    public void Circle(Vector2 centre, float radius, Color colour) =>
        Add(new Shape { Kind = Kind.Circle, Rect = new Rectangle(centre.X, centre.Y, 0, 0), A = radius, Colour = colour, Bounds = Cover(new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), 0f) });

    /// <summary>A text at its top left, <paramref name="size"/> pixels high, that measures <paramref name="measured"/>.</summary>
    public void Text(Utf8Text text, Vector2 topLeft, float size, Vector2 measured, Color colour) =>
        Add(new Shape { Kind = Kind.Text, Rect = new Rectangle(topLeft.X, topLeft.Y, 0, 0), B = size, Colour = colour, Text = text, TextVersion = text.Version, Bounds = Cover(new Rectangle(topLeft.X, topLeft.Y, measured.X, measured.Y), size * 0.1f) });

    /// <summary>
    /// Starts a filled polygon of <paramref name="count"/> window points, to be written into the span returned (in the
    /// order raylib fills a fan: counter-clockwise on the screen) before <see cref="EndPolygon"/>.
    /// </summary>
    public Span<Vector2> Polygon(int count, Color colour)
    {
        if (_pointCount + count > _points.Length)
        {
            Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + count));
            Array.Resize(ref _previousPoints, _points.Length);
        }
        Add(new Shape { Kind = Kind.Polygon, Colour = colour, PointStart = _pointCount, PointCount = count });
        _pointCount += count;
        return _points.AsSpan(_pointCount - count, count);
    }

    /// <summary>Ends the polygon <see cref="Polygon"/> started: its bounds are taken from its points.</summary>
    public void EndPolygon()
    {
        ref var shape = ref _shapes[_count - 1];
        var points = _points.AsSpan(shape.PointStart, shape.PointCount);
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        shape.Bounds = Cover(new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), 0f);
    }

    /// <summary>Adds to <paramref name="changed"/> the pixels where this frame's list draws differently from the last one's.</summary>
    public void AddChanges(DirtyRegion changed)
    {
        if (_previousCount < 0)
        {
            changed.AddWhole();
            return;
        }
        // The shapes alike at the start and at the end of both lists are left out, so that a shape coming or going
        // changes its own pixels, not those of every shape after it.
        var start = 0;
        while (start < _count && start < _previousCount && Alike(start, start)) start++;
        var end = 0;
        while (end < _count - start && end < _previousCount - start && Alike(_count - 1 - end, _previousCount - 1 - end)) end++;
        for (var i = start; i < _count - end; i++) changed.Add(_shapes[i].Bounds);
        for (var i = start; i < _previousCount - end; i++) changed.Add(_previous[i].Bounds);
    }

    // Whether this frame's shape at index and the last frame's at previous draw the same.
    private bool Alike(int index, int previous)
    {
        ref var a = ref _shapes[index];
        ref var b = ref _previous[previous];
        if (!a.Equals(b)) return false;
        return a.Kind != Kind.Polygon || _points.AsSpan(a.PointStart, a.PointCount).SequenceEqual(_previousPoints.AsSpan(b.PointStart, b.PointCount));
    }

    /// <summary>Draws this frame's list in order; with a non-empty <paramref name="clip"/>, only what reaches into it.</summary>
    public void Draw(RaylibRenderer renderer, ScreenRect clip = default)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var shape = ref _shapes[i];
            if (!clip.IsEmpty && !clip.Intersects(shape.Bounds)) continue;
            switch (shape.Kind)
            {
                case Kind.Rounded:
                    if (shape.A <= 0f) Raylib.DrawRectangleRec(shape.Rect, shape.Colour);
                    else Raylib.DrawRectangleRounded(shape.Rect, shape.A, shape.Segments, shape.Colour);
                    break;
                case Kind.RoundedOutline:
                    Raylib.DrawRectangleRoundedLinesEx(shape.Rect, shape.A, shape.Segments, shape.B, shape.Colour);
                    break;
                case Kind.Picture:
                    var texture = shape.Texture;
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), shape.Rect, Vector2.Zero, 0f, shape.Colour);
                    break;
                case Kind.Sector:
                    Raylib.DrawCircleSector(new Vector2(shape.Rect.X, shape.Rect.Y), shape.A, shape.B, shape.C, shape.Segments, shape.Colour);
                    break;
                case Kind.Circle:
                    Raylib.DrawCircleV(new Vector2(shape.Rect.X, shape.Rect.Y), shape.A, shape.Colour);
                    break;
                case Kind.Text:
                    renderer.DrawText(shape.Text!, new Vector2(shape.Rect.X, shape.Rect.Y), shape.B, shape.Colour);
                    break;
                case Kind.Polygon:
                    fixed (Vector2* points = &_points[shape.PointStart]) Raylib.DrawTriangleFan(points, shape.PointCount, shape.Colour);
                    break;
            }
        }
    }

    private void Add(in Shape shape)
    {
        if (_count == _shapes.Length)
        {
            Array.Resize(ref _shapes, _count * 2);
            Array.Resize(ref _previous, _count * 2);
        }
        _shapes[_count++] = shape;
    }

    // The whole pixels a shape may touch: its rectangle grown by half a line and a pixel of smoothing either side.
    private static ScreenRect Cover(Rectangle rect, float line) =>
        ScreenRect.Covering(rect.X - line, rect.Y - line, rect.X + rect.Width + line, rect.Y + rect.Height + line).Grow(1);
}
