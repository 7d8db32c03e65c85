namespace Scrapline.TestSupport;

/// <summary>
/// A clock that moves only when a test moves it: timers made on it (the waits of <c>Task.Delay</c>, the timeouts of
/// a <c>CancellationTokenSource</c>) fire when <see cref="Advance"/> passes their time. It writes down every wait it
/// was asked for, so a test can read a back-off schedule without waiting through it.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<Timer> _timers = new();
    private readonly List<TimeSpan> _waits = new();
    private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate) return _now;
    }

    public override long GetTimestamp()
    {
        lock (_gate) return _now.UtcTicks;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Every wait asked for so far (a timer set to a time), in order.</summary>
    public TimeSpan[] Waits
    {
        get
        {
            lock (_gate) return _waits.ToArray();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Completes once a timer is set to fire <paramref name="wait"/> from now; fails after a few seconds rather than hang.</summary>
    public void WaitForTimer(TimeSpan wait)
    {
        if (!SpinWait.SpinUntil(() => HasTimer(wait), TimeSpan.FromSeconds(10)))
            throw new TimeoutException($"nothing waited {wait} on the clock; waits so far: {string.Join(", ", Waits)}");
    }

    private bool HasTimer(TimeSpan wait)
    {
        lock (_gate) return _timers.Exists(t => t.Due == _now + wait);
    }

    /// <summary>Moves the clock on, firing every timer whose time comes, in time order.</summary>
    public void Advance(TimeSpan by)
    {
        DateTimeOffset target;
        lock (_gate) target = _now + by;
        while (true)
        {
            Timer? next;
            lock (_gate)
            {
                next = _timers.Where(t => t.Due <= target).MinBy(t => t.Due);
                if (next == null)
                {
                    _now = target;
                    return;
                }
                _now = next.Due!.Value;
                next.Due = next.Period > TimeSpan.Zero ? _now + next.Period : null;
                if (next.Due == null) _timers.Remove(next);
            }
            next.Fire();
        }
    }

    private sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due { get; set; }
        public TimeSpan Period { get; private set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._gate)
            {
                clock._timers.Remove(this);
                Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
                if (dueTime == Timeout.InfiniteTimeSpan)
                {
                    Due = null;
                    return true;
                }
                clock._waits.Add(dueTime);
                Due = clock._now + dueTime;
                clock._timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (clock._gate) clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
