using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Timing;

namespace Scrapline.Engine.Tweening;

/// <summary>
/// Runs a world's tweens, sequences and delayed calls, once a frame after the timed routines.
/// Components reach it as <see cref="World.Tweens"/>; plain classes without a world use the static <see cref="Tweens"/>,
/// which forwards to the world a host bound.
/// </summary>
/// <remarks>
/// <para>Tweens run in scaled game time unless told otherwise; delayed calls run in real time unless told otherwise.
/// A tween reads its start value when its delay is over and lands exactly on its end value on its last frame.</para>
/// <para>A tween whose target belongs to a destroyed object ends silently (no completion callback), paused or not.
/// Deactivating the object does not stop it.</para>
/// <para>Kill by target or identifier looks at the tweens, sequences and delayed calls started on this runner;
/// the steps inside a sequence go with their sequence.</para>
/// <para>Tweens created during this runner's own pass (from a completion callback) first move on the next frame;
/// their clock starts at the moment they were created, so no time is lost.</para>
/// <para>Tween nodes are pooled: once the pool has grown to the number of tweens a scene runs at once,
/// starting and running tweens allocates nothing beyond the caller's own delegates.</para>
/// </remarks>
public sealed class TweenRunner
{
    private readonly GameClock _clock;
    private readonly List<Tween> _running = new();
    private readonly Stack<Tween> _pool = new();

    internal TweenRunner(GameClock clock)
    {
        _clock = clock;
    }

