/*
 * Covers which world the static Tweens entry points reach and how a HeadlessHost takes and gives
 * up that role. Creating a host leaves EngineFacade unbound; Bind makes its world the current one
 * and Dispose releases it, after which another host may bind. Tweens started through a world's own
 * Tweens need no binding and advance only when that world's host steps. The class builds on
 * ProcessStateTest because the binding is shared by the whole process.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Tweening;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Hosts;

/// <summary>
/// Plain classes reach the engine only through the world a host bound, never through "the latest world": creating a
/// second host once redirected the first one's tweens.
/// </summary>
public sealed class BoundWorldTests : ProcessStateTest
{
    [Fact]
    public void Creating_hosts_binds_nothing()
    {
        _ = new HeadlessHost();
        _ = new HeadlessHost();

        Assert.False(EngineFacade.IsBound);
        var error = Assert.Throws<InvalidOperationException>(() => Tweens.DelayedCall(1f, () => { }));
        Assert.Contains("No world is bound", error.Message);
    }

    [Fact]
    public void Binding_a_second_host_while_one_is_bound_throws_and_leaves_the_first_bound()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        first.Bind();

        // The refused Bind must change nothing, so the checks after it look at both sides: the
        // facade still gives the first world and the second host does not count as bound.
        Assert.Throws<InvalidOperationException>(second.Bind);

        Assert.Same(first.World, EngineFacade.World);
        Assert.False(second.IsBound);
        // Binding the host that already holds the binding is accepted and has no further effect.
        first.Bind();
        Assert.Same(first.World, EngineFacade.World);
    }

    [Fact]
    public void Once_the_bound_host_is_disposed_another_one_can_bind()
    {
        var first = new HeadlessHost();
        first.Bind();
        first.Dispose();
        Assert.False(EngineFacade.IsBound);

        using var second = new HeadlessHost();
        second.Bind();

        Assert.Same(second.World, EngineFacade.World);
        // Disposing the first host again must not clear a binding that by now belongs to the
        // second.
        first.Dispose();
        Assert.Same(second.World, EngineFacade.World);
    }

    [Fact]
    public void Two_hosts_keep_their_own_tweens_and_clock()
    {
        var slow = new HeadlessHost(0.1f);
        var fast = new HeadlessHost(0.05f);
        var slowItem = slow.World.CreateObject("slow item").Transform;
        var fastItem = fast.World.CreateObject("fast item").Transform;
        slow.World.Tweens.MoveLocal(slowItem, new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);
        fast.World.Tweens.MoveLocal(fastItem, new Vector3(0, 1, 0), 1f).SetEase(Ease.Linear);

        fast.Step(10);
        // Only the fast host has stepped so far, so the slow world has to be untouched, clock
        // included.
        Assert.Equal(Vector3.Zero, slowItem.LocalPosition);
        Assert.Equal(0.0, slow.World.Clock.UnscaledTime);
        slow.Step(2);

        // Linear tweens of one second make the value equal the elapsed time: 2 × 0.1 = 0.2 here
        // and 10 × 0.05 = 0.5 for the fast host. Neither is finished, so each world still counts
        // one tween.
        Assert.Equal(0.2f, slowItem.LocalPosition.X, 4);
        Assert.Equal(0.5f, fastItem.LocalPosition.Y, 4);
        Assert.Equal(0.2, slow.World.Clock.UnscaledTime, 4);
        Assert.Equal(0.5, fast.World.Clock.UnscaledTime, 4);
        Assert.Equal(1, slow.World.Tweens.Count);
        Assert.Equal(1, fast.World.Tweens.Count);
    }

    /// <summary>
    /// Each row starts something 0.5 s long through the static entry points and reports its end
    /// through the callback.
    /// </summary>
    public static TheoryData<string, Action<Action>> PlainClassTweens => new()
    {
        { "a delayed call", done => Tweens.DelayedCall(0.5f, done) },
        { "a sequence with an interval", done => Tweens.Sequence().AppendInterval(0.5f).SetUnscaled().OnComplete(done) },
        { "a float tween", done => { var v = 0f; Tweens.Float(() => v, x => v = x, 1f, 0.5f).OnComplete(done); } },
    };

    [Theory]
    [MemberData(nameof(PlainClassTweens))]
    public void Plain_class_tweens_go_to_the_bound_world_even_when_another_host_is_created_later(string what, Action<Action> start)
    {
        using var bound = new HeadlessHost(0.1f);
        bound.Bind();
        var later = new HeadlessHost(0.1f);
        var calls = 0;

        start(() => calls++);

        Assert.Equal(1, bound.World.Tweens.Count);
        Assert.Equal(0, later.World.Tweens.Count);
        // 20 frames are 2 s, far beyond the 0.5 s the tween needs, so a tween that had landed in
        // this world would have run by now.
        later.Step(20);
        Assert.True(calls == 0, $"{what} ran on the host created later");
        // 0.5 s takes five frames of 0.1 s; the sixth leaves room for rounding in the summed time.
        bound.Step(6);
        Assert.Equal(1, calls);
    }
}
