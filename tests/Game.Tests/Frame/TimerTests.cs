using Scrapline.Engine.Hosting;
using Xunit;
using CountdownTimer = Core.Tools.Timer;

namespace Scrapline.Game.Tests.Frame;

public class TimerTests : ProcessStateTest
{
    [Fact]
    public void A_timer_calls_back_once_when_its_time_has_passed()
    {
        var host = new HeadlessHost();
        var calls = 0;

        CountdownTimer.SetTimer(2f, () => calls++);

        host.Run(1.9f);
        Assert.Equal(0, calls);
        host.Run(0.2f);
        Assert.Equal(1, calls);
        host.Run(3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_timer_stopped_early_never_calls_back()
    {
        var host = new HeadlessHost();
        var calls = 0;
        var timer = CountdownTimer.SetTimer(2f, () => calls++);

        host.Run(1f);
        Assert.True(timer.IsActive);
        timer.Kill();
        host.Run(5f);

        Assert.Equal(0, calls);
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void A_timer_without_a_callback_simply_runs_out()
    {
        var host = new HeadlessHost();
        var timer = CountdownTimer.SetTimer(0.5f, null);

        host.Run(0.4f);
        Assert.True(timer.IsActive);
        host.Run(0.2f);
        Assert.False(timer.IsActive);
    }
}
