using Scrapline.Engine.Logging;
using Scrapline.Engine.Timing;

namespace Scrapline.Engine.Routines;

/// <summary>
/// Runs the timed routines of a world's components, once a frame after the per-frame hooks.
/// A routine runs at once up to its first wait when started; it stops when it ends, when stopped,
/// or when its component's object is deactivated or destroyed. Disabling the component alone does not stop it.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameClock _clock;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(GameClock clock) => _clock = clock;

    /// <summary>How many routines are running.</summary>
    public int Count
    {
        get
        {
            // A routine stopped since the last tick (its object was destroyed) is no longer running, though it
            // leaves the list only at the next tick.
            var n = 0;
            for (var i = 0; i < _routines.Count; i++)
                if (_routines[i].IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Scene.Component owner, IEnumerator<RoutineWait> body)
    {
        var routine = new Routine(owner, body) { StartedFrame = _clock.FrameCount };
        if (Advance(routine)) _routines.Add(routine);
        return routine;
    }

    internal void StopAll(Scene.Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].IsRunning = false;
    }

    internal void Tick()
    {
        // Routines started during this walk were already advanced to their first wait and are not resumed until next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning) continue;
            var owner = routine.Owner.SceneObject;
            if (owner.IsDestroyed || !owner.ActiveInHierarchy) { routine.IsRunning = false; continue; }
            if (routine.StartedFrame == _clock.FrameCount) continue;
            if (!Ready(routine)) continue;
            Advance(routine);
        }
        // Finished routines leave in place, in order: a crowd's wander loops mostly run on, so most frames drop none.
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning) continue;
            if (kept != i) _routines[kept] = routine;
            kept++;
        }
        if (kept < _routines.Count) _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private bool Ready(Routine routine) => routine.Wait.Kind switch
    {
        // A microsecond of slack absorbs float rounding of frame times (0.1 s × 3 must reach 0.3 s).
        RoutineWait.WaitKind.Seconds => _clock.Time + 1e-6 >= routine.ResumeAt,
        RoutineWait.WaitKind.Until => routine.Wait.Condition!(),
        _ => true,
    };

    private bool Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Routine of {routine.Owner.GetType().Name} on '{routine.Owner.SceneObject.Name}' failed: {e}");
            more = false;
        }
        if (!more || !routine.IsRunning)
        {
            routine.IsRunning = false;
            return false;
        }
        routine.Wait = routine.Body.Current;
        if (routine.Wait.Kind == RoutineWait.WaitKind.Seconds) routine.ResumeAt = _clock.Time + Math.Max(0, routine.Wait.Duration);
        return true;
    }
}
