/*
 * Checks which clock a tween, a delay or a delayed call counts on. The tests set the world clock's
 * TimeScale to 0 or 0.5, step 0.1 s frames and look at the frame on which something happened.
 * Tweens and their delays follow scaled game time unless SetUnscaled is called, while DelayedCall
 * uses real time unless it is given unscaled: false.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class TimeBaseTests : ProcessStateTest
{
    private readonly HeadlessHost _host;

    private TweenRunner Runner => _host.World.Tweens;

    public TimeBaseTests()
    {
        _host = new HeadlessHost(0.1f);
    }

    [Fact]
    public void A_delayed_call_runs_in_real_time_by_default_even_while_game_time_is_frozen()
    {
        var calls = 0;
        _host.World.Clock.TimeScale = 0;
        Runner.DelayedCall(0.3f, () => calls++);

        _host.Step(2);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
        // Steps well past the due time to show that the call is not repeated.
        _host.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_in_game_time_follows_the_time_scale()
    {
        var calls = 0;
        Runner.DelayedCall(0.3f, () => calls++, unscaled: false);

        _host.World.Clock.TimeScale = 0;
        _host.Step(20);
        Assert.Equal(0, calls);

        // At half speed a frame adds 0.05 game seconds, so 0.3 is reached on the sixth frame. The
        // 20 frozen frames before it count for nothing.
        _host.World.Clock.TimeScale = 0.5f;
        _host.Step(5);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The call is never made from inside DelayedCall itself: the count is still zero until the
    /// host steps, even for a negative time.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_delayed_call_of_zero_or_less_runs_on_the_next_tween_pass(float seconds)
    {
        var calls = 0;
        Runner.DelayedCall(seconds, () => calls++);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_tween_runs_in_game_time_unless_told_to_run_unscaled()
    {
        var scaled = _host.World.CreateObject("scaled").Transform;
        var unscaled = _host.World.CreateObject("unscaled").Transform;
        Runner.MoveLocal(scaled, Vector3.UnitX, 0.5f).SetEase(Ease.Linear);
        Runner.MoveLocal(unscaled, Vector3.UnitX, 0.5f).SetEase(Ease.Linear).SetUnscaled();

        _host.World.Clock.TimeScale = 0;
        _host.Step(5);

        Assert.Equal(Vector3.Zero, scaled.LocalPosition);
        Assert.Equal(Vector3.UnitX, unscaled.LocalPosition);
    }

    [Fact]
    public void A_delay_counts_in_the_tweens_own_time_base()
    {
        // Minus one means not started yet, and the setters record only the first frame with a
        // value above zero.
        var scaledStart = -1L;
        var unscaledStart = -1L;
        var scaled = _host.World.CreateObject("scaled").Transform;
        var unscaled = _host.World.CreateObject("unscaled").Transform;
        Runner.Float(() => 0f, v => { if (v > 0 && scaledStart < 0) scaledStart = _host.World.Clock.FrameCount; }, 1f, 1f, scaled)
            .SetEase(Ease.Linear).SetDelay(0.4f);
        Runner.Float(() => 0f, v => { if (v > 0 && unscaledStart < 0) unscaledStart = _host.World.Clock.FrameCount; }, 1f, 1f, unscaled)
            .SetEase(Ease.Linear).SetDelay(0.4f).SetUnscaled();

        _host.World.Clock.TimeScale = 0;
        _host.Step(10);
        Assert.Equal(-1, scaledStart);
        // The 0.4 s delay uses up four frames with the value still at zero, so frame 5 is the
        // first to show progress. The scaled twin does the same after the 10 frozen frames, giving
        // 15.
        Assert.Equal(5, unscaledStart);

        _host.World.Clock.TimeScale = 1;
        _host.Step(5);
        Assert.Equal(15, scaledStart);
    }

    [Fact]
    public void Slowing_game_time_stretches_a_scaled_tween()
    {
        var item = _host.World.CreateObject("item").Transform;
        var completedAt = -1L;
        Runner.MoveLocal(item, Vector3.UnitY, 0.4f).OnComplete(() => completedAt = _host.World.Clock.FrameCount);
        _host.World.Clock.TimeScale = 0.5f;

        // 0.4 s at 0.05 game seconds a frame takes 8 frames. The spare ones check that the
        // completion frame is not overwritten later.
        _host.Step(20);

        Assert.Equal(8, completedAt);
        Assert.Equal(Vector3.UnitY, item.LocalPosition);
    }
}
