/*
 * Follows a HeadlessHost through Bind and Dispose and checks the process-wide settings it changes:
 * the current SynchronizationContext and the garbage collector's latency mode. Both stay as they
 * were on construction, change on Bind and return to their earlier values on Dispose. The bound
 * context is the world's main-thread queue, which a Step drains, so awaited code continues inside
 * a frame. The last test raises pause and quit notices directly and needs no binding.
 */
using System.Runtime;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Hosts;

/// <summary>What binding a host does to the process and undoes on dispose, and how it hands out pause and quit.</summary>
public sealed class HostLifecycleTests : ProcessStateTest
{
    [Fact]
    public void Binding_installs_the_worlds_main_thread_queue_and_disposing_puts_the_previous_context_back()
    {
        var previous = new SynchronizationContext();
        // A fresh instance, set before the host exists, lets the reference checks tell a true
        // restore from a reset to null or to some other context.
        SynchronizationContext.SetSynchronizationContext(previous);
        var host = new HeadlessHost();
        Assert.Same(previous, SynchronizationContext.Current);

        host.Bind();
        Assert.Same(host.World.MainThread, SynchronizationContext.Current);

        host.Dispose();
        Assert.Same(previous, SynchronizationContext.Current);
    }

    [Fact]
    public async Task An_await_started_after_binding_resumes_inside_a_frame()
    {
        using var host = new HeadlessHost();
        host.Bind();
        var resumed = false;
        async Task Continue()
        {
            await Task.Yield();
            resumed = true;
        }

        // The local function runs at once up to the Yield, which posts the rest to the current
        // context. That is the bound world's queue, so one item is pending and nothing has resumed
        // yet.
        var pending = Continue();
        Assert.False(resumed);
        Assert.Equal(1, host.World.MainThread.Pending);
        host.Step();

        Assert.True(resumed);
        // The step has already completed the task, so this does not wait for another frame; it
        // would rethrow an exception from the local function.
        await pending;
    }

    [Fact]
    public void Binding_keeps_the_collector_from_blocking_and_disposing_restores_the_mode()
    {
        // The mode is read rather than assumed, since it depends on how the test process runs.
        var before = GCSettings.LatencyMode;
        var host = new HeadlessHost();
        Assert.Equal(before, GCSettings.LatencyMode);

        host.Bind();
        Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);

        host.Dispose();
        Assert.Equal(before, GCSettings.LatencyMode);
    }

    public static TheoryData<string, Action<HeadlessHost>, string> Notices => new()
    {
        { "pause", h => h.RaisePause(true), "A pause handler failed" },
        { "resume", h => h.RaisePause(false), "A pause handler failed" },
        { "quit", h => h.RaiseQuit(), "A quit handler failed" },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void A_throwing_pause_or_quit_handler_is_an_error_line_and_the_handlers_after_it_still_run(string what, Action<HeadlessHost> raise, string line)
    {
        var log = Log.Capture();
        var host = new HeadlessHost();
        var heard = new List<string>();
        host.Paused += paused => heard.Add(paused ? "first paused" : "first resumed");
        host.Quitting += () => heard.Add("first quit");
        // The throwing handlers sit between the recording ones, so hearing "last" proves that the
        // failure did not cut off the rest of the list.
        host.Paused += _ => throw new InvalidOperationException("boom");
        host.Quitting += () => throw new InvalidOperationException("boom");
        host.Paused += paused => heard.Add(paused ? "last paused" : "last resumed");
        host.Quitting += () => heard.Add("last quit");

        raise(host);

        // Two entries also show that only one of the two events was raised; both together would
        // give four.
        Assert.Equal(2, heard.Count);
        Assert.StartsWith("first", heard[0]);
        Assert.StartsWith("last", heard[1]);
        var error = Assert.Single(log, e => e.Level == LogLevel.Error);
        Assert.StartsWith(line, error.Text);
        Assert.Contains("boom", error.Text);
        // Cuts off "first " (6 characters) and "last " (5), so "first paused" and "last paused"
        // both leave "paused".
        Assert.True(heard[0][6..] == heard[1][5..], $"{what}: both sides heard the same notice");
    }
}
