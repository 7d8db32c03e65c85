using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Tweening;

/// <summary>
/// One pooled tween, delayed call or sequence. Game code never holds one directly: it holds a
/// <see cref="TweenHandle"/> or <see cref="Sequence"/>, whose version check keeps a recycled node out of reach.
/// </summary>
/// <remarks>
/// The value at any moment is a function of elapsed time (now minus the origin in the tween's time base),
/// never a sum of frame deltas, so a tween lasts exactly its duration at any frame rate.
/// </remarks>
internal sealed class Tween
{
    /// <summary>Slack when comparing elapsed time with an end time: the clock sums float frame times in doubles.</summary>
    internal const double TimeEpsilon = 1e-5;

    internal enum Kind : byte
    {
        Position,
        LocalPosition,
        LocalScale,
        LocalJump,
        FloatDelegate,
        FloatTarget,
        VectorDelegate,
        Call,
        Sequence,
    }

    internal enum Phase : byte
    {
        /// <summary>In the pool.</summary>
        Free,

        /// <summary>Running or paused.</summary>
        Live,

        /// <summary>Finished with auto-kill off: holds its end value until restarted or killed.</summary>
        Held,

        /// <summary>Ended (completed or killed); recycled at the runner's next compaction.</summary>
        Ended,
    }

    internal Tween(TweenRunner runner) => Runner = runner;

    internal readonly TweenRunner Runner;
    internal int Version;
    internal Kind What;
    internal Phase State;
    internal Tween? Parent;

    internal Transform? Transform;
    internal object? Target;
    internal SceneObject? Owner;
    internal object? Id;
    internal Func<float>? FloatGetter;
    internal Action<float>? FloatSetter;
    internal IFloatTweenTarget? FloatTarget;
    internal Func<Vector3>? VectorGetter;
    internal Action<Vector3>? VectorSetter;
    internal Action? Completed;

    internal Vector3 From;
    internal Vector3 To;
    internal bool HasFrom;
    internal bool Captured;
    internal float JumpHeight;
    internal int Jumps;

    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopMode;
    internal Ease Ease = Ease.OutQuad;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal bool Paused;

    internal double OriginScaled;
    internal double OriginUnscaled;
    internal double PausedElapsed;

    internal readonly List<SequenceStep> Steps = new();
    internal int SequenceLoop;
    internal double SequenceLocal;
    internal double LastStepStart;

    internal bool IsLive => State == Phase.Live;

    /// <summary>The top-level sequence this node runs in (itself when it runs on its own).</summary>
    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Length of one full run, delay included; infinite when it loops for ever.</summary>
    internal double TotalLength => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal void Reset()
    {
        Parent = null;
        Transform = null;
        Target = null;
        Owner = null;
        Id = null;
        FloatGetter = null;
        FloatSetter = null;
        FloatTarget = null;
        VectorGetter = null;
        VectorSetter = null;
        Completed = null;
        From = default;
        To = default;
        HasFrom = false;
        Captured = false;
        JumpHeight = 0;
        Jumps = 0;
        Duration = 0;
        Delay = 0;
        Loops = 1;
        LoopMode = LoopType.Restart;
        Ease = Ease.OutQuad;
        Unscaled = false;
        AutoKill = true;
        Paused = false;
        PausedElapsed = 0;
        Steps.Clear();
        SequenceLoop = 0;
        SequenceLocal = -1;
        LastStepStart = 0;
    }

    /// <summary>Moves the tween to <paramref name="elapsed"/> seconds after its origin; true once it has run its last loop.</summary>
    internal bool Advance(double elapsed)
    {
        if (What == Kind.Sequence) return AdvanceSequence(elapsed);
        var t = elapsed - Delay;
        if (t < 0) return false;
        if (!Captured) Capture();
        if (What == Kind.Call) return Duration <= 0 || t >= (double)Duration * Math.Max(Loops, 1) - TimeEpsilon;

        if (Duration <= 0)
        {
            Apply(Math.Max(Loops, 1) - 1, 1f);
            return true;
        }
        if (Loops >= 0 && t >= (double)Duration * Loops - TimeEpsilon)
        {
            Apply(Math.Max(Loops, 1) - 1, 1f);
            return true;
        }
        var loop = (long)Math.Floor(t / Duration);
        var progress = (float)((t - loop * (double)Duration) / Duration);
        Apply(loop, progress);
        return false;
    }

    /// <summary>Jumps to the end of the last loop (of the current one when it loops for ever), firing what lies on the way.</summary>
    internal void JumpToEnd(double elapsed)
    {
        if (What == Kind.Sequence)
        {
            var lastLoop = Loops < 0 ? (int)Math.Min(CurrentLoop(elapsed), int.MaxValue) : Math.Max(Loops, 1) - 1;
            Captured = true;
            RunSequenceTo(lastLoop, Duration);
            return;
        }
        if (!Captured) Capture();
        if (What == Kind.Call) return;
        var last = Loops < 0 ? CurrentLoop(elapsed) : Math.Max(Loops, 1) - 1;
        Apply(last, 1f);
    }

