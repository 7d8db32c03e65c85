using System.Globalization;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// A linear RGBA colour with components from 0 to 1. Written in the art direction's "#RRGGBB" or "#RRGGBBAA" form
/// through <see cref="Parse"/>.
/// </summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static Colour White => new(1, 1, 1);
    public static Colour Black => new(0, 0, 0);

    /// <summary>Fully transparent black.</summary>
    public static Colour Clear => new(0, 0, 0, 0);

    /// <summary>A colour from 0–255 channel values.</summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out); fails naming the text otherwise.</summary>
    public static Colour Parse(string text) =>
        TryParse(text, out var colour) ? colour : throw new FormatException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA.");

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out).</summary>
    public static bool TryParse(string? text, out Colour colour)
    {
        colour = default;
        if (text == null) return false;
        var digits = text.AsSpan().Trim();
        if (digits.Length > 0 && digits[0] == '#') digits = digits[1..];
        if (digits.Length != 6 && digits.Length != 8) return false;
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return false;
        if (digits.Length == 6) value = (value << 8) | 0xFF;
        colour = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>The same colour with alpha <paramref name="alpha"/>.</summary>
    public Colour WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Straight interpolation of all four channels; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Colour Lerp(Colour from, Colour to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    /// <summary>Channel-wise product: a tint applied to a colour.</summary>
    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The colour with its red, green and blue scaled by <paramref name="factor"/> (alpha kept).</summary>
    public Colour Scaled(float factor) => new(R * factor, G * factor, B * factor, A);

    /// <summary>A channel as a byte, clamped and rounded.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex() => $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}";

    public override string ToString() => ToHex();
}
