using System.Globalization;
using System.Numerics;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;

namespace Core.UI;

/// <summary>
/// A floating damage number in the world: it hops a little sideways and down, shrinks, fades, and its object goes
/// inactive two seconds after <see cref="Play"/>.
/// </summary>
public sealed class DamageText : Component
{
    internal WorldLabel _text = null!;
    internal float _fadeOutTime;
    internal Vector2 _jumpPower = new(0.4f, 0.7f);
    internal Vector2 _jumpTime = new(0.5f, 0.8f);
    internal int _numJumps = 1;
    internal float _minRandom = 0.2f;
    internal float _maxRandom = 0.3f;

    private float _baseSize;
    private Action? _deactivate;

    public WorldLabel Text => _text;

    public float FadeOutTime => _fadeOutTime;

    public void Set(int value) => _text.Text = value.ToString(CultureInfo.InvariantCulture);

    public void Play(int healthDifference)
    {
        Set(healthDifference);
        var drop = GameRandom.Presentation.Range(_minRandom, _maxRandom);
        var side = GameRandom.Presentation.Range(-0.1f, 0.1f);
        var power = GameRandom.Presentation.Range(_jumpPower.X, _jumpPower.Y);
        var duration = GameRandom.Presentation.Range(_jumpTime.X, _jumpTime.Y);
        var label = _text.Transform;
        World.Tweens.JumpLocal(label, new Vector3(side, -drop, 0), power, _numJumps, duration).SetEase(Ease.InOutSine);
        _fadeOutTime = 0.4f;
        if (_baseSize <= 0f) _baseSize = _text.Size;
        // The world label draws at its own size, so "its scale" is that size.
        _text.Size = _baseSize;
        World.Tweens.Float(() => _text.Size / _baseSize, s => _text.Size = _baseSize * s, 0f, 0.4f, _text).SetDelay(0.6f);
        World.Tweens.Float(() => _text.Colour.A, a => _text.Colour = _text.Colour.WithAlpha(a), 0f, 0.4f, _text).SetDelay(1f);
        _deactivate ??= () => SceneObject.SetActive(false);
        World.Tweens.DelayedCall(2f, _deactivate);
    }
}
