using System.Numerics;
using Core.UI;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>The car's screen health bar: a dark rounded back, the white trailing fill and the red health on top.</summary>
internal static class HealthBarTemplate
{
    public static readonly Vector2 Size = new(120, 14);

    /// <summary>How long the lost part stays at full opacity before it shrinks.</summary>
    public const float TrailDelay = 0.35f;

    /// <summary>How long the lost part takes to shrink and fade.</summary>
    public const float TrailFadeTime = 0.45f;

    public static ObjectTemplate Create() => new("Health Bar", Build);

    private static void Build(SceneObject root)
    {
        // Placed by the manager in window pixels: top-left anchored, pivot in the middle of the bottom edge, so the bar
        // stands centred on the point over the car's roof.
        root.AddComponent(new UiRect { Anchor = Vector2.Zero, Pivot = new Vector2(0.5f, 1f), Size = Size });
        var wrapper = UiStyle.Fill(root, "Wrapper", 4f).SceneObject;
        wrapper.AddComponent(new Image(UiStyle.HealthBack, (Size.Y + 4f) * 0.5f) { ShadowColour = UiStyle.PanelShadow, ShadowOffset = new Vector2(0, 3) });
        var trail = UiStyle.Fill(wrapper, "Trailing", -6f).SceneObject.AddComponent(new Image(UiStyle.HealthTrail, Size.Y * 0.4f));
        var progress = UiStyle.Fill(wrapper, "Progress", -6f).SceneObject.AddComponent(new Image(UiStyle.HealthFill, Size.Y * 0.4f));
        wrapper.SetActive(false);
        root.AddComponent(new HealthBarUI
        {
            _wrapper = wrapper,
            _progress = progress,
            _delayedFill = trail,
            _delayedFillDelay = TrailDelay,
            _delayedFillFadeTime = TrailFadeTime,
        });
    }
}
