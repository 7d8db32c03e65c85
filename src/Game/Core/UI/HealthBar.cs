using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;

namespace Core.UI;

/// <summary>
/// A health bar standing in the world, made of flat sprites: the current health and a trailing fill by their x
/// scale. It grows and fades in when shown, and fades out (empty) when hidden.
/// </summary>
public sealed class HealthBar : Component
{
    internal SceneObject _wrapper = null!;
    internal MeshRenderer _fill = null!;
    internal MeshRenderer _delayedFill = null!;
    internal float _showTime = 0.25f;
    internal float _hideTime = 0.25f;
    internal float _delayedFillFadeTime = 0.4f;
    internal float _delayedFillDelay = 0.35f;
    internal float _wrapperScale = 1f;
    internal MeshRenderer[] _sprites = [];

    private Action? _deactivate;

    public SceneObject Wrapper => _wrapper;

    public void SetHealth(float health)
    {
        var trail = _delayedFill.Transform;
        World.Tweens.Kill(trail);
        var h = Math.Clamp(health, 0f, 1f);
        World.Tweens.Scale(trail, new Vector3(h, 1, 1), _delayedFillFadeTime).SetDelay(_delayedFillDelay).SetId(trail);
        _fill.Transform.LocalScale = new Vector3(h, 1, 1);
    }

    public void Show()
    {
        _wrapper.SetActive(true);
        _wrapper.Transform.LocalScale = Vector3.Zero;
        World.Tweens.Scale(_wrapper.Transform, _wrapperScale, _showTime);
        foreach (var sprite in _sprites) Fade(sprite, 0f, 1f, _showTime);
    }

    public void Hide()
    {
        SetHealth(0f);
        foreach (var sprite in _sprites) Fade(sprite, 1f, 0f, _hideTime);
        _deactivate ??= () => _wrapper.SetActive(false);
        World.Tweens.DelayedCall(_hideTime, _deactivate);
    }

    private void Fade(MeshRenderer sprite, float from, float to, float duration)
    {
        var material = sprite.Material;
        material.Alpha = from;
        World.Tweens.Float(() => material.Alpha, a => material.Alpha = a, to, duration, sprite);
    }
}
