using System.Numerics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>
/// Grows the end window's card in a window wider than it is tall, where the reference layout would leave it a narrow
/// column in the middle: the card then takes the window's height, with a margin. Upright windows keep the reference
/// size, which already fills their width. Set whenever the window comes up and each frame while it is up, so a resize
/// follows; the card's buttons and reels are children, so what they answer to grows with what is drawn.
/// </summary>
internal sealed class EndCardFit : Component
{
    /// <summary>Reference pixels kept free between the card (with its header and shadow) and the window's edges.</summary>
    public const float Margin = 18f;

    /// <summary>The most the card grows, however much room there is.</summary>
    public const float MaxScale = 1.6f;

    private UiRect? _rect;

    /// <summary>
    /// How much larger than its reference size the card is drawn in a layout area of <paramref name="area"/> reference
    /// pixels: 1 in an upright area; in a wide one as large as the area's height allows, the card's header above it
    /// and its shadow below it included.
    /// </summary>
    public static float ScaleFor(Vector2 area)
    {
        if (area.X <= area.Y) return 1f;
        var card = FinishWindow.WindowSize;
        // Measured from the middle of the area, where the window's scale is taken about.
        var up = card.Y * 0.5f - FinishWindow.CardOffset + FinishWindow.HeaderRise;
        var down = card.Y * 0.5f + FinishWindow.CardOffset + UiStyle.CardShadow;
        var byHeight = (area.Y * 0.5f - Margin) / MathF.Max(up, down);
        var byWidth = (area.X * 0.5f - Margin) / (card.X * 0.5f);
        return Math.Clamp(MathF.Min(byHeight, byWidth), 1f, MaxScale);
    }

    protected override void OnEnabled() => Fit();

    protected override void OnAfterFrame() => Fit();

    private void Fit()
    {
        _rect ??= SceneObject.GetComponent<UiRect>();
        if (_rect?.Layer is not { } layer) return;
        var scale = ScaleFor(layer.ReferenceArea.Size);
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
