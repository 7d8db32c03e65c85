using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>The overlay's palette and the small helpers every panel is put together with.</summary>
internal static class UiStyle
{
    public static readonly Colour Primary = Colour.Parse("#FF8A1F");
    /// <summary>
    /// Pressed shades also colour a button's drop shadow and caption shadow, so changing one alters
    /// the resting look too.
    /// </summary>
    public static readonly Colour PrimaryPressed = Colour.Parse("#E06F0A");
    public static readonly Colour Secondary = Colour.Parse("#4FA3F0");
    public static readonly Colour SecondaryPressed = Colour.Parse("#3A86CF");
    public static readonly Colour Panel = Colour.White.WithAlpha(0.95f);
    public static readonly Colour PanelShadow = Colour.Parse("#00000033");
    public static readonly Colour Ink = Colour.Parse("#2B2B33");
    public static readonly Colour TextShadow = Colour.Parse("#2B2B33").WithAlpha(0.55f);
    public static readonly Colour HealthFill = Colour.Parse("#E84D3D");
    public static readonly Colour HealthTrail = Colour.White;
    public static readonly Colour HealthBack = Colour.Parse("#2B2B33");

    /// <summary>
    /// Puts the widget's pivot point at the parent's anchor point plus the position, both given as
    /// fractions of their own rectangle. Anchor and pivot (0.5, 1) with position (0, -30) leave the
    /// bottom edge 30 above the parent's.
    /// </summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        return obj.AddComponent(new UiRect { Anchor = anchor, Pivot = pivot, Position = position, Size = size });
    }

    /// <summary>A widget covering its parent, grown by <paramref name="grow"/> on each axis (negative: inset).</summary>
    public static UiRect Fill(SceneObject parent, string name, float grow = 0f)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        // Under Stretch the size is added to the parent's, split over both sides: a grow of 4 on a
        // 120 by 14 parent gives 124 by 18.
        return obj.AddComponent(new UiRect { Stretch = true, Size = new Vector2(grow, grow) });
    }

    /// <summary>A white card with rounded corners and a soft shadow.</summary>
    public static Image Card(SceneObject obj, float cornerRadius) =>
        obj.AddComponent(new Image(Panel, cornerRadius) { ShadowColour = PanelShadow, ShadowOffset = new Vector2(0, CardShadow), BlocksPointer = true });

    /// <summary>How far a button's shadow falls below it, reference pixels.</summary>
    public const float ButtonShadow = 7f;

    /// <summary>How far a card's shadow falls below it, reference pixels.</summary>
    public const float CardShadow = 6f;

    /// <summary>A big rounded button with a white, shadowed caption that darkens while held.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Colour colour, Colour pressed, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float fontSize)
    {
        var rect = Rect(parent, name, anchor, pivot, position, size);
        rect.SceneObject.AddComponent(new Image(colour, size.Y * 0.32f)
        {
            ShadowColour = pressed.Scaled(0.8f),
            ShadowOffset = new Vector2(0, ButtonShadow),
            OutlineColour = Colour.White.WithAlpha(0.9f),
            OutlineWidth = 4f,
        });
        rect.SceneObject.AddComponent(new Label(caption, fontSize, Colour.White) { ShadowColour = pressed.Scaled(0.6f) });
        return rect.SceneObject.AddComponent(new Button { PressedColour = pressed });
    }

    /// <summary>
    /// A round speaker or music switch added to <paramref name="switches"/>: a white picture on a face whose colour
    /// says on or off, with a stroke across it while off. Placed by whoever lays the panel out.
    /// </summary>
    public static UiRect SoundSwitch(Core.UI.SoundSwitches switches, SceneObject parent, string name, bool music, float size)
    {
        var rect = Rect(parent, name, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        var obj = rect.SceneObject;
        var face = obj.AddComponent(new Image(Secondary, size * 0.5f)
        {
            ShadowColour = PanelShadow,
            ShadowOffset = new Vector2(0, 4),
            OutlineColour = Colour.White,
            OutlineWidth = 3f,
        });
        var button = obj.AddComponent(new Button());
        var inner = size * 0.58f;
        var square = Rect(obj, "Picture", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(inner, inner)).SceneObject;
        if (music) Icons.Note(square, inner, Colour.White);
        else Icons.Speaker(square, inner, Colour.White);
        var stroke = Icons.Slash(square, inner, Colour.White, Colour.Parse("#6B7079"));
        switches.Add(button, music, face, stroke);
        return rect;
    }

    /// <summary>
    /// The anchor doubles as the pivot, so text hangs from the edge it is anchored to: anchor (0.5,
    /// 0) with position (0, 68) puts the top edge of the text's box 68 below the parent's.
    /// </summary>
    public static Label Text(SceneObject parent, string name, string text, float fontSize, Colour colour, Vector2 anchor, Vector2 position, Vector2 size, TextAlignment alignment = TextAlignment.Centre)
    {
        var rect = Rect(parent, name, anchor, anchor, position, size);
        return rect.SceneObject.AddComponent(new Label(text, fontSize, colour, alignment));
    }
}
