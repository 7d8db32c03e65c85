using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// One screen-space health bar: the current health shown at once, and behind it a trailing fill that keeps the lost
/// part at full opacity for a moment, then shrinks to the new value while it fades.
/// </summary>
public sealed class HealthBarUI : Component
{
    internal SceneObject _wrapper = null!;
    internal Image _progress = null!;
    internal Image _delayedFill = null!;
    internal float _delayedFillFadeTime = 0.4f;
    internal float _delayedFillDelay = 0.35f;

    private Func<float>? _getTrailAlpha;
    private Action<float>? _setTrailAlpha;

    public SceneObject Wrapper => _wrapper;

    public Image Progress => _progress;

    public Image DelayedFill => _delayedFill;

    public float DelayedFillFadeTime => _delayedFillFadeTime;

    public float DelayedFillDelay => _delayedFillDelay;

    public void SetHealth(float health)
    {
        var trail = _delayedFill.Transform;
        World.Tweens.Kill(trail);
        var h = Math.Clamp(health, 0f, 1f);
        World.Tweens.Float(_delayedFill, h, _delayedFillFadeTime).SetDelay(_delayedFillDelay).SetId(trail);
        _delayedFill.Alpha = 1f;
        _getTrailAlpha ??= () => _delayedFill.Alpha;
        _setTrailAlpha ??= a => _delayedFill.Alpha = a;
        World.Tweens.Float(_getTrailAlpha, _setTrailAlpha, 0f, _delayedFillFadeTime, _delayedFill).SetDelay(_delayedFillDelay).SetId(trail);
        _progress.FillAmount = h;
    }

    public void Show() => _wrapper.SetActive(true);

    public void Hide() => _wrapper.SetActive(false);
}
