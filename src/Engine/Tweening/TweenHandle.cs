using System.Numerics;

namespace Scrapline.Engine.Tweening;

/// <summary>
/// A caller's grip on a running tween or delayed call. Setters return the handle so they chain:
/// <c>runner.Scale(t, 1f, 0.5f).SetEase(Ease.InBack).OnComplete(Done)</c>.
/// </summary>
/// <remarks>
/// Tweens are pooled. A handle remembers the version of the tween it was given; once that tween has ended
/// and its node serves another tween, every member of the old handle does nothing and <see cref="IsActive"/> is false.
/// <c>default(TweenHandle)</c> is such an inert handle too.
/// A tween that was added to a <see cref="Sequence"/> is driven by it: its timing (delay, loops) can no longer change,
/// and kill, pause, play and restart go through the sequence, so on the nested handle they do nothing.
/// </remarks>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>The tween while this handle still owns it and it has not ended; otherwise null.</summary>
    internal Tween? Node => _tween != null && _tween.Version == _version && _tween.State is Tween.Phase.Live or Tween.Phase.Held ? _tween : null;

    /// <summary>True until the tween completes or is killed (a finished tween with auto-kill off stays active).</summary>
    public bool IsActive => Node != null;

    /// <summary>True while the tween is active, not paused and not holding its end.</summary>
    public bool IsPlaying => Node is { } n && n.State == Tween.Phase.Live && !n.Paused && (n.Parent == null || n.Parent.State == Tween.Phase.Live);

    /// <summary>Seconds of one loop (for a sequence, the length of its timeline); 0 once the handle is stale.</summary>
    public float Duration => Node?.Duration ?? 0f;

    /// <summary>The identifier given with <see cref="SetId"/>, or null.</summary>
    public object? Id => Node?.Id;

    /// <summary>Sets the curve (default <see cref="Ease.OutQuad"/>). A sequence runs its timeline linearly and ignores it.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Node is { } n && n.What != Tween.Kind.Sequence) n.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> in the tween's own time base before it starts (and reads its start value).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Node is { } n)
        {
            ThrowIfNested(n, nameof(SetDelay));
            n.Delay = TweenRunner.CheckSeconds(seconds, nameof(seconds));
        }
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1: for ever; 0 counts as 1) repeating as <paramref name="type"/> says.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Node is { } n) TweenRunner.SetLoops(n, loops, type);
        return this;
    }

    /// <summary>Tags the tween with any object; <see cref="TweenRunner.KillId"/> and <see cref="TweenRunner.Kill"/> find it by that.</summary>
    public TweenHandle SetId(object? id)
    {
        if (Node is { } n) n.Id = id;
        return this;
    }

    /// <summary>Runs in real time (true) or in scaled game time (false, the default of tweens and sequences).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Node is { } n) n.Unscaled = unscaled;
        return this;
    }

    /// <summary>With auto-kill off a finished tween holds its end value and stays active, so it can be restarted.</summary>
    public TweenHandle SetAutoKill(bool autoKill)
    {
        if (Node is { } n) n.AutoKill = autoKill;
        return this;
    }

    /// <summary>Sets the callback run once when the tween finishes its last loop (not when killed without completing).</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Node is { } n) n.Completed = callback;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the value the target holds when the tween begins.</summary>
    public TweenHandle From(float value) => From(new Vector3(value, 0, 0));

    /// <summary>Starts from <paramref name="value"/> instead of the value the target holds when the tween begins.</summary>
    public TweenHandle From(Vector3 value)
    {
        if (Node is { } n)
        {
            n.From = value;
            n.HasFrom = true;
        }
        return this;
    }

    /// <summary>Ends the tween where it stands; with <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Node is { } n) n.Runner.Kill(n, complete);
    }

    /// <summary>Freezes the tween where it stands; its time base stops counting for it.</summary>
    public void Pause()
    {
        if (Node is { } n) n.Runner.Pause(n);
    }

    /// <summary>Resumes a paused tween from where it stood.</summary>
    public void Play()
    {
        if (Node is { } n) n.Runner.Play(n);
    }

    /// <summary>Starts the tween again from its start values, delay included; a finished one held by auto-kill off plays again.</summary>
    public void Restart()
    {
        if (Node is { } n) n.Runner.Restart(n);
    }

    private static void ThrowIfNested(Tween n, string what)
    {
        if (n.Parent != null) throw new InvalidOperationException($"{what}: this tween already belongs to a sequence; set its timing before adding it.");
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
