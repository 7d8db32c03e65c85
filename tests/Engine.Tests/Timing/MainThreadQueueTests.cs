/*
 * Tests how work reaches the main thread: posted callbacks and the results of RunInBackground run
 * when the MainThreadQueue is drained, which HeadlessHost.Step does. A headless world waits in the
 * drain for outstanding background work, so results land on a predictable step, while a queue made
 * on its own doesn't wait unless told to. Gates hold workers still where a test needs them
 * unfinished, so it doesn't depend on thread timing.
 */
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Timing;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Timing;

public class MainThreadQueueTests : ProcessStateTest
{
    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_next_frame_in_posting_order()
    {
        var host = new HeadlessHost();
        var ran = new List<int>();
        await Task.Run(() =>
        {
            host.World.MainThread.Post(_ => ran.Add(1), null);
            host.World.MainThread.Post(_ => ran.Add(2), null);
        });
        // Both posts are complete here because the task was awaited, so an empty list means that
        // posting alone runs nothing.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    [Fact]
    public void Work_queued_while_draining_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var ran = new List<string>();
        host.World.MainThread.Post(_ =>
        {
            ran.Add("first");
            // A drain that kept going until the queue was empty would run this in the same step,
            // and a callback that reposts itself would never let the frame end.
            host.World.MainThread.Post(_ => ran.Add("queued by first"), null);
        }, null);
        host.Step();
        Assert.Equal(new[] { "first" }, ran);
        host.Step();
        Assert.Equal(new[] { "first", "queued by first" }, ran);
    }

    [Fact]
    public void Background_work_of_a_headless_world_lands_on_the_main_thread_at_the_very_next_step()
    {
        var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        using var gate = new ManualResetEventSlim();
        int? workThread = null;
        var results = new List<(int Value, int Thread)>();

        host.World.MainThread.RunInBackground(
            () =>
            {
                workThread = Environment.CurrentManagedThreadId;
                gate.Wait();
                return 42;
            },
            value => results.Add((value, Environment.CurrentManagedThreadId)));
        Assert.Empty(results);
        Assert.Equal(1, host.World.MainThread.Outstanding);
        // Must come before Step, which blocks until the work is done; with the gate shut, the step
        // would run into the timeout.
        gate.Set();
        host.Step();

        Assert.Equal(new[] { (42, mainThread) }, results);
        Assert.NotEqual(mainThread, workThread);
        Assert.Equal(0, host.World.MainThread.Outstanding);
    }

    [Fact]
    public void A_window_queue_never_holds_a_frame_for_background_work()
    {
        var queue = new MainThreadQueue();
        using var gate = new ManualResetEventSlim();
        var results = new List<int>();
        queue.RunInBackground(
            () =>
            {
                gate.Wait();
                return 7;
            },
            results.Add);

        // The worker is still held at the gate, so this returns only because the queue doesn't
        // wait.
        queue.Drain();
        Assert.Empty(results);
        Assert.Equal(1, queue.Outstanding);

        gate.Set();
        queue.WaitsForBackgroundWork = true;
        queue.Drain();
        Assert.Equal(new[] { 7 }, results);
    }

    [Fact]
    public void A_failure_of_background_work_is_raised_on_the_main_thread_when_it_lands()
    {
        var host = new HeadlessHost();
        var ran = 0;
        // The type argument is written out because a lambda that only throws gives the compiler
        // nothing to infer it from.
        host.World.MainThread.RunInBackground<int>(() => throw new FormatException("bad bytes"), _ => ran++);

        var error = Assert.Throws<FormatException>(() => host.World.MainThread.Drain());

        Assert.Equal("bad bytes", error.Message);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_headless_drain_gives_up_with_a_clear_error_rather_than_hang()
    {
        var host = new HeadlessHost();
        using var gate = new ManualResetEventSlim();
        host.World.MainThread.BackgroundWorkTimeout = TimeSpan.FromMilliseconds(20);
        host.World.MainThread.RunInBackground(
            () =>
            {
                gate.Wait();
                return 0;
            },
            _ => { });

        var error = Assert.Throws<TimeoutException>(() => host.Step());
        // Releases the worker, which would otherwise stay blocked on its thread after the test.
        gate.Set();

        Assert.Contains("background work", error.Message);
    }
}
