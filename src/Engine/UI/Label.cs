using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.UI;

/// <summary>
/// Text in its object's <see cref="UiRect"/>, in the game's bold font. The text is encoded once per change, so a label
/// that keeps its text costs nothing to draw again. Drawn after the object's image, before its children.
/// </summary>
public sealed class Label : Component
{
    private readonly Utf8Text _text = new();

    public Label() { }

    public Label(string text, float fontSize, Colour colour, TextAlignment alignment = TextAlignment.Centre)
    {
        Text = text;
        FontSize = fontSize;
        Colour = colour;
        Alignment = alignment;
    }

    /// <summary>The text shown; setting the same text again is free.</summary>
    public string Text
    {
        get => _text.Value;
        set => _text.Value = value;
    }

    /// <summary>The text with its cached encoding, for the renderer.</summary>
    public Utf8Text Content => _text;

    /// <summary>Text height in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public Colour Colour { get; set; } = Colour.Parse("#2B2B33");

    /// <summary>The colour's alpha; a handle for fades.</summary>
    public float Alpha
    {
        get => Colour.A;
        set => Colour = Colour.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Centre;

    /// <summary>A copy of the text drawn a little down and right, for text over the 3D view; null for none.</summary>
    public Colour? ShadowColour { get; set; }
}
