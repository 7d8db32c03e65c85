namespace Scrapline.Engine.Rendering;

/// <summary>
/// How a mesh's surface looks: a base colour (multiplied with the mesh's vertex colours), its alpha, an emission added
/// on top of the lighting, and an unlit switch for glows and markers. A material may be shared by many renderers;
/// changing it changes all of them.
/// </summary>
public sealed class Material
{
    public Material() : this(Colour.White) { }

    public Material(Colour colour) => Colour = colour;

    /// <summary>A material of a "#RRGGBB" or "#RRGGBBAA" colour.</summary>
    public Material(string hexColour) : this(Colour.Parse(hexColour)) { }

    /// <summary>The base colour; its alpha below 1 draws the surface see-through, after the opaque ones.</summary>
    public Colour Colour { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting (black: none).</summary>
    public Colour Emission { get; set; } = Colour.Black;

    /// <summary>When set the surface shows its colour as is, ignoring the light.</summary>
    public bool Unlit { get; set; }

    /// <summary>The base colour's alpha (0 invisible, 1 opaque); a handle for fades.</summary>
    public float Alpha
    {
        get => Colour.A;
        set => Colour = Colour.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether the surface is drawn with blending after the opaque surfaces.</summary>
    public bool IsTransparent => Colour.A < 0.999f;

    /// <summary>A material with the same settings.</summary>
    public Material Clone() => new(Colour) { Emission = Emission, Unlit = Unlit };
}