    /// <summary>How many tweens, sequences and delayed calls are active (nested steps of a sequence not counted).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (t.Parent == null && t.State is Tween.Phase.Live or Tween.Phase.Held) n++;
            }
            return n;
        }
    }

    /// <summary>Nodes waiting in the pool for reuse.</summary>
    internal int PooledCount => _pool.Count;

    /// <summary>Tweens the world position of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public TweenHandle Move(Transform target, Vector3 to, float duration) => TransformTween(Tween.Kind.Position, target, to, duration);

    /// <summary>Tweens the local position of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public TweenHandle MoveLocal(Transform target, Vector3 to, float duration) => TransformTween(Tween.Kind.LocalPosition, target, to, duration);

    /// <summary>Tweens the local scale of <paramref name="target"/> to <paramref name="to"/> on all three axes.</summary>
    public TweenHandle Scale(Transform target, float to, float duration) => TransformTween(Tween.Kind.LocalScale, target, new Vector3(to), duration);

    /// <summary>Tweens the local scale of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public TweenHandle Scale(Transform target, Vector3 to, float duration) => TransformTween(Tween.Kind.LocalScale, target, to, duration);

    /// <summary>
    /// Moves the local position of <paramref name="target"/> to <paramref name="to"/> along a straight line while hopping
    /// <paramref name="jumps"/> times along local +Y, each hop peaking <paramref name="jumpHeight"/> above the line.
    /// The ease shapes the whole path: the hops are spaced along the eased progress.
    /// </summary>
    public TweenHandle JumpLocal(Transform target, Vector3 to, float jumpHeight, int jumps, float duration)
    {
        if (jumps < 0) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump tween needs zero or more jumps.");
        var t = TransformNode(Tween.Kind.LocalJump, target, to, duration);
        t.JumpHeight = jumpHeight;
        t.Jumps = jumps;
        return new TweenHandle(t);
    }

    /// <summary>
    /// Tweens a plain float read by <paramref name="getter"/> and written by <paramref name="setter"/>.
    /// <paramref name="target"/> (optional) is what kill-by-target matches; a transform, scene object or component there
    /// also ends the tween silently when its object is destroyed.
    /// </summary>
    public TweenHandle Float(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(Tween.Kind.FloatDelegate, duration);
        t.FloatGetter = getter;
        t.FloatSetter = setter;
        t.To = new Vector3(to, 0, 0);
        SetTarget(t, target);
        return new TweenHandle(t);
    }

    /// <summary>Tweens <see cref="IFloatTweenTarget.TweenValue"/> of <paramref name="target"/>; the target is what kill-by-target matches.</summary>
    public TweenHandle Float(IFloatTweenTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Rent(Tween.Kind.FloatTarget, duration);
        t.FloatTarget = target;
        t.To = new Vector3(to, 0, 0);
        SetTarget(t, target);
        return new TweenHandle(t);
    }

    /// <summary>Tweens a Vector3 value through a getter and setter; <paramref name="target"/> as for <see cref="Float(Func{float}, Action{float}, float, float, object?)"/>.</summary>
    public TweenHandle Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(Tween.Kind.VectorDelegate, duration);
        t.VectorGetter = getter;
        t.VectorSetter = setter;
        t.To = to;
        SetTarget(t, target);
        return new TweenHandle(t);
    }

    /// <summary>
    /// Runs <paramref name="callback"/> once after <paramref name="seconds"/>, in real time by default
    /// (<paramref name="unscaled"/> false: in game time). Kill by target never touches it; only kill by identifier,
    /// a kill through its handle or <see cref="KillAll"/> cancel it.
    /// </summary>
    public TweenHandle DelayedCall(float seconds, Action callback, bool unscaled = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Rent(Tween.Kind.Call, seconds);
        t.Completed = callback;
        t.Unscaled = unscaled;
        return new TweenHandle(t);
    }

    /// <summary>Starts an empty sequence (in game time); fill it with appends before the next frame.</summary>
    public Sequence Sequence()
    {
        var t = Rent(Tween.Kind.Sequence, 0f);
        return new Sequence(t);
    }

    /// <summary>Kills every tween whose target or identifier is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false) => KillWhere(targetOrId, byTarget: true, byId: true, complete);

    /// <summary>Kills every tween on <paramref name="target"/> (the transform, float target or object given at creation); returns how many.</summary>
    public int KillTarget(object target, bool complete = false) => KillWhere(target, byTarget: true, byId: false, complete);

    /// <summary>Kills every tween, sequence and delayed call tagged with <paramref name="id"/>; returns how many.</summary>
    public int KillId(object id, bool complete = false) => KillWhere(id, byTarget: false, byId: true, complete);

    /// <summary>Kills everything this runner runs, delayed calls included.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t.Parent != null || !(t.State is Tween.Phase.Live or Tween.Phase.Held)) continue;
            Kill(t, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Whether any active tween has <paramref name="targetOrId"/> as its target or identifier.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.Parent == null && t.IsLive && (ReferenceEquals(t.Target, targetOrId) || Equals(t.Id, targetOrId))) return true;
        }
        return false;
    }

    /// <summary>Advances every active tween to the clock's current time, then recycles those that ended.</summary>
    internal void Tick()
    {
        // Tweens added by callbacks during this walk wait for the next frame; the list is compacted after the walk.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t.Parent != null) continue;
            // A paused tween or one held at its end goes with its object too, or it would wait in the list for ever.
            if (t.Owner != null && t.Owner.IsDestroyed && t.State is Tween.Phase.Live or Tween.Phase.Held)
            {
                t.State = Tween.Phase.Ended;
                continue;
            }
            if (t.State != Tween.Phase.Live || t.Paused) continue;
            bool finished;
            try
            {
                finished = t.Advance(Elapsed(t));
            }
            catch (Exception e)
            {
                Log.Error($"Tween on '{TargetName(t)}' failed and was stopped: {e}");
                t.State = Tween.Phase.Ended;
                continue;
            }
            // A callback run during the advance may have killed the tween already.
            if (finished && t.State == Tween.Phase.Live) Finish(t);
        }
        Compact();
    }

    internal static float CheckSeconds(float seconds, string name)
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(name, seconds, "Tween times must be finite seconds.");
        return seconds < 0 ? 0 : seconds;
    }

    internal static void SetLoops(Tween t, int loops, LoopType type)
    {
        if (t.Parent != null) throw new InvalidOperationException("SetLoops: this tween already belongs to a sequence; set its timing before adding it.");
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (for ever) or a count.");
        if (t.What == Tween.Kind.Sequence && type != LoopType.Restart) throw new ArgumentException($"A sequence loops only by restarting, not {type}.", nameof(type));
        t.Loops = loops == 0 ? 1 : loops;
        t.LoopMode = type;
    }

    internal void Kill(Tween t, bool complete)
    {
        if (t.Parent != null || !(t.State is Tween.Phase.Live or Tween.Phase.Held)) return;
        var wasHeld = t.State == Tween.Phase.Held;
        if (complete && !wasHeld)
        {
            try
            {
                t.JumpToEnd(Elapsed(t));
            }
            catch (Exception e)
            {
                Log.Error($"Tween on '{TargetName(t)}' failed while completing: {e}");
            }
            t.State = Tween.Phase.Ended;
            Tween.Invoke(t.Completed);
            return;
        }
        t.State = Tween.Phase.Ended;
    }

    internal void Pause(Tween t)
    {
        if (t.Parent != null || t.Paused || t.State != Tween.Phase.Live) return;
        t.PausedElapsed = Elapsed(t);
        t.Paused = true;
    }

    internal void Play(Tween t)
    {
        if (t.Parent != null || !t.Paused) return;
        t.Paused = false;
        t.OriginScaled = _clock.Time - t.PausedElapsed;
        t.OriginUnscaled = _clock.UnscaledTime - t.PausedElapsed;
    }

    internal void Restart(Tween t)
    {
        if (t.Parent != null) return;
        t.Rewind();
        t.Paused = false;
        t.State = Tween.Phase.Live;
        t.OriginScaled = _clock.Time;
        t.OriginUnscaled = _clock.UnscaledTime;
    }

    internal void AddStep(Tween sequence, TweenHandle step, double start)
    {
        var child = step.Node ?? throw new ArgumentException("Only an active tween can be added to a sequence.", nameof(step));
        if (child == sequence) throw new ArgumentException("A sequence cannot contain itself.", nameof(step));
        if (child.Parent != null) throw new ArgumentException("This tween already belongs to a sequence.", nameof(step));
        if (child.Runner != this) throw new ArgumentException("The tween belongs to another world's runner.", nameof(step));
        if (child.Loops < 0) throw new ArgumentException("A tween that loops for ever cannot be a step of a sequence.", nameof(step));
        for (var p = sequence.Parent; p != null; p = p.Parent)
            if (p == child) throw new ArgumentException("A sequence cannot contain one of its own parents.", nameof(step));
        child.Parent = sequence;
        child.Paused = false;
        child.State = Tween.Phase.Live;
        var length = child.TotalLength;
        sequence.Steps.Add(new SequenceStep { Start = start, Length = length, Child = child });
        sequence.LastStepStart = start;
        sequence.Duration = (float)Math.Max(sequence.Duration, start + length);
    }

    internal void AddInterval(Tween sequence, float seconds)
    {
        sequence.LastStepStart = sequence.Duration;
        sequence.Duration += seconds;
    }

    internal void AddCallback(Tween sequence, Action callback, double at)
    {
        ArgumentNullException.ThrowIfNull(callback);
        sequence.Steps.Add(new SequenceStep { Start = at, Callback = callback });
        sequence.LastStepStart = at;
        sequence.Duration = (float)Math.Max(sequence.Duration, at);
    }

    private double Elapsed(Tween t)
    {
        if (t.Paused) return t.PausedElapsed;
        return t.Unscaled ? _clock.UnscaledTime - t.OriginUnscaled : _clock.Time - t.OriginScaled;
    }

    private void Finish(Tween t)
    {
        t.State = t.AutoKill ? Tween.Phase.Ended : Tween.Phase.Held;
        Tween.Invoke(t.Completed);
    }

    private int KillWhere(object key, bool byTarget, bool byId, bool complete)
    {
        ArgumentNullException.ThrowIfNull(key);
        var killed = 0;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t.Parent != null || !(t.State is Tween.Phase.Live or Tween.Phase.Held)) continue;
            var match = (byTarget && t.Target != null && ReferenceEquals(t.Target, key)) || (byId && t.Id != null && Equals(t.Id, key));
            if (!match) continue;
            Kill(t, complete);
            killed++;
        }
        return killed;
    }

    private TweenHandle TransformTween(Tween.Kind kind, Transform target, Vector3 to, float duration) =>
        new(TransformNode(kind, target, to, duration));

    private Tween TransformNode(Tween.Kind kind, Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Rent(kind, duration);
        t.Transform = target;
        t.Target = target;
        t.Owner = target.SceneObject;
        t.To = to;
        return t;
    }

    private static void SetTarget(Tween t, object? target)
    {
        t.Target = target;
        t.Owner = target switch
        {
            Transform transform => transform.SceneObject,
            SceneObject obj => obj,
            Component { SceneObject: not null } component => component.SceneObject,
            _ => null,
        };
    }

    private Tween Rent(Tween.Kind kind, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween(this);
        t.What = kind;
        t.Duration = CheckSeconds(duration, nameof(duration));
        t.State = Tween.Phase.Live;
        t.OriginScaled = _clock.Time;
        t.OriginUnscaled = _clock.UnscaledTime;
        _running.Add(t);
        return t;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var t = _running[read];
            // Steps now belong to their sequence, and steps of a sequence recycled above are already back in the pool.
            if (t.Parent != null || t.State == Tween.Phase.Free) continue;
            if (t.State == Tween.Phase.Ended)
            {
                Recycle(t);
                continue;
            }
            _running[write++] = t;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }

    private void Recycle(Tween t)
    {
        for (var i = 0; i < t.Steps.Count; i++)
            if (t.Steps[i].Child is { } child) Recycle(child);
        t.Reset();
        t.Version++;
        t.State = Tween.Phase.Free;
        _pool.Push(t);
    }

    private static string TargetName(Tween t) => t.Owner?.Name ?? t.Target?.ToString() ?? t.What.ToString();
}
