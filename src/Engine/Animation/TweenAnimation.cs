using System.Numerics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;

namespace Scrapline.Engine.Animation;

/// <summary>
/// A tween authored on an object by the scene builder (a looping idle sway, a hit punch), run on its world's
/// <see cref="TweenRunner"/>. <see cref="Play"/> starts it or resumes it where it was paused; <see cref="Restart"/>
/// starts it again from its beginning; <see cref="Pause"/> freezes it.
/// </summary>
/// <remarks>
/// It animates from the object's local pose at its first play, and every restart goes back to that pose, so
/// repeated punches never creep. A finished run holds its end until restarted. The tween's target is the
/// object's transform: killing the tweens of that transform stops it, and the next play starts it afresh.
/// </remarks>
public sealed class TweenAnimation : Component
{
    private readonly Func<float> _readProgress;
    private readonly Action<float> _writeProgress;
    private TweenHandle _tween;
    private bool _hasStart;
    private float _progress;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private Vector3 _startScale;

    public TweenAnimation()
    {
        _readProgress = () => _progress;
        _writeProgress = Apply;
    }

    public TweenAnimationKind Kind { get; set; }

    /// <summary>The change (move, turn), the end value (scale) or the largest swing (punches).</summary>
    public Vector3 Amount { get; set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds before it starts moving, at every start and restart.</summary>
    public float Delay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 for ever.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; } = LoopType.Restart;

    /// <summary>Swings of a punch over one loop.</summary>
    public int Vibrato { get; set; } = 3;

    /// <summary>Whether it plays by itself before its object's first frame.</summary>
    public bool AutoPlay { get; set; } = true;

    /// <summary>Runs in real time instead of scaled game time.</summary>
    public bool Unscaled { get; set; }

    /// <summary>True while it runs: started, not paused and not holding its end.</summary>
    public bool IsPlaying => _tween.IsPlaying;

    /// <summary>Starts it when it has not run yet (or was killed); resumes it when paused; a running or finished one goes on as it is.</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        if (!_tween.IsActive) Begin();
        else _tween.Play();
    }

    /// <summary>Freezes it where it stands.</summary>
    public void Pause() => _tween.Pause();

    /// <summary>Starts it from its beginning, wherever it stood, paused or finished.</summary>
    public void Restart()
    {
        if (IsDestroyed) return;
        if (!_tween.IsActive) Begin();
        else _tween.Restart();
    }

    protected internal override void OnFirstFrame()
    {
        if (AutoPlay && !_tween.IsActive) Play();
    }

    private void Begin()
    {
        if (!_hasStart)
        {
            _hasStart = true;
            _startPosition = Transform.LocalPosition;
            _startRotation = Transform.LocalRotation;
            _startScale = Transform.LocalScale;
        }
        _progress = 0;
        Apply(0);
        _tween = World.Tweens.Float(_readProgress, _writeProgress, 1f, Duration, target: Transform)
            .From(0f)
            .SetEase(Ease)
            .SetDelay(Delay)
            .SetLoops(Loops, LoopType)
            .SetUnscaled(Unscaled)
            .SetAutoKill(false);
    }

    private void Apply(float progress)
    {
        _progress = progress;
        var t = Transform;
        switch (Kind)
        {
            case TweenAnimationKind.Move:
                t.LocalPosition = _startPosition + Amount * progress;
                break;
            case TweenAnimationKind.Scale:
                t.LocalScale = _startScale + (Amount - _startScale) * progress;
                break;
            case TweenAnimationKind.Rotate:
                t.LocalRotation = _startRotation * Turn(Amount * progress);
                break;
            case TweenAnimationKind.PunchPosition:
                t.LocalPosition = _startPosition + Amount * Punch(progress);
                break;
            case TweenAnimationKind.PunchScale:
                t.LocalScale = _startScale + Amount * Punch(progress);
                break;
            case TweenAnimationKind.PunchRotation:
                t.LocalRotation = _startRotation * Turn(Amount * Punch(progress));
                break;
        }
    }

    /// <summary>A swing that dies out: <see cref="Vibrato"/> full swings, 0 at both ends.</summary>
    private float Punch(float progress)
    {
        var p = Math.Clamp(progress, 0f, 1f);
        return MathF.Sin(MathF.Tau * Vibrato * p) * (1f - p);
    }

    private static Quaternion Turn(Vector3 degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        return Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
    }
}
