using System.Collections.Concurrent;

namespace Scrapline.Engine.Timing;

/// <summary>
/// The main thread's work queue. Installed as the main thread's <see cref="SynchronizationContext"/>,
/// so an <c>await</c> started on the main thread resumes here; the frame loop drains it once a frame.
/// Work posted from any thread runs on the main thread, in posting order.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>How many work items wait to run.</summary>
    public int Pending => _queue.Count;

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <inheritdoc />
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            _queue.Enqueue((s => { d(s); done.Set(); }, state));
            done.Wait();
        }
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work items queued before this call; items queued while draining wait for the next drain,
    /// so a continuation that queues another never stalls the frame.
    /// </summary>
    public void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
            work.Callback(work.State);
    }

    /// <summary>Installs this queue as the calling thread's synchronization context.</summary>
    public void Install() => SetSynchronizationContext(this);
}
