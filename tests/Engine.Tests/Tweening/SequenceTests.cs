/*
 * Checks the timeline of a sequence: when its steps start, when its callbacks fire, and what
 * looping, nesting and killing do to it. A host with 0.1 s frames drives the world's tween runner,
 * so a time on the timeline turns directly into a frame number. Callbacks call Mark, which adds a
 * name and the current frame to _log, and comparing that list checks order, timing and repetition
 * at once. Nothing on the timeline moves until the host steps, except where a test kills or
 * restarts a sequence directly.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class SequenceTests : ProcessStateTest
{
    private readonly HeadlessHost _host;
    private readonly List<string> _log = new();

    private TweenRunner Runner => _host.World.Tweens;

    public SequenceTests()
    {
        _host = new HeadlessHost(0.1f);
    }

    /// <summary>
    /// The entry carries the clock's frame count, which keeps rising while the time scale is zero,
    /// so "unscaled@5" can be logged in a frozen game.
    /// </summary>
    private void Mark(string what) => _log.Add($"{what}@{_host.World.Clock.FrameCount}");

    [Fact]
    public void A_sequence_of_one_interval_completes_after_that_many_game_seconds()
    {
        var sequence = Runner.Sequence().AppendInterval(2f).OnComplete(() => Mark("switch"));
        Assert.Equal(2f, sequence.Duration);

        // Two seconds at 0.1 s a frame is 20 frames, so frame 19 must still find the sequence
        // running and silent.
        _host.Step(19);
        Assert.Empty(_log);
        Assert.True(sequence.IsActive);
        _host.Step();
        Assert.Equal(new[] { "switch@20" }, _log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void An_interval_sequence_waits_while_game_time_is_frozen_unless_it_runs_unscaled()
    {
        Runner.Sequence().AppendInterval(0.5f).OnComplete(() => Mark("scaled"));
        Runner.Sequence().AppendInterval(0.5f).SetUnscaled().OnComplete(() => Mark("unscaled"));
        _host.World.Clock.TimeScale = 0;

        // Ten frames are twice what the interval needs, so a scaled sequence that leaked real time
        // would show up in the log.
        _host.Step(10);

        Assert.Equal(new[] { "unscaled@5" }, _log);
    }

    [Fact]
    public void Appended_steps_run_one_after_another_and_callbacks_fire_between_them()
    {
        var item = _host.World.CreateObject("item").Transform;
        // On the timeline the move covers 0 to 0.3, the interval runs to 0.5 and the scale to 0.8,
        // which gives frames 3, 5 and 8. A callback at time zero waits for the first step, hence
        // "begin@1".
        Runner.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(Runner.MoveLocal(item, new Vector3(1, 0, 0), 0.3f).SetEase(Ease.Linear).OnComplete(() => Mark("moved")))
            .AppendInterval(0.2f)
            .AppendCallback(() => Mark("waited"))
            .Append(Runner.Scale(item, 2f, 0.3f).SetEase(Ease.Linear))
            .OnComplete(() => Mark("done"));

        // At 0.2 s the move is two thirds done, while the scale step has not started and must not
        // have touched the object.
        _host.Step(2);
        TransformTweenTests.AssertClose(new Vector3(0.2f / 0.3f, 0, 0), item.LocalPosition);
        Assert.Equal(Vector3.One, item.LocalScale);

        _host.Step(10);
        Assert.Equal(new[] { "begin@1", "moved@3", "waited@5", "done@8" }, _log);
        Assert.Equal(new Vector3(1, 0, 0), item.LocalPosition);
        Assert.Equal(new Vector3(2), item.LocalScale);
    }

    [Fact]
    public void Joined_and_inserted_steps_start_with_the_step_before_or_at_their_time()
    {
        var a = _host.World.CreateObject("a").Transform;
        var b = _host.World.CreateObject("b").Transform;
        var sequence = Runner.Sequence()
            .Append(Runner.MoveLocal(a, Vector3.UnitX, 0.4f).SetEase(Ease.Linear))
            .Join(Runner.MoveLocal(b, Vector3.UnitX, 0.2f).SetEase(Ease.Linear))
            .InsertCallback(0.1f, () => Mark("at 0.1"))
            .Insert(0.6f, Runner.Scale(a, 3f, 0.2f));
        // The duration is the latest end of the steps, here 0.6 + 0.2 from the inserted scale, and
        // not the sum of their lengths. Join gives b the same start as a, so it adds nothing.
        Assert.Equal(0.8f, sequence.Duration, 5);

        _host.Step(2);
        Assert.Equal(0.5f, a.LocalPosition.X, 4);
        Assert.Equal(Vector3.UnitX, b.LocalPosition);
        Assert.Equal(new[] { "at 0.1@1" }, _log);

        _host.Step(6);
        Assert.Equal(new Vector3(3), a.LocalScale);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_looping_sequence_restarts_its_steps_from_their_first_start_values()
    {
        var item = _host.World.CreateObject("item").Transform;
        var loops = 0;
        Runner.Sequence()
            .Append(Runner.MoveLocal(item, new Vector3(1, 0, 0), 0.2f).SetEase(Ease.Linear))
            .Append(Runner.MoveLocal(item, new Vector3(1, 1, 0), 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => loops++)
            .SetLoops(3)
            .OnComplete(() => Mark("done"));

        // One loop is four frames, so frame 5 is halfway through the first move of loop two.
        // Starting from the remembered origin gives (0.5, 0, 0); reading the start again from
        // where loop one ended, (1, 1, 0), would give (1, 0.5, 0).
        _host.Step(5);
        Assert.Equal(1, loops);
        TransformTweenTests.AssertClose(new Vector3(0.5f, 0, 0), item.LocalPosition);

        _host.Step(7);
        Assert.Equal(3, loops);
        Assert.Equal(new[] { "done@12" }, _log);
        Assert.Equal(new Vector3(1, 1, 0), item.LocalPosition);
    }

    [Fact]
    public void A_restarting_sequence_puts_its_steps_back_to_their_start_before_they_run_again()
    {
        var item = _host.World.CreateObject("item").Transform;
        var sequence = Runner.Sequence()
            .AppendInterval(0.2f)
            .Append(Runner.MoveLocal(item, new Vector3(0, 2, 0), 0.2f))
            .SetLoops(2);

        // Frame 3 is halfway through the move, and the default out-quad ease gives 0.75 of 2, so
        // 1.5.
        _host.Step(3);
        Assert.Equal(1.5f, item.LocalPosition.Y, 4);
        // Frame 4 ends loop one. The item must be back at zero at once, although its move only
        // begins again after the 0.2 s interval.
        _host.Step();
        Assert.Equal(Vector3.Zero, item.LocalPosition);

        _host.Step(3);
        Assert.Equal(1.5f, item.LocalPosition.Y, 4);
        // Restart resets the item immediately, without a step, and begins again at the first loop:
        // the full eight frames are needed to finish.
        sequence.Restart();
        Assert.Equal(Vector3.Zero, item.LocalPosition);
        _host.Step(8);
        Assert.Equal(new Vector3(0, 2, 0), item.LocalPosition);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_sequence_cannot_loop_back_and_forth()
    {
        // The cast reaches the SetLoops form that takes a loop type. The refusal comes while the
        // sequence is being set up, so no step is needed.
        Assert.Throws<ArgumentException>(() => ((TweenHandle)Runner.Sequence().AppendInterval(1)).SetLoops(2, LoopType.Yoyo));
    }

    [Fact]
    public void Killing_a_sequence_with_complete_runs_its_pending_steps_and_callbacks_in_order()
    {
        var item = _host.World.CreateObject("item").Transform;
        var sequence = Runner.Sequence()
            .Append(Runner.MoveLocal(item, Vector3.UnitX, 0.5f).OnComplete(() => Mark("moved")))
            .AppendCallback(() => Mark("between"))
            .Append(Runner.Scale(item, 0f, 0.5f))
            .OnComplete(() => Mark("done"));
        _host.Step(2);

        sequence.Kill(complete: true);

        Assert.Equal(new[] { "moved@2", "between@2", "done@2" }, _log);
        Assert.Equal(Vector3.UnitX, item.LocalPosition);
        Assert.Equal(Vector3.Zero, item.LocalScale);
    }

    [Fact]
    public void Killing_a_sequence_without_complete_stops_its_steps_where_they_stand()
    {
        var item = _host.World.CreateObject("item").Transform;
        var sequence = Runner.Sequence()
            .Append(Runner.MoveLocal(item, Vector3.UnitX, 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("moved")))
            .OnComplete(() => Mark("done"));
        _host.Step(2);

        sequence.Kill();
        // Ten more frames would carry a sequence that was still alive past its end, so the 0.4
        // reached after two of five frames proves that it stopped.
        _host.Step(10);

        Assert.Empty(_log);
        Assert.Equal(0.4f, item.LocalPosition.X, 4);
    }

    [Fact]
    public void A_sequence_killed_by_its_own_callback_runs_nothing_after_it()
    {
        // The variable needs a value first because the lambda below uses it before the assignment
        // is finished. The lambda captures the variable itself, so it sees the built sequence when
        // it runs.
        var sequence = default(Sequence);
        sequence = Runner.Sequence()
            .AppendCallback(() => Mark("first"))
            .AppendCallback(() => { Mark("kill"); sequence.Kill(); })
            .AppendCallback(() => Mark("after"))
            .OnComplete(() => Mark("done"));

        // All three callbacks sit at time zero and fall due in the same frame, so the kill has to
        // cut off work already due in the current pass.
        _host.Step(3);

        Assert.Equal(new[] { "first@1", "kill@1" }, _log);
    }

    [Fact]
    public void A_sequence_completed_by_its_own_step_runs_every_callback_once()
    {
        var sequence = default(Sequence);
        sequence = Runner.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => { Mark("complete"); sequence.Kill(complete: true); })
            .AppendInterval(0.3f)
            .AppendCallback(() => Mark("later"))
            .OnComplete(() => Mark("done"));

        _host.Step(10);

        Assert.Equal(new[] { "complete@1", "later@1", "done@1" }, _log);
    }

    /// <summary>
    /// A step belongs to one sequence, and its length must be finite so that later steps have a
    /// start time. Once added, its own timing is fixed too, so setting a delay on it is refused.
    /// </summary>
    [Fact]
    public void A_step_cannot_be_added_twice_or_loop_for_ever()
    {
        var item = _host.World.CreateObject("item").Transform;
        var move = Runner.MoveLocal(item, Vector3.UnitX, 0.5f);
        var sequence = Runner.Sequence().Append(move);

        Assert.Throws<ArgumentException>(() => Runner.Sequence().Append(move));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        Assert.Throws<ArgumentException>(() => sequence.Append(Runner.Scale(item, 2, 1).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => move.SetDelay(1));
    }

    [Fact]
    public void A_nested_step_is_controlled_through_its_sequence()
    {
        var item = _host.World.CreateObject("item").Transform;
        var move = Runner.MoveLocal(item, Vector3.UnitX, 0.5f).SetEase(Ease.Linear);
        var sequence = Runner.Sequence().Append(move);
        _host.Step(2);

        // Neither call has an effect on a step owned by a sequence: the move still finishes on
        // frame 5 as if it had been left alone.
        move.Kill();
        move.Pause();
        _host.Step(3);

        Assert.Equal(Vector3.UnitX, item.LocalPosition);
        Assert.False(sequence.IsActive);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void A_sequence_nested_in_a_sequence_runs_on_the_outer_timeline()
    {
        var item = _host.World.CreateObject("item").Transform;
        var inner = Runner.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() => Mark("inner"))
            .Append(Runner.MoveLocal(item, Vector3.UnitZ, 0.2f));
        Runner.Sequence()
            .AppendInterval(0.3f)
            .Append(inner)
            .OnComplete(() => Mark("outer"));

        // The inner sequence starts at 0.3 on the outer timeline, so its callback is due at 0.3 +
        // 0.2 (frame 5) and its move ends at 0.7 (frame 7).
        _host.Step(10);

        Assert.Equal(new[] { "inner@5", "outer@7" }, _log);
        Assert.Equal(Vector3.UnitZ, item.LocalPosition);
    }
}
