using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;

namespace Scrapline.Engine.UI;

/// <summary>
/// A filled rounded rectangle covering its object's <see cref="UiRect"/>: panels, bars, badges and simple shapes
/// (a corner radius of half the smaller side makes a pill or a circle). <see cref="FillAmount"/> shows only a share of
/// it along <see cref="FillDirection"/>, for bars. Drawn before the object's label and its children.
/// A float tween on the image drives its fill amount, and ends with the image's object.
/// </summary>
public sealed class Image : Component, IFloatTweenTarget
{
    private float _fillAmount = 1f;

    public Image() { }

    public Image(Colour colour, float cornerRadius = 0f)
    {
        Colour = colour;
        CornerRadius = cornerRadius;
    }

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>The colour's alpha; a handle for fades.</summary>
    public float Alpha
    {
        get => Colour.A;
        set => Colour = Colour.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Corner radius in reference pixels; capped at half the smaller side.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The visible share, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    float IFloatTweenTarget.TweenValue
    {
        get => FillAmount;
        set => FillAmount = value;
    }

    /// <summary>A copy drawn beneath, offset by <see cref="ShadowOffset"/>, or null for none.</summary>
    public Colour? ShadowColour { get; set; }

    /// <summary>Shadow offset in reference pixels (+Y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 4);

    /// <summary>A line around the edge, or null for none.</summary>
    public Colour? OutlineColour { get; set; }

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 3f;

    /// <summary>
    /// A rendered model shown over the image's rectangle instead of its fill, tinted by <see cref="Colour"/>; until the
    /// picture is rendered (and in the headless host) the image shows its fill as usual, as a placeholder.
    /// </summary>
    public Picture? Picture { get; set; }

    /// <summary>
    /// A convex outline drawn filled instead of the rounded rectangle: points in the rectangle's own unit square
    /// ((0, 0) its top left, (1, 1) its bottom right), in order round the edge either way; null for the rectangle.
    /// Drawn icons are put together from these and circles. The shadow, outline and fill amount do not apply to it.
    /// </summary>
    public Vector2[]? Polygon
    {
        get => _polygon;
        set
        {
            if (value != null && (value.Length < 3 || value.Length > MaxPolygonPoints))
                throw new ArgumentException($"A polygon needs 3 to {MaxPolygonPoints} points, not {value.Length}.", nameof(value));
            _polygon = value;
        }
    }

    /// <summary>The most points a <see cref="Polygon"/> may have.</summary>
    public const int MaxPolygonPoints = 32;

    private Vector2[]? _polygon;

    /// <summary>When set a press on the image counts as a press over the interface (see <see cref="UiLayer.PressBeganOverUi"/>).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>
    /// For a <see cref="FillDirection.Radial"/> fill: the circle inscribed in <paramref name="bounds"/> and the sweep
    /// that <see cref="FillAmount"/> leaves visible, in degrees measured clockwise on the screen from the +x axis
    /// (so twelve o'clock is −90). An empty fill sweeps nothing; a full one the whole circle.
    /// </summary>
    public void RadialSweep(UiBounds bounds, out Vector2 centre, out float radius, out float startDegrees, out float endDegrees)
    {
        centre = bounds.Centre;
        radius = MathF.Min(bounds.Width, bounds.Height) * 0.5f;
        startDegrees = -90f;
        endDegrees = -90f + 360f * _fillAmount;
    }

    /// <summary>The part of <paramref name="bounds"/> that <see cref="FillAmount"/> leaves visible (all of it for a radial fill, which <see cref="RadialSweep"/> describes).</summary>
    public UiBounds FilledPart(UiBounds bounds)
    {
        var f = _fillAmount;
        return FillDirection switch
        {
            FillDirection.LeftToRight => bounds with { Width = bounds.Width * f },
            FillDirection.RightToLeft => new UiBounds(bounds.X + bounds.Width * (1 - f), bounds.Y, bounds.Width * f, bounds.Height),
            FillDirection.TopToBottom => bounds with { Height = bounds.Height * f },
            FillDirection.Radial => bounds,
            _ => new UiBounds(bounds.X, bounds.Y + bounds.Height * (1 - f), bounds.Width, bounds.Height * f),
        };
    }
}
