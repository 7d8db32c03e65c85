/*
 * Checks the countdown timer by advancing a headless host in simulated seconds. The constructor
 * binds the host before any timer is set, and Run then moves its time on. Tests step to just
 * before and just after the due time, so both an early and a missing callback are caught.
 */
using Scrapline.Engine.Hosting;
using Scrapline.TestSupport;
using Xunit;
using CountdownTimer = Core.Tools.Timer;

namespace Scrapline.Game.Tests.Frame;

public sealed class TimerTests : ProcessStateTest
{
    private readonly HeadlessHost _host = new();

    public TimerTests() => _host.Bind();

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_timer_calls_back_once_when_its_time_has_passed()
    {
        var calls = 0;

        CountdownTimer.SetTimer(2f, () => calls++);

        _host.Run(1.9f);
        Assert.Equal(0, calls);
        // Brings the total to 2.1 seconds, past the 2 second limit.
        _host.Run(0.2f);
        Assert.Equal(1, calls);
        _host.Run(3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_timer_stopped_early_never_calls_back()
    {
        var calls = 0;
        var timer = CountdownTimer.SetTimer(2f, () => calls++);

        _host.Run(1f);
        Assert.True(timer.IsActive);
        timer.Kill();
        _host.Run(5f);

        Assert.Equal(0, calls);
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void A_timer_without_a_callback_simply_runs_out()
    {
        var timer = CountdownTimer.SetTimer(0.5f, null);

        _host.Run(0.4f);
        Assert.True(timer.IsActive);
        _host.Run(0.2f);
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void A_timer_counts_game_time_of_the_bound_world_only()
    {
        // Never bound, so running it for 3 seconds must not advance the timer.
        var other = new HeadlessHost();
        var calls = 0;
        CountdownTimer.SetTimer(1f, () => calls++);

        other.Run(3f);
        _host.World.Clock.TimeScale = 0.5f;
        // At half speed 1.9 seconds count as 0.95, short of 1. The next 0.2 bring it to 1.05.
        _host.Run(1.9f);
        Assert.Equal(0, calls);
        _host.Run(0.2f);
        Assert.Equal(1, calls);
    }
}
