namespace Scrapline.Engine.Tweening;

/// <summary>
/// A timeline of tweens, waits and callbacks that runs as one tween: <c>Append</c> places a step after everything so far,
/// <c>Join</c> beside the last placed step, <c>Insert</c> at a given second. The simplest one is a pure wait:
/// <c>runner.Sequence().AppendInterval(2f).OnComplete(Next)</c>.
/// </summary>
/// <remarks>
/// Runs in scaled game time unless <see cref="SetUnscaled"/> says otherwise; its steps follow the sequence's clock,
/// whatever time base they were given. Steps that begin at the same moment run in the order they were added.
/// A sequence loops only by restarting. Like <see cref="TweenHandle"/>, a sequence handle goes inert once its sequence has ended.
/// </remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly TweenHandle _handle;

    internal Sequence(Tween node) => _handle = new TweenHandle(node);

    /// <summary>True until the sequence completes or is killed.</summary>
    public bool IsActive => _handle.IsActive;

    /// <summary>True while the sequence is active and not paused.</summary>
    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>Length of one run of the timeline, in seconds.</summary>
    public float Duration => _handle.Duration;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(TweenHandle tween)
    {
        if (_handle.Node is { } n) n.Runner.AddStep(n, tween, n.Duration);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> so that it starts with the step added last.</summary>
    public Sequence Join(TweenHandle tween)
    {
        if (_handle.Node is { } n) n.Runner.AddStep(n, tween, n.LastStepStart);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atSeconds"/> after the sequence starts.</summary>
    public Sequence Insert(float atSeconds, TweenHandle tween)
    {
        if (_handle.Node is { } n) n.Runner.AddStep(n, tween, TweenRunner.CheckSeconds(atSeconds, nameof(atSeconds)));
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (_handle.Node is { } n) n.Runner.AddInterval(n, TweenRunner.CheckSeconds(seconds, nameof(seconds)));
        return this;
    }

    /// <summary>Adds a callback that runs once everything added so far has finished.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (_handle.Node is { } n) n.Runner.AddCallback(n, callback, n.Duration);
        return this;
    }

    /// <summary>Adds a callback that runs <paramref name="atSeconds"/> after the sequence starts.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (_handle.Node is { } n) n.Runner.AddCallback(n, callback, TweenRunner.CheckSeconds(atSeconds, nameof(atSeconds)));
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the timeline starts.</summary>
    public Sequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    /// <summary>Runs the timeline <paramref name="loops"/> times (-1: for ever), restarting it each time.</summary>
    public Sequence SetLoops(int loops)
    {
        _handle.SetLoops(loops, LoopType.Restart);
        return this;
    }

    /// <summary>Tags the sequence with any object for kill by identifier.</summary>
    public Sequence SetId(object? id)
    {
        _handle.SetId(id);
        return this;
    }

    /// <summary>Runs in real time (true) or in scaled game time (false, the default).</summary>
    public Sequence SetUnscaled(bool unscaled = true)
    {
        _handle.SetUnscaled(unscaled);
        return this;
    }

    /// <summary>With auto-kill off a finished sequence stays active and can be restarted.</summary>
    public Sequence SetAutoKill(bool autoKill)
    {
        _handle.SetAutoKill(autoKill);
        return this;
    }

    /// <summary>Sets the callback run once when the whole timeline has finished its last loop.</summary>
    public Sequence OnComplete(Action? callback)
    {
        _handle.OnComplete(callback);
        return this;
    }

    /// <summary>Ends the sequence where it stands; with <paramref name="complete"/> every pending step and callback runs to its end first.</summary>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    /// <summary>Freezes the sequence where it stands.</summary>
    public void Pause() => _handle.Pause();

    /// <summary>Resumes a paused sequence.</summary>
    public void Play() => _handle.Play();

    /// <summary>Starts the timeline again from the beginning.</summary>
    public void Restart() => _handle.Restart();

    /// <summary>The sequence as a plain tween handle (to store it beside other tweens, or nest it in another sequence).</summary>
    public static implicit operator TweenHandle(Sequence sequence) => sequence._handle;

    public bool Equals(Sequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(Sequence left, Sequence right) => left.Equals(right);

    public static bool operator !=(Sequence left, Sequence right) => !left.Equals(right);
}
