using System.Runtime;

namespace Scrapline.TestSupport;

/// <summary>
/// The bytes the calling thread allocates over a window of work, exactly. The thread's own counter alone is not
/// exact: a background collection that runs while the window runs (set off by other tests' garbage) hands the
/// thread's allocation context back and can move the counter by up to one context, some kilobytes, with nothing
/// allocated. So the window runs in a no-GC region, where no collection can run. When the region can't be started or
/// does not hold (the other threads allocated past its budget meanwhile), <see cref="Measure"/> runs the window again,
/// a few times at most, and gives the last figure whatever it is. Trying again can't hide a fault: a frame that
/// allocates does so in every window, so every try shows it. Windows that can't be repeated (a first use, a one-off
/// event) go through <see cref="MeasureOnce"/>: in the region too, but never twice.
/// </summary>
/// <remarks>
/// One window at a time in the process (starting a second region would end the first). The collector's latency mode
/// is left as it was found (a bound host sets its own); a window can't change it, as the runtime refuses that inside a
/// region.
/// </remarks>
public static class Allocations
{
    /// <summary>
    /// What every thread of the process may allocate while one window runs without a collection: the small object
    /// heap and the large one get this much each, committed while the region is open. Where the runtime refuses that
    /// much (a heap hard limit, as in a small container), a half and then a quarter of it are asked for.
    /// </summary>
    public const long Budget = 64L << 20;

    /// <summary>How many times <see cref="Measure"/> runs a window at most, when the region keeps breaking.</summary>
    public const int Tries = 4;

    private static readonly Lock Gate = new();

    /// <summary>
    /// Runs <paramref name="window"/> (steady frames, which come out the same run again) and gives the bytes the
    /// calling thread allocated in it: in a region that held, or in the last of <see cref="Tries"/> tries.
    /// </summary>
    public static long Measure(Action window) => Run(window, Tries);

    /// <summary>Runs <paramref name="window"/> once, in a region if one can be had, and gives the bytes the calling thread allocated in it.</summary>
    public static long MeasureOnce(Action window) => Run(window, 1);

    private static long Run(Action window, int tries)
    {
        ArgumentNullException.ThrowIfNull(window);
        lock (Gate)
        {
            var latency = GCSettings.LatencyMode;
            var allocated = 0L;
            for (var attempt = 0; attempt < tries; attempt++)
            {
                var held = false;
                var started = TryStart();
                var collections = GC.CollectionCount(0);
                var before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    window();
                    allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    held = started && GC.CollectionCount(0) == collections && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
                }
                finally
                {
                    held &= End(started);
                    if (GCSettings.LatencyMode != latency) GCSettings.LatencyMode = latency;
                }
                if (held) break;
            }
            return allocated;
        }
    }

    private static bool TryStart()
    {
        for (var budget = Budget; budget >= Budget / 4; budget /= 2)
        {
            try
            {
                if (GC.TryStartNoGCRegion(budget)) return true;
            }
            catch (ArgumentOutOfRangeException)
            {
                // More than the runtime allows a region at all: a smaller one may do.
            }
            catch (InvalidOperationException)
            {
                // A region opened by someone else (the attempt ends it); the window runs without one.
                return false;
            }
        }
        return false;
    }

    // Closes a region this helper started; whether it was still whole at the window's end. Ending one the collector
    // already broke still clears it, so the next window can start its own.
    private static bool End(bool started)
    {
        if (!started) return false;
        try
        {
            GC.EndNoGCRegion();
            return true;
        }
        catch (InvalidOperationException)
        {
            // A collection ran inside the region (asked for, or the budget ran out): it did not hold.
            return false;
        }
    }
}
