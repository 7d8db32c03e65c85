using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Scrapline.Engine.Timing;

/// <summary>
/// The main thread's work queue. Installed as the main thread's <see cref="SynchronizationContext"/>,
/// so an <c>await</c> started on the main thread resumes here; the frame loop drains it once a frame.
/// Work posted from any thread runs on the main thread, in posting order.
/// </summary>
/// <remarks>
/// Background work started with <see cref="RunInBackground{T}"/> is counted until its result has been queued.
/// A queue that <see cref="WaitsForBackgroundWork"/> (the headless host's) lets each drain wait for that count to
/// reach zero, so work started in one frame always completes in the next one, at a step the caller controls.
/// The window's queue never waits: a frame is never held up by the disk.
/// </remarks>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;
    private readonly object _gate = new();
    private int _outstanding;

    [ThreadStatic]
    private static MainThreadQueue? _installed;

    /// <summary>How many work items wait to run.</summary>
    public int Pending => _queue.Count;

    /// <summary>How many pieces of background work have not yet queued their result.</summary>
    public int Outstanding
    {
        get
        {
            lock (_gate) return _outstanding;
        }
    }

    /// <summary>
    /// When set, each <see cref="Drain"/> first waits for all outstanding background work to queue its result.
    /// For hosts whose frames are stepped by a caller, never for a window.
    /// </summary>
    public bool WaitsForBackgroundWork { get; set; }

    /// <summary>How long a waiting drain gives background work before it fails rather than hang.</summary>
    public TimeSpan BackgroundWorkTimeout { get; set; } = TimeSpan.FromSeconds(30);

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
    /// Runs <paramref name="work"/> on a pool thread, then <paramref name="onDone"/> with its result on the main
    /// thread at a later drain, never inside this call. An exception of <paramref name="work"/> is raised again on
    /// the main thread, at that drain.
    /// </summary>
    public void RunInBackground<T>(Func<T> work, Action<T> onDone)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onDone);
        lock (_gate) _outstanding++;
        ThreadPool.UnsafeQueueUserWorkItem(
            _ =>
            {
                try
                {
                    var result = work();
                    Post(_ => onDone(result), null);
                }
                catch (Exception e)
                {
                    var error = ExceptionDispatchInfo.Capture(e);
                    Post(_ => error.Throw(), null);
                }
                finally
                {
                    lock (_gate)
                    {
                        _outstanding--;
                        Monitor.PulseAll(_gate);
                    }
                }
            },
            null);
    }

    /// <summary>
    /// Runs the work items queued before this call; items queued while draining wait for the next drain,
    /// so a continuation that queues another never stalls the frame.
    /// </summary>
    /// <exception cref="TimeoutException">A waiting queue's background work did not finish in <see cref="BackgroundWorkTimeout"/>.</exception>
    public void Drain()
    {
        if (WaitsForBackgroundWork) WaitForBackgroundWork();
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
            work.Callback(work.State);
    }

    /// <summary>
    /// The queue installed on the calling thread, or null. Kept apart from <see cref="SynchronizationContext.Current"/>,
    /// which a test runner may wrap in a context of its own while a test runs.
    /// </summary>
    public static MainThreadQueue? OfThisThread => _installed;

    /// <summary>Installs this queue as the calling thread's synchronization context and its main-thread queue.</summary>
    public void Install()
    {
        SetSynchronizationContext(this);
        _installed = this;
    }

    /// <summary>Removes the calling thread's main-thread queue (and its synchronization context, when it is one).</summary>
    public static void Uninstall()
    {
        if (Current is MainThreadQueue) SetSynchronizationContext(null);
        _installed = null;
    }

    private void WaitForBackgroundWork()
    {
        lock (_gate)
        {
            while (_outstanding > 0)
                if (!Monitor.Wait(_gate, BackgroundWorkTimeout))
                    throw new TimeoutException($"{_outstanding} piece(s) of background work did not finish within {BackgroundWorkTimeout.TotalSeconds:0} s.");
        }
    }
}
