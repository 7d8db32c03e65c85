/*
 * Turns the widgets of a UI layer into Raylib draw calls in window pixels. RaylibRenderer makes
 * one painter per layer each frame, after the world and its labels, and hands it to the layer's
 * traversal, which calls back for each widget. A widget's bounds go from local to reference units
 * through its frame, then to the window through the layer's scale and offset. Its image is drawn
 * first and its label over it, both faded by the frame's opacity. Text is measured and drawn by
 * the renderer, which must already be loaded because it owns the font.
 */
using System.Numerics;
using Raylib_cs;
using Scrapline.Engine.UI;

namespace Scrapline.Engine.Rendering;

/// <summary>Draws the widgets of one interface layer, in the order the layer visits them.</summary>
internal struct ScreenPainter : IUiVisitor
{
    private const int CornerSegments = 8;

    // Window points of the polygon being drawn; the painter runs on the main thread only.
    private static readonly Vector2[] PolygonPoints = new Vector2[UI.Image.MaxPolygonPoints];

    private readonly RaylibRenderer _renderer;
    private readonly float _scale;
    private readonly Vector2 _offset;

    public ScreenPainter(RaylibRenderer renderer, UiLayer layer)
    {
        _renderer = renderer;
        _scale = layer.Scale;
        _offset = layer.Offset;
    }

    /// <summary>
    /// Draws the image before the label, so a widget's text lies on top of its own background.
    /// </summary>
    public void Visit(UiRect rect, in UiFrame frame, UiBounds local)
    {
        var obj = rect.SceneObject;
        var bounds = ToScreen(frame.ToReference(local));
        var opacity = frame.Opacity;
        if (opacity <= 0f) return;

        var image = obj.GetComponent<UI.Image>();
        if (image != null && image.IsLive) DrawImage(image, obj.GetComponent<Button>(), bounds, frame, opacity);

        var label = obj.GetComponent<Label>();
        if (label != null && label.IsLive && label.Content.ByteLength > 0) DrawLabel(label, bounds, frame, opacity);
    }

    private void DrawImage(UI.Image image, Button? button, UiBounds bounds, in UiFrame frame, float opacity)
    {
        // The pressed colour replaces the image's own only while the button is held and has one
        // set.
        var colour = button != null && button.IsHeld && button.PressedColour is Colour pressed ? pressed : image.Colour;
        if (image.Polygon is { } polygon)
        {
            // A polygon ends the drawing here, so shadow, picture, fill and outline apply only to
            // rectangular images.
            Polygon(polygon, bounds, Faded(colour, opacity));
            return;
        }
        // The absolute value keeps the radius positive when the frame is mirrored; the shadow
        // offset below keeps the sign and flips with it.
        var radius = image.CornerRadius * _scale * MathF.Abs(frame.Scale.Y);
        if (image.ShadowColour is Colour shadow)
        {
            var offset = image.ShadowOffset * _scale * frame.Scale;
            Rounded(bounds with { X = bounds.X + offset.X, Y = bounds.Y + offset.Y }, radius, Faded(shadow, opacity));
        }
        // A rendered picture wins over either fill. With a fill amount of zero and no picture
        // nothing is filled, yet the shadow and outline still appear.
        if (image.Picture is { IsRendered: true } picture) DrawPicture(picture, bounds, Faded(colour, opacity));
        else if (image.FillAmount > 0f && image.FillDirection == FillDirection.Radial) Radial(image, bounds, Faded(colour, opacity));
        else if (image.FillAmount > 0f) Rounded(image.FilledPart(bounds), radius, Faded(colour, opacity));
        if (image.OutlineColour is Colour outline)
        {
            var width = MathF.Max(1f, image.OutlineWidth * _scale * MathF.Abs(frame.Scale.Y));
            var roundness = Roundness(bounds, radius);
            Raylib.DrawRectangleRoundedLinesEx(ToRectangle(bounds), roundness, CornerSegments, width, RaylibRenderer.ToRaylib(Faded(outline, opacity)));
        }
    }

    private static void DrawPicture(Picture picture, UiBounds bounds, Colour tint)
    {
        var texture = picture.Texture;
        // Render textures are stored bottom row first: a negative source height turns the picture upright.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTexturePro(texture, source, ToRectangle(bounds), Vector2.Zero, 0f, RaylibRenderer.ToRaylib(tint));
    }

