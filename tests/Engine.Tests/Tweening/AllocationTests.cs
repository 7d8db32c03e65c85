/*
 * Measures that running tweens, and starting them from a filled pool, allocates no managed memory.
 * `_host` steps the world whose `Tweens` runner is under test, and `_items` and `_values` are the
 * targets being animated. Both tests do an unmeasured warm-up first, because pools and lists may
 * grow then, and only afterwards call `Allocations.Measure`.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class AllocationTests : ProcessStateTest
{
    private readonly HeadlessHost _host;
    private readonly List<Transform> _items = new();
    private readonly float[] _values = new float[25];
    private int _completions;

    public AllocationTests()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 150; i++) _items.Add(_host.World.CreateObject($"item {i}").Transform);
    }

    private TweenRunner Runner => _host.World.Tweens;

    /// <summary>
    /// Gives each kind of tween its own items: 0–49 move, 50–99 scale, 100–124 jump, 125–149 run
    /// sequences. The top-level count is 50 × 2 + 25 × 2 + 25 × 2 = 200, which the test asserts, so
    /// keep the loops and that number in step.
    /// </summary>
    private void StartMix(float duration)
    {
        // 200 top-level tweens (50 more run nested in the sequences).
        for (var i = 0; i < 50; i++)
        {
            Runner.Move(_items[i], new Vector3(i, 1, 0), duration).SetLoops(-1, LoopType.Yoyo);
            Runner.Scale(_items[50 + i], 1.25f, duration).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Restart);
        }
        for (var i = 0; i < 25; i++)
        {
            Runner.JumpLocal(_items[100 + i], new Vector3(0.1f, -0.3f, 0), 1f, 2, duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Incremental);
            // A `for` variable is shared by the lambdas made in its loop. Without this copy they
            // would read `_values[25]`, past the end, once the loop is done.
            var index = i;
            Runner.Float(() => _values[index], v => _values[index] = v, 1f, duration).SetUnscaled().SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < 25; i++)
        {
            Runner.Sequence()
                .Append(Runner.Scale(_items[125 + i], 0.9f, duration / 2))
                .AppendInterval(duration / 4)
                .Append(Runner.MoveLocal(_items[125 + i], Vector3.One, duration / 2).SetEase(Ease.OutElastic))
                .SetLoops(-1);
            // With a delay of 1000 seconds it stays pending through the measured steps and keeps
            // the count at 200.
            Runner.DelayedCall(1000f, Count);
        }
    }

    private void Count() => _completions++;

    [Fact]
    public void A_frame_with_two_hundred_running_tweens_allocates_nothing()
    {
        StartMix(0.3f);
        Assert.Equal(200, Runner.Count);
        _host.Step(120);

        var allocated = Allocations.Measure(() => _host.Step(120));

        Assert.Equal(0, allocated);
        // Still 200 after the measurement: the zero wasn't reached by tweens ending early.
        Assert.Equal(200, Runner.Count);
    }

    [Fact]
    public void Tweens_started_again_from_a_warm_pool_allocate_nothing_through_their_whole_life()
    {
        // One delegate is made here and reused, since turning the instance method into an `Action`
        // at each call would itself allocate and spoil the measurement.
        Action done = Count;
        void Round(int round)
        {
            for (var i = 0; i < 100; i++)
            {
                // The target depends on the round, x = 1 and then x = 2, so the measured round
                // really moves items and doesn't start at its goal.
                Runner.Move(_items[i], new Vector3(round + 1, 0, 0), 0.25f).SetEase(Ease.OutBack).OnComplete(done);
                Runner.Scale(_items[i], round + 2f, 0.1f).SetDelay(0.1f);
                Runner.DelayedCall(0.15f, done).SetId(_items[i]);
            }
            _host.Step(30);
        }
        Round(0);
        Assert.Equal(0, Runner.Count);
        // 100 moves and 100 delayed calls report completion; the scale tweens have no callback.
        Assert.Equal(200, _completions);

        var allocated = Allocations.Measure(() =>
        {
            // Reset inside the measured action, so the 200 below comes from the second round
            // alone.
            _completions = 0;
            Round(1);
        });

        Assert.Equal(0, Runner.Count);
        Assert.Equal(200, _completions);
        Assert.Equal(0, allocated);
    }
}
