/*
 * Tests the ways TweenRunner ends tweens early: by target, by identifier, by either, or all at
 * once. A killed tween stays where it stands and doesn't run its callback, unless completion is
 * asked for. Callbacks add a name to _completed, so that list shows which tweens survived and in
 * what order they finished. The host steps by 0.1 s, so a half-second tween needs five steps.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class KillTests : ProcessStateTest
{
    private readonly HeadlessHost _host;
    private readonly List<string> _completed = new();

    private TweenRunner Runner => _host.World.Tweens;

    public KillTests()
    {
        _host = new HeadlessHost(0.1f);
    }

    private Transform NewTransform(string name) => _host.World.CreateObject(name).Transform;

    [Fact]
    public void Killing_by_target_stops_every_tween_on_it_where_it_stands_without_completion()
    {
        var item = NewTransform("item");
        var other = NewTransform("other");
        var move = Runner.Move(item, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => _completed.Add("move"));
        var scale = Runner.Scale(item, 3f, 1f).OnComplete(() => _completed.Add("scale"));
        Runner.Scale(other, 3f, 1f).OnComplete(() => _completed.Add("other"));
        _host.Step(4);

        // The returned count covers both tweens on item and leaves out the one on other.
        Assert.Equal(2, Runner.KillTarget(item));
        var standing = item.Position;
        _host.Step(20);

        Assert.Equal(new[] { "other" }, _completed);
        // Four steps of a one-second linear move to 10 leave it at 4.
        Assert.Equal(4f, standing.X, 4);
        Assert.Equal(standing, item.Position);
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.Equal(new Vector3(3), other.LocalScale);
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end_and_runs_the_callback_at_once()
    {
        var item = NewTransform("item");
        Runner.Move(item, new Vector3(10, 0, 0), 1f).SetLoops(3, LoopType.Incremental).OnComplete(() => _completed.Add("move"));
        _host.Step(2);

        Runner.KillTarget(item, complete: true);

        // No step has run since the kill, so the callback must have been called inside KillTarget.
        Assert.Equal(new[] { "move" }, _completed);
        // Each incremental loop adds another 10 to where the last one ended, so the end of three
        // loops is 30, not 10.
        Assert.Equal(new Vector3(30, 0, 0), item.Position);
        _host.Step(40);
        Assert.Single(_completed);
    }

    public enum KillBy { Target, Id, TargetOrId }

    // Three tweens: one on the transform, one tagged with the transform as identifier, one tagged with a string.
    [Theory]
    [InlineData(KillBy.Target, "tagged,named")]
    [InlineData(KillBy.Id, "on target,named")]
    [InlineData(KillBy.TargetOrId, "named")]
    public void Kill_by_target_and_kill_by_identifier_match_different_tweens(KillBy how, string survivors)
    {
        // One transform serves both as a target and as an identifier, which is what lets the test
        // tell the two lookups apart.
        var trailingFill = NewTransform("trailing fill");
        var fill = 1f;
        var alpha = 1f;
        Runner.Scale(trailingFill, 0.5f, 0.5f).OnComplete(() => _completed.Add("on target"));
        Runner.Float(() => fill, v => fill = v, 0.3f, 0.5f).SetId(trailingFill).OnComplete(() => _completed.Add("tagged"));
        Runner.Float(() => alpha, v => alpha = v, 0f, 0.5f).SetId("fade").OnComplete(() => _completed.Add("named"));
        _host.Step();

        var killed = how switch
        {
            KillBy.Target => Runner.KillTarget(trailingFill),
            KillBy.Id => Runner.KillId(trailingFill),
            _ => Runner.Kill(trailingFill),
        };
        _host.Step(10);

        // Checks the returned count against the survivors: KillBy.Id ends just the tagged tween,
        // so two names are left and 3 − 1 = 2.
        Assert.Equal(survivors.Split(',').Length, 3 - killed);
        Assert.Equal(survivors.Split(','), _completed);
    }

    [Fact]
    public void Kill_by_identifier_compares_identifiers_by_value()
    {
        Runner.DelayedCall(0.5f, () => _completed.Add("call")).SetId("level timer");
        // Concat builds a new string at run time, equal to the literal but not the same object, so
        // a comparison by reference would find nothing.
        var id = string.Concat("level ", "timer");
        Assert.Equal(1, Runner.KillId(id));
        _host.Step(10);
        Assert.Empty(_completed);
    }

    [Fact]
    public void Kill_by_target_leaves_delayed_calls_alone_but_kill_by_identifier_cancels_them()
    {
        var item = NewTransform("item");
        Runner.Move(item, Vector3.One, 0.5f);
        Runner.DelayedCall(0.5f, () => _completed.Add("settle"));
        Runner.DelayedCall(0.5f, () => _completed.Add("tagged call")).SetId(item);

        // An identifier isn't a target: the call tagged with item survives, and only the move
        // counts.
        Assert.Equal(1, Runner.KillTarget(item));
        _host.Step(10);

        Assert.Equal(new[] { "settle", "tagged call" }, _completed);

        Runner.DelayedCall(0.5f, () => _completed.Add("late")).SetId(item);
        Assert.Equal(1, Runner.KillId(item));
        _host.Step(10);
        // Still the two earlier names, because the late call was cancelled.
        Assert.Equal(2, _completed.Count);
    }

    [Fact]
    public void A_tween_killed_from_another_tweens_callback_in_the_same_frame_does_not_complete()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        // Both tweens end in frame 3 and this one was started first, so its callback kills the
        // other just before that one would complete.
        Runner.Scale(a, 2f, 0.3f).OnComplete(() => { _completed.Add("a"); Runner.KillTarget(b); });
        Runner.Scale(b, 2f, 0.3f).OnComplete(() => _completed.Add("b"));

        _host.Step(5);

        Assert.Equal(new[] { "a" }, _completed);
    }

    [Fact]
    public void A_tween_killed_and_restarted_in_one_frame_replaces_the_old_one()
    {
        var item = NewTransform("item");
        Runner.Move(item, new Vector3(5, 0, 0), 0.5f).OnComplete(() => _completed.Add("first"));
        _host.Step(2);

        Runner.KillTarget(item);
        Runner.Move(item, new Vector3(0, 5, 0), 0.5f).OnComplete(() => _completed.Add("second"));
        _host.Step(5);

        Assert.Equal(new[] { "second" }, _completed);
        // The second move starts where the first was stopped and ends at X 0; if the first were
        // still running, it would pull X towards 5.
        Assert.Equal(new Vector3(0, 5, 0), item.Position);
        Assert.Equal(0, Runner.Count);
    }

    [Fact]
    public void Kill_all_ends_everything_including_delayed_calls()
    {
        Runner.DelayedCall(0.2f, () => _completed.Add("call"));
        Runner.Sequence().AppendInterval(0.2f).OnComplete(() => _completed.Add("sequence"));
        Runner.Scale(NewTransform("item"), 2f, 0.2f).OnComplete(() => _completed.Add("scale"));

        // The sequence counts as one tween; the interval inside it isn't counted separately.
        Assert.Equal(3, Runner.KillAll());
        _host.Step(5);

        Assert.Empty(_completed);
        Assert.Equal(0, Runner.Count);
    }
}
