/*
 * Checks how a looping tween reports its value and when it completes. Everything goes through
 * StartLinear, whose tween reads and writes _value and counts completions in _completions. The
 * host then steps 0.25 s frames, so one loop of the one-second tween takes four frames and the
 * expected values can be worked out by hand. xUnit builds a new instance for each case, so both
 * fields start at zero.
 */
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class LoopTests : ProcessStateTest
{
    private readonly HeadlessHost _host;
    private float _value;
    private int _completions;

    public LoopTests()
    {
        _host = new HeadlessHost(0.25f);
    }

    /// <summary>
    /// Linear ease is set explicitly because the default curve would break the even 2.5 per frame
    /// that the expected values rely on.
    /// </summary>
    private TweenHandle StartLinear(int loops, LoopType type) =>
        _host.World.Tweens.Float(() => _value, v => _value = v, 10f, 1f)
            .SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => _completions++);

    // A linear tween from 0 to 10 over one second, read at a number of quarter-second frames.
    [Theory]
    [InlineData(LoopType.Restart, 3, 2, 5f)]
    [InlineData(LoopType.Restart, 3, 5, 2.5f)]
    [InlineData(LoopType.Restart, 3, 11, 7.5f)]
    [InlineData(LoopType.Restart, 3, 12, 10f)]
    [InlineData(LoopType.Yoyo, 2, 2, 5f)]
    [InlineData(LoopType.Yoyo, 2, 5, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 7, 2.5f)]
    [InlineData(LoopType.Yoyo, 2, 8, 0f)]
    [InlineData(LoopType.Yoyo, 3, 12, 10f)]
    [InlineData(LoopType.Incremental, 3, 5, 12.5f)]
    [InlineData(LoopType.Incremental, 3, 10, 25f)]
    [InlineData(LoopType.Incremental, 3, 12, 30f)]
    [InlineData(LoopType.Restart, -1, 41, 2.5f)]
    [InlineData(LoopType.Yoyo, -1, 13, 7.5f)]
    [InlineData(LoopType.Incremental, -1, 21, 52.5f)]
    public void Each_loop_type_puts_the_value_where_expected(LoopType type, int loops, int frames, float expected)
    {
        StartLinear(loops, type);
        // Frame 5 is 1.25 s, a quarter into the second loop: Restart gives 2.5, Yoyo runs
        // backwards to 7.5, and Incremental adds 2.5 to the 10 already gained.
        _host.Step(frames);
        Assert.Equal(expected, _value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3)]
    [InlineData(LoopType.Yoyo, 2)]
    [InlineData(LoopType.Incremental, 4)]
    public void A_finite_loop_completes_once_after_its_last_loop(LoopType type, int loops)
    {
        var tween = StartLinear(loops, type);
        // Stops one frame short of the end, for example frame 11 of 12 for three loops.
        _host.Step(4 * loops - 1);
        Assert.Equal(0, _completions);
        Assert.True(tween.IsActive);

        _host.Step(20);
        Assert.Equal(1, _completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Zero_loops_means_one_run()
    {
        StartLinear(0, LoopType.Restart);
        _host.Step(4);
        Assert.Equal(1, _completions);
        Assert.Equal(10f, _value);
    }

    [Fact]
    public void An_endless_loop_never_completes_and_completing_it_ends_its_current_loop()
    {
        var tween = StartLinear(-1, LoopType.Incremental);
        _host.Step(400);
        Assert.Equal(0, _completions);
        Assert.True(tween.IsActive);

        // After 402 frames the value is 1005, halfway through loop 101, so completing must land on
        // 1010.
        _host.Step(2);
        tween.Kill(complete: true);
        Assert.Equal(1, _completions);
        Assert.Equal(1010f, _value);
    }

    [Fact]
    public void A_delay_is_waited_once_and_not_before_every_loop()
    {
        StartLinear(2, LoopType.Restart).SetDelay(0.5f);
        _host.Step(4);
        Assert.Equal(5f, _value, 4);
        // At 1.5 s the first loop has just ended, and Restart already shows the next loop's start.
        // A second delay would leave the value at 5 on frame 10.
        _host.Step(2);
        Assert.Equal(0f, _value, 4);
        _host.Step(4);
        Assert.Equal(10f, _value);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void Loops_below_minus_one_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StartLinear(-2, LoopType.Restart));
    }
}
