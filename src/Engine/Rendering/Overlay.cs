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
        public ScreenRect Bounds;

        public readonly bool Equals(Shape other) =>
            Kind == other.Kind && Rect.X == other.Rect.X && Rect.Y == other.Rect.Y && Rect.Width == other.Rect.Width && Rect.Height == other.Rect.Height
            && A == other.A && B == other.B && C == other.C && Segments == other.Segments
            && Colour.R == other.Colour.R && Colour.G == other.Colour.G && Colour.B == other.Colour.B && Colour.A == other.Colour.A
            && Texture.Id == other.Texture.Id && Texture.Width == other.Texture.Width && Texture.Height == other.Texture.Height
            && ReferenceEquals(Text, other.Text) && TextVersion == other.TextVersion;
    }

    private Shape[] _shapes = new Shape[64];
    private Shape[] _previous = new Shape[64];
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
        while (start < _count && start < _previousCount && _shapes[start].Equals(_previous[start])) start++;
        var end = 0;
        while (end < _count - start && end < _previousCount - start && _shapes[_count - 1 - end].Equals(_previous[_previousCount - 1 - end])) end++;
        for (var i = start; i < _count - end; i++) changed.Add(_shapes[i].Bounds);
        for (var i = start; i < _previousCount - end; i++) changed.Add(_previous[i].Bounds);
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
