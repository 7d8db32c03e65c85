/*
 * Covers what a TweenHandle does over the life of its tween: pause, play, restart, kill, and use
 * after the tween is gone. Finished tweens go back to a pool and their nodes are used again, so an
 * old handle has to count as stale and do nothing. The host steps by 0.1 s and StartLinear by
 * default runs to 10 over one second, so from a start of 0 each step adds 1 to _value.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class HandleTests : ProcessStateTest
{
    private readonly HeadlessHost _host;
    private float _value;
    private int _completions;

    private TweenRunner Runner => _host.World.Tweens;

    public HandleTests()
    {
        _host = new HeadlessHost(0.1f);
    }

    private TweenHandle StartLinear(float duration = 1f) =>
        Runner.Float(() => _value, v => _value = v, 10f, duration).SetEase(Ease.Linear).OnComplete(() => _completions++);

    [Fact]
    public void A_handle_kept_after_its_tween_was_recycled_cannot_touch_the_tween_that_reuses_the_node()
    {
        var stale = StartLinear(0.1f);
        _host.Step();
        Assert.Equal(1, _completions);
        Assert.Equal(1, Runner.PooledCount);

        var item = _host.World.CreateObject("item").Transform;
        var secondDone = 0;
        var fresh = Runner.Scale(item, 3f, 0.5f).SetEase(Ease.Linear).OnComplete(() => secondDone++);
        // The empty pool shows that the new tween took over the very node that stale was made for,
        // which the rest of the test relies on.
        Assert.Equal(0, Runner.PooledCount);

        stale.Kill();
        stale.Pause();
        // A callback that got through would add 100, and the later check for exactly 1 would fail.
        stale.SetLoops(5).SetDelay(3).SetEase(Ease.InBack).SetId("stale").OnComplete(() => secondDone += 100);
        stale.Restart();

        Assert.False(stale.IsActive);
        Assert.Null(stale.Id);
        Assert.NotEqual(stale, fresh);
        Assert.True(fresh.IsPlaying);
        _host.Step(5);
        Assert.Equal(1, secondDone);
        Assert.Equal(new Vector3(3), item.LocalScale);
    }

    [Fact]
    public void A_default_handle_is_inert()
    {
        var none = default(TweenHandle);
        none.Kill(complete: true);
        none.Play();
        Assert.False(none.IsActive);
        Assert.False(none.IsPlaying);
        Assert.Equal(0f, none.Duration);
        // Unlike the calls above, appending has to fail loudly, since there is no tween for the
        // sequence to hold.
        Assert.Throws<ArgumentException>(() => Runner.Sequence().Append(none));
    }

    [Fact]
    public void A_killed_tween_reports_inactive_at_once_though_its_node_is_recycled_later()
    {
        var tween = StartLinear();
        tween.Kill();
        Assert.False(tween.IsActive);
        Assert.Equal(0, Runner.Count);
        tween.Kill(complete: true);
        // Asking for completion has no effect on a tween that is already dead, so the callback
        // stays unrun.
        Assert.Equal(0, _completions);
    }

    [Fact]
    public void Pausing_freezes_a_tween_and_playing_resumes_it_from_where_it_stood()
    {
        var tween = StartLinear();
        _host.Step(3);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        _host.Step(5);
        // Three steps before the pause gave 3, and the five steps while paused add nothing.
        Assert.Equal(3f, _value, 4);

        tween.Play();
        _host.Step(2);
        Assert.Equal(5f, _value, 4);
        _host.Step(5);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void Restarting_runs_a_tween_again_from_its_first_start_value_and_delay()
    {
        _value = 2f;
        var tween = StartLinear().SetDelay(0.2f);
        _host.Step(7);
        // Of the 0.7 s passed, 0.2 s went to the delay, so the tween is halfway from 2 to 10, at
        // 6.
        Assert.Equal(2f + 8f * 0.5f, _value, 4);

        tween.Restart();
        // The first start value is written back at once, before a step; taking the current value
        // as the new start would leave 6 here.
        Assert.Equal(2f, _value);
        _host.Step(2);
        Assert.Equal(2f, _value);
        _host.Step(10);
        Assert.Equal(10f, _value);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void With_auto_kill_off_a_finished_tween_holds_its_end_until_restarted()
    {
        var tween = StartLinear(0.5f).SetAutoKill(false);
        _host.Step(5);
        Assert.Equal(1, _completions);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        _host.Step(10);
        Assert.Equal(1, _completions);
        Assert.Equal(10f, _value);

        tween.Restart();
        _host.Step(5);
        Assert.Equal(2, _completions);
        tween.Kill(complete: true);
        // The second run had already completed, so this kill doesn't run the callback a third
        // time.
        Assert.Equal(2, _completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_held_sequence_can_be_restarted_like_an_authored_animation()
    {
        var car = _host.World.CreateObject("car").Transform;
        var idle = Runner.Sequence()
            .Append(Runner.Scale(car, 1.1f, 0.2f).SetEase(Ease.Linear))
            .Append(Runner.Scale(car, 1f, 0.2f).SetEase(Ease.Linear))
            .SetAutoKill(false)
            .OnComplete(() => _completions++);
        // The two parts take 0.4 s, or four steps; the fifth shows that the held sequence doesn't
        // complete again.
        _host.Step(5);
        Assert.Equal(1, _completions);

        idle.Restart();
        _host.Step(2);
        Assert.Equal(new Vector3(1.1f), car.LocalScale);
        idle.Pause();
        _host.Step(5);
        idle.Play();
        _host.Step(2);
        Assert.Equal(new Vector3(1f), car.LocalScale);
        Assert.Equal(2, _completions);
    }

    [Fact]
    public void Pausing_an_unscaled_tween_holds_it_in_real_time_too()
    {
        var tween = StartLinear().SetUnscaled();
        _host.World.Clock.TimeScale = 0;
        _host.Step(2);
        tween.Pause();
        _host.Step(4);
        tween.Play();
        _host.Step(2);
        // A time scale of 0 doesn't stop an unscaled tween. Two steps before the pause and two
        // after it give 4; had the pause been ignored, the value would be 8.
        Assert.Equal(4f, _value, 4);
    }
}
