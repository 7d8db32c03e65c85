using System.Diagnostics;
using Scrapline.TestSupport;

namespace Scrapline.Bench;

/// <summary>
/// A quick console report for frame-shaped workloads: allocated bytes and time per frame after warm-up.
/// BenchmarkDotNet measures calls; these measure whole frames the way the game runs them.
/// </summary>
public static class FrameReport
{
    private static readonly List<(string Name, Func<Action> Setup)> Cases = new();

    /// <summary>Adds a case: <paramref name="setup"/> builds the scene and returns the per-frame step.</summary>
    public static void Add(string name, Func<Action> setup) => Cases.Add((name, setup));

    /// <summary>Runs every case, or with <paramref name="filter"/> only those whose name holds it, each over <paramref name="frames"/> measured frames.</summary>
    public static void Run(string? filter = null, int frames = 2000)
    {
        FrameCases.Register();
        foreach (var (name, setup) in Cases)
        {
            // Each case starts from a fresh process state, as each test does: no hub subscriber, bound world or
            // data folder of the case before is left over.
            ProcessState.Reset();
            if (filter != null && !name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            var step = setup();
            // Long enough for the runtime to finish recompiling the hot paths, so the first case is not penalised.
            for (var i = 0; i < 1500; i++) step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) step();
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{name}: {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame, {(double)allocated / frames:F1} B/frame allocated over {frames} frames");
        }
        ProcessState.Reset();
    }
}