    private void DrawLabel(Label label, UiBounds bounds, in UiFrame frame, float opacity)
    {
        var size = label.FontSize * _scale * MathF.Abs(frame.Scale.Y);
        if (size < 1f) return;
        // Measure gives the size at a font size of one pixel, so multiplying by the size gives
        // window pixels.
        var measured = _renderer.Measure(label.Content) * size;
        // Text is neither clipped nor wrapped: centred text 140 wide in bounds 100 wide starts 20
        // pixels left of them.
        var x = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => bounds.X,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => bounds.X + bounds.Width - measured.X,
            _ => bounds.X + (bounds.Width - measured.X) * 0.5f,
        };
        var y = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => bounds.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => bounds.Y + bounds.Height - measured.Y,
            _ => bounds.Y + (bounds.Height - measured.Y) * 0.5f,
        };
        var position = new Vector2(x, y);
        if (label.ShadowColour is Colour shadow)
        {
            // The drop grows with the text but stays at least a pixel: size 50 gives 3, size 10
            // gives 1 instead of 0.6.
            var drop = MathF.Max(1f, size * 0.06f);
            _renderer.DrawText(label.Content, position + new Vector2(drop, drop), size, Faded(shadow, opacity));
        }
        _renderer.DrawText(label.Content, position, size, Faded(label.Colour, opacity));
    }

    private UiBounds ToScreen(UiBounds reference) =>
        new(_offset.X + reference.X * _scale, _offset.Y + reference.Y * _scale, reference.Width * _scale, reference.Height * _scale);

    private static Colour Faded(Colour colour, float opacity) => colour.WithAlpha(colour.A * opacity);

    /// <summary>
    /// Raylib takes rounding as a share of half the shorter side, not in pixels. For 200 by 40
    /// bounds that half is 20, so a radius of 10 gives 0.5 and one of 30 is clamped to 1.
    /// </summary>
    private static float Roundness(UiBounds bounds, float radius)
    {
        var half = MathF.Min(bounds.Width, bounds.Height) * 0.5f;
        return half <= 0f ? 0f : Math.Clamp(radius / half, 0f, 1f);
    }

    private static void Rounded(UiBounds bounds, float radius, Colour colour)
    {
        if (bounds.Width <= 0f || bounds.Height <= 0f || colour.A <= 0f) return;
        var roundness = Roundness(bounds, radius);
        if (roundness <= 0f) Raylib.DrawRectangleRec(ToRectangle(bounds), RaylibRenderer.ToRaylib(colour));
        else Raylib.DrawRectangleRounded(ToRectangle(bounds), roundness, CornerSegments, RaylibRenderer.ToRaylib(colour));
    }

    // Raylib fills a fan whose points run counter-clockwise as seen on the screen; the points are turned that way first.
    private static void Polygon(Vector2[] unit, UiBounds bounds, Colour colour)
    {
        // Positive sides also keep the winding of the unit points unchanged once they are scaled
        // to the window, which the area test relies on.
        if (colour.A <= 0f || bounds.Width <= 0f || bounds.Height <= 0f) return;
        var count = unit.Length;
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            // The buffer is shared by all painters and keeps older points past count, so only the
            // first count entries may be reversed or drawn.
            PolygonPoints[i] = bounds.Position + unit[i] * bounds.Size;
            var next = unit[(i + 1) % count];
            // Sums twice the signed area: (0,0), (1,0), (1,1) gives 0 + 1 + 0 = 1, so those points
            // are reversed.
            area += unit[i].X * next.Y - next.X * unit[i].Y;
        }
        // With +Y down a positive area runs clockwise on the screen.
        if (area > 0f) Array.Reverse(PolygonPoints, 0, count);
        Raylib.DrawTriangleFan(PolygonPoints, count, RaylibRenderer.ToRaylib(colour));
    }

    private static void Radial(UI.Image image, UiBounds bounds, Colour colour)
    {
        image.RadialSweep(bounds, out var centre, out var radius, out var start, out var end);
        if (radius <= 0f || colour.A <= 0f) return;
        // About one segment per 6 degrees of sweep keeps the arc round at any size without wasting triangles.
        var segments = Math.Max(3, (int)MathF.Ceiling((end - start) / 6f));
        // A sweep of 90 degrees gets 15 segments; one of 10 would get 2 and is raised to 3.
        Raylib.DrawCircleSector(centre, radius, start, end, segments, RaylibRenderer.ToRaylib(colour));
    }

    private static Rectangle ToRectangle(UiBounds b) => new(b.X, b.Y, b.Width, b.Height);
}
