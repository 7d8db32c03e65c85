using System.Runtime;
using Scrapline.Engine.Hosting;
using Xunit;

namespace Scrapline.Engine.Tests;

/// <summary>
/// The measure every allocation check goes through: exact while other threads make garbage and background
/// collections run, repeated only where a window may be, and leaving the collector's latency mode as it found it.
/// </summary>
public sealed class AllocationsTests : ProcessStateTest
{
    private static readonly int[] Cells = new int[1000];

    // Work that allocates nothing and lasts long enough (some tenths of a millisecond) for a background collection to
    // land in it now and then.
    private static void Busy()
    {
        for (var k = 0; k < 200_000; k++) Cells[k % Cells.Length] += k;
    }

    [Fact]
    public void A_window_that_allocates_nothing_measures_zero_every_time_while_another_thread_sets_off_background_collections()
    {
        var background = GC.GetGCMemoryInfo(GCKind.Background).Index;
        var spurious = new List<long>();

        using (new Noise())
        {
            for (var i = 0; i < 200; i++)
            {
                var allocated = Allocations.Measure(Busy);
                if (allocated != 0) spurious.Add(allocated);
            }
        }

        Assert.True(GC.GetGCMemoryInfo(GCKind.Background).Index > background, "no background collection ran: the noise proves nothing");
        Assert.True(spurious.Count == 0, $"{spurious.Count} of 200 windows measured bytes: {string.Join(", ", spurious)}");
    }

    public sealed record Window(string Name, Func<Action, long> Measure, Func<object> Allocate, int Least)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Window> Allocating => new()
    {
        new Window("a 100-byte array, steady", Allocations.Measure, () => new byte[100], 100),
        new Window("a 100-byte array, once", Allocations.MeasureOnce, () => new byte[100], 100),
        new Window("a list grown to 1,000 numbers", Allocations.Measure, () => Enumerable.Range(0, 1000).ToList(), 4000),
        new Window("a 100,000-byte array (the large object heap)", Allocations.Measure, () => new byte[100_000], 100_000),
    };

    [Theory]
    [MemberData(nameof(Allocating))]
    public void An_allocation_in_the_window_shows_in_full_and_nothing_more_under_the_same_noise(Window window)
    {
        object? kept = null;
        var figures = new List<long>();

        using (new Noise())
        {
            for (var i = 0; i < 50; i++)
            {
                figures.Add(window.Measure(() =>
                {
                    Busy();
                    kept = window.Allocate();
                }));
            }
        }

        Assert.NotNull(kept);
        // What was asked for and its bookkeeping (a header, a growing list's spare room), never a stray kilobyte or
        // more of someone else's collection.
        Assert.All(figures, f => Assert.InRange(f, window.Least, window.Least * 2 + 1024));
    }

    public sealed record Breaking(string Name, Func<Action, long> Measure, int Breaks, int Runs)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Breaking> Breakings => new()
    {
        new Breaking("a steady window whose region holds", Allocations.Measure, 0, 1),
        new Breaking("a steady window whose first region breaks", Allocations.Measure, 1, 2),
        new Breaking("a steady window whose region always breaks", Allocations.Measure, int.MaxValue, Allocations.Tries),
        new Breaking("a one-off window whose region breaks", Allocations.MeasureOnce, int.MaxValue, 1),
    };

    [Theory]
    [MemberData(nameof(Breakings))]
    public void A_window_runs_again_only_when_its_region_broke_and_only_if_it_may_and_the_last_figure_counts(Breaking breaking)
    {
        var runs = 0;
        object? kept = null;

        var allocated = breaking.Measure(() =>
        {
            runs++;
            // A collection inside the window ends the region, as another thread's run past the budget would.
            if (runs <= breaking.Breaks) GC.Collect();
            // Each run allocates less than the one before, so the figure tells which run it came from.
            kept = new byte[10_000 / runs];
        });

        Assert.Equal(breaking.Runs, runs);
        Assert.NotNull(kept);
        Assert.InRange(allocated, 10_000 / runs, 10_000 / runs + 64);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_runs_in_a_no_gc_region_and_the_bound_hosts_latency_mode_is_left_as_found(bool breaks)
    {
        using var host = new HeadlessHost();
        host.Bind();
        var seen = new List<GCLatencyMode>();

        Allocations.Measure(() =>
        {
            seen.Add(GCSettings.LatencyMode);
            if (breaks) GC.Collect();
            else Busy();
        });
        Allocations.MeasureOnce(() => seen.Add(GCSettings.LatencyMode));

        Assert.All(seen, mode => Assert.Equal(GCLatencyMode.NoGCRegion, mode));
        Assert.True(GCSettings.LatencyMode == GCLatencyMode.SustainedLowLatency, $"the host's mode became {GCSettings.LatencyMode}");
    }

    [Fact]
    public void A_window_that_throws_ends_its_region_and_the_next_window_gets_one()
    {
        var before = GCSettings.LatencyMode;

        Assert.Throws<InvalidOperationException>(() => Allocations.Measure(() => throw new InvalidOperationException("the window failed")));

        Assert.Equal(before, GCSettings.LatencyMode);
        var inside = before;
        Assert.Equal(0, Allocations.Measure(() => inside = GCSettings.LatencyMode));
        Assert.Equal(GCLatencyMode.NoGCRegion, inside);
    }

    /// <summary>
    /// Another thread's garbage, as the rest of a busy suite makes it: short-lived arrays of all sizes over a few
    /// thousand kept ones (so a full collection has work to do), and a background full collection asked for every
    /// couple of milliseconds.
    /// </summary>
    private sealed class Noise : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stop;

        public Noise()
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "allocation noise" };
            _thread.Start();
        }

        private void Run()
        {
            var kept = new List<byte[]>();
            var last = Environment.TickCount64;
            for (var r = 0; !_stop; r++)
            {
                kept.Add(new byte[r % 50 == 0 ? 200_000 : r % 9000 + 16]);
                if (kept.Count > 20_000) kept.RemoveRange(0, 10_000);
                if (Environment.TickCount64 - last < 2) continue;
                last = Environment.TickCount64;
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }
    }
}
