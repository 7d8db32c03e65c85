using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>
/// Small pictures drawn from shapes (circles, rounded bars and convex outlines) inside a square widget: the four part
/// types of the stat bars, and the speaker and note of the sound switches. Each takes the square's object and its
/// edge in reference pixels and adds its pieces as children, in one colour.
/// </summary>
internal static class Icons
{
    private static readonly Vector2[] ShieldOutline =
    [
        new(0.5f, 0.06f), new(0.86f, 0.19f), new(0.84f, 0.52f), new(0.72f, 0.76f),
        new(0.5f, 0.95f), new(0.28f, 0.76f), new(0.16f, 0.52f), new(0.14f, 0.19f),
    ];

    /// <summary>A shield plate with a rim: the outline, and a smaller one in <paramref name="inner"/> inside it.</summary>
    public static void Shield(SceneObject square, float size, Colour colour, Colour inner)
    {
        Polygon(square, "Shield", size, ShieldOutline, colour);
        var core = new Vector2[ShieldOutline.Length];
        for (var i = 0; i < core.Length; i++) core[i] = new Vector2(0.5f, 0.52f) + (ShieldOutline[i] - new Vector2(0.5f, 0.52f)) * 0.55f;
        Polygon(square, "Shield Core", size, core, inner);
    }

    /// <summary>A gun sight: a ring, four ticks reaching in from outside it and a dot in the middle.</summary>
    public static void Crosshair(SceneObject square, float size, Colour colour)
    {
        Ring(square, "Ring", size, new Vector2(0.5f), 0.62f, 0.11f, colour);
        Bar(square, "Tick Up", size, new Vector2(0.44f, 0.02f), new Vector2(0.56f, 0.3f), colour);
        Bar(square, "Tick Down", size, new Vector2(0.44f, 0.7f), new Vector2(0.56f, 0.98f), colour);
        Bar(square, "Tick Left", size, new Vector2(0.02f, 0.44f), new Vector2(0.3f, 0.56f), colour);
        Bar(square, "Tick Right", size, new Vector2(0.7f, 0.44f), new Vector2(0.98f, 0.56f), colour);
        Disc(square, "Dot", size, new Vector2(0.5f), 0.16f, colour);
    }

    /// <summary>A falling meteor: a round rock low on the left with its trail streaming up to the right.</summary>
    public static void Meteor(SceneObject square, float size, Colour colour)
    {
        Polygon(square, "Trail", size, [new(0.17f, 0.5f), new(0.5f, 0.83f), new(0.95f, 0.2f), new(0.8f, 0.05f)], colour.WithAlpha(colour.A * 0.6f));
        Polygon(square, "Streak", size, [new(0.3f, 0.42f), new(0.42f, 0.3f), new(0.7f, 0.04f), new(0.74f, 0.08f)], colour.WithAlpha(colour.A * 0.85f));
        Disc(square, "Rock", size, new Vector2(0.36f, 0.64f), 0.5f, colour);
    }

    /// <summary>A wheel: a thick tyre, three spokes across it and a hub.</summary>
    public static void Wheel(SceneObject square, float size, Colour colour)
    {
        Ring(square, "Tyre", size, new Vector2(0.5f), 0.92f, 0.17f, colour);
        for (var i = 0; i < 3; i++) Spoke(square, size, i * MathF.PI / 3f, colour);
        Disc(square, "Hub", size, new Vector2(0.5f), 0.3f, colour);
    }

    /// <summary>A loudspeaker with two sound waves in front of it.</summary>
    public static void Speaker(SceneObject square, float size, Colour colour)
    {
        Bar(square, "Body", size, new Vector2(0.1f, 0.36f), new Vector2(0.34f, 0.64f), colour, round: false);
        Polygon(square, "Cone", size, [new(0.32f, 0.36f), new(0.58f, 0.14f), new(0.58f, 0.86f), new(0.32f, 0.64f)], colour);
        Bar(square, "Wave", size, new Vector2(0.66f, 0.36f), new Vector2(0.74f, 0.64f), colour);
        Bar(square, "Far Wave", size, new Vector2(0.8f, 0.24f), new Vector2(0.88f, 0.76f), colour);
    }

    /// <summary>A music note: a round head, a stem and a flag.</summary>
    public static void Note(SceneObject square, float size, Colour colour)
    {
        Polygon(square, "Flag", size, [new(0.5f, 0.1f), new(0.84f, 0.28f), new(0.84f, 0.46f), new(0.5f, 0.3f)], colour);
        Bar(square, "Stem", size, new Vector2(0.44f, 0.1f), new Vector2(0.54f, 0.76f), colour, round: false);
        Disc(square, "Head", size, new Vector2(0.34f, 0.74f), 0.36f, colour);
    }

    /// <summary>The stroke across a switched-off icon, from its top left to its bottom right, as its own object.</summary>
    public static SceneObject Slash(SceneObject square, float size, Colour colour, Colour edge)
    {
        var group = square.World.CreateObject("Slash", square.Transform);
        Polygon(group, "Edge", size, Stroke(new Vector2(0.12f, 0.12f), new Vector2(0.88f, 0.88f), 0.2f), edge);
        Polygon(group, "Stroke", size, Stroke(new Vector2(0.14f, 0.14f), new Vector2(0.86f, 0.86f), 0.1f), colour);
        return group;
    }

    private static void Spoke(SceneObject square, float size, float angle, Colour colour)
    {
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.4f;
        Polygon(square, "Spoke", size, Stroke(new Vector2(0.5f) - along, new Vector2(0.5f) + along, 0.09f), colour);
    }

    // A straight band of the given width between two points, as a four-point outline.
    private static Vector2[] Stroke(Vector2 from, Vector2 to, float width)
    {
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X) * (width * 0.5f);
        return [from + n, to + n, to - n, from - n];
    }

    private static void Polygon(SceneObject square, string name, float size, Vector2[] outline, Colour colour)
    {
        var piece = Piece(square, name, size, Vector2.Zero, Vector2.One);
        piece.AddComponent(new Image(colour) { Polygon = outline });
    }

    private static void Disc(SceneObject square, string name, float size, Vector2 centre, float diameter, Colour colour)
    {
        var piece = Piece(square, name, size, centre - new Vector2(diameter * 0.5f), centre + new Vector2(diameter * 0.5f));
        piece.AddComponent(new Image(colour, size * diameter * 0.5f));
    }

    private static void Ring(SceneObject square, string name, float size, Vector2 centre, float diameter, float thickness, Colour colour)
    {
        var piece = Piece(square, name, size, centre - new Vector2(diameter * 0.5f), centre + new Vector2(diameter * 0.5f));
        piece.AddComponent(new Image(Colour.White.WithAlpha(0f), size * diameter * 0.5f) { OutlineColour = colour, OutlineWidth = size * thickness });
    }

    private static void Bar(SceneObject square, string name, float size, Vector2 min, Vector2 max, Colour colour, bool round = true)
    {
        var piece = Piece(square, name, size, min, max);
        var extent = (max - min) * size;
        piece.AddComponent(new Image(colour, round ? MathF.Min(extent.X, extent.Y) * 0.5f : size * 0.03f));
    }

    private static SceneObject Piece(SceneObject square, string name, float size, Vector2 min, Vector2 max)
    {
        var obj = square.World.CreateObject(name, square.Transform);
        obj.AddComponent(new UiRect { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = min * size, Size = (max - min) * size });
        return obj;
    }
}
