/*
 * Restarts two tweens whenever the component is enabled: one scales the transform up to full size,
 * the other raises the rect's opacity to 1.
 */
using System.Numerics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>Each time its panel comes up, the panel fades in and grows from a little smaller, instead of snapping in.</summary>
internal sealed class PopIn : Component
{
    public const float Duration = 0.25f;
    public const float StartScale = 0.85f;

    private UiRect? _rect;
    private Func<float>? _getOpacity;
    private Action<float>? _setOpacity;

    protected override void OnEnabled()
    {
        // Without a UiRect the whole effect is skipped, scaling included.
        _rect ??= SceneObject.GetComponent<UiRect>();
        if (_rect == null) return;
        var rect = _rect;
        _getOpacity ??= () => rect.Opacity;
        _setOpacity ??= o => rect.Opacity = o;
        // Tweens left from an earlier showing must end first, or they would fight the start values
        // set below.
        World.Tweens.KillTarget(Transform);
        World.Tweens.KillTarget(rect);
        Transform.LocalScale = new Vector3(StartScale, StartScale, 1);
        rect.Opacity = 0f;
        World.Tweens.Scale(Transform, new Vector3(1, 1, 1), Duration).SetEase(Ease.OutBack).SetUnscaled();
        // Passing rect as the target lets KillTarget find this tween. The fade takes 0.2 s, ending
        // before the 0.25 s scale.
        World.Tweens.Float(_getOpacity, _setOpacity, 1f, Duration * 0.8f, rect).SetUnscaled();
    }
}