    /// <summary>Puts the target back to its start value (used when a sequence loop restarts).</summary>
    internal void Rewind()
    {
        if (What == Kind.Sequence)
        {
            for (var i = Steps.Count - 1; i >= 0; i--) Steps[i].Child?.Rewind();
            ResetSteps();
            return;
        }
        if (Captured && What != Kind.Call) Apply(0, 0f);
    }

    internal void ResetSteps()
    {
        for (var i = 0; i < Steps.Count; i++)
        {
            var s = Steps[i];
            s.Done = false;
            Steps[i] = s;
        }
        SequenceLoop = 0;
        SequenceLocal = -1;
    }

    private long CurrentLoop(double elapsed)
    {
        if (Duration <= 0) return 0;
        return Math.Max(0, (long)Math.Floor((elapsed - Delay) / Duration));
    }

    private void Capture()
    {
        Captured = true;
        if (HasFrom) return;
        From = What switch
        {
            Kind.Position => Transform!.Position,
            Kind.LocalPosition or Kind.LocalJump => Transform!.LocalPosition,
            Kind.LocalScale => Transform!.LocalScale,
            Kind.FloatDelegate => new Vector3(FloatGetter!(), 0, 0),
            Kind.FloatTarget => new Vector3(FloatTarget!.TweenValue, 0, 0),
            Kind.VectorDelegate => VectorGetter!(),
            _ => default,
        };
    }

    private void Apply(long loop, float progress)
    {
        if (Owner != null && Owner.IsDestroyed) return;
        if (LoopMode == LoopType.Yoyo && (loop & 1) == 1) progress = 1f - progress;
        var eased = Easing.Evaluate(Ease, progress);

        var from = From;
        var to = To;
        if (LoopMode == LoopType.Incremental && loop > 0)
        {
            var step = (to - from) * loop;
            from += step;
            to += step;
        }
        // Exact ends: from + (to - from) × 1 is not always bit-equal to 'to' in floats.
        var value = eased == 1f ? to : eased == 0f ? from : from + (to - from) * eased;

        switch (What)
        {
            case Kind.Position:
                Transform!.Position = value;
                break;
            case Kind.LocalPosition:
                Transform!.LocalPosition = value;
                break;
            case Kind.LocalScale:
                Transform!.LocalScale = value;
                break;
            case Kind.LocalJump:
                Transform!.LocalPosition = value + new Vector3(0, JumpOffset(eased), 0);
                break;
            case Kind.FloatDelegate:
                FloatSetter!(value.X);
                break;
            case Kind.FloatTarget:
                FloatTarget!.TweenValue = value.X;
                break;
            case Kind.VectorDelegate:
                VectorSetter!(value);
                break;
        }
    }

    /// <summary>Height above the straight path: one parabola per hop, peaking at the jump height, zero at every landing.</summary>
    private float JumpOffset(float eased)
    {
        if (Jumps <= 0 || JumpHeight == 0f || eased == 1f || eased == 0f) return 0f;
        var hops = eased * Jumps;
        var s = hops - MathF.Floor(hops);
        return JumpHeight * 4f * s * (1f - s);
    }

    private bool AdvanceSequence(double elapsed)
    {
        var t = elapsed - Delay;
        if (t < 0) return false;
        Captured = true;
        var length = (double)Duration;
        var loops = Loops == 0 ? 1 : Loops;

        if (length <= 0)
        {
            Sweep(0);
            return true;
        }

        var done = loops > 0 && t >= length * loops - TimeEpsilon;
        int loop;
        double local;
        if (done)
        {
            loop = loops - 1;
            local = length;
        }
        else
        {
            loop = (int)Math.Min(Math.Floor(t / length), int.MaxValue);
            local = t - loop * length;
        }

        RunSequenceTo(loop, local);
        return done;
    }

    private void RunSequenceTo(int loop, double local)
    {
        // Finish each loop passed since the last frame, then put the steps back to their start for the next.
        while (SequenceLoop < loop)
        {
            Sweep(Duration);
            for (var i = Steps.Count - 1; i >= 0; i--) Steps[i].Child?.Rewind();
            var next = SequenceLoop + 1;
            ResetSteps();
            SequenceLoop = next;
        }
        Sweep(local);
    }

    /// <summary>Brings every step that has begun by <paramref name="local"/> up to that time, in the order they were added.</summary>
    private void Sweep(double local)
    {
        SequenceLocal = local;
        for (var i = 0; i < Steps.Count; i++)
        {
            // A callback of this very sequence may have killed it; nothing after that point runs.
            if (Root.State == Phase.Ended) return;
            var step = Steps[i];
            if (step.Done || local + TimeEpsilon < step.Start) continue;
            var stepTime = Math.Max(0, local - step.Start);
            if (step.Child is { } child)
            {
                if (child.Owner != null && child.Owner.IsDestroyed)
                {
                    step.Done = true;
                    Steps[i] = step;
                    continue;
                }
                if (!child.Advance(stepTime)) continue;
                step.Done = true;
                Steps[i] = step;
                Invoke(child.Completed);
            }
            else
            {
                step.Done = true;
                Steps[i] = step;
                Invoke(step.Callback);
            }
        }
    }

    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // A faulty callback must not stop the other tweens of the frame.
            Log.Error($"Tween callback {callback.Method.DeclaringType?.Name}.{callback.Method.Name} failed: {e}");
        }
    }
}
