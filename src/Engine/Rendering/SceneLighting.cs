using System.Numerics;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// A world's light and sky: the sky gradient behind everything, one directional light and a two-tone ambient (from
/// above and from below). The scene sets it (a level sets its own colours when it is built); the renderer reads it
/// every frame. The defaults are a clear midday.
/// </summary>
public sealed class SceneLighting
{
    /// <summary>Top of the sky gradient.</summary>
    public Colour SkyTop { get; set; } = Colour.Parse("#7EC8F2");

    /// <summary>The sky at the horizon (bottom of the screen).</summary>
    public Colour SkyHorizon { get; set; } = Colour.Parse("#CDEBFA");

    /// <summary>The direction the light travels in, in world space: from the upper left, slightly towards the far side.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.55f, -0.8f, -0.35f));

    public Colour LightColour { get; set; } = new(0.62f, 0.6f, 0.56f);

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Colour SkyAmbient { get; set; } = new(0.56f, 0.6f, 0.68f);

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Colour GroundAmbient { get; set; } = new(0.36f, 0.34f, 0.32f);
}
