/*
 * Checks tweens over plain numbers and vectors, driven either by a getter and setter pair or by an
 * object that implements IFloatTweenTarget. The same runner is used to kill tweens by target or by
 * identifier, and the returned counts show how many were still running. Two small helper types act
 * as targets: Bar stands alone, while FakeImage is a component with a separate target for its
 * fill. The last tests cover failures: a throwing setter or callback is logged without stopping
 * other tweens, and a duration that is not finite is refused.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class ValueTweenTests : ProcessStateTest
{
    private readonly HeadlessHost _host;

    private TweenRunner Runner => _host.World.Tweens;

    public ValueTweenTests()
    {
        _host = new HeadlessHost(0.1f);
    }

    /// <summary>Stands in for a UI image: one tweenable fill value and one alpha, offered as two targets.</summary>
    private sealed class FakeImage : Component
    {
        public float Fill;
        public float Alpha = 1f;
        public FillChannel FillTarget { get; }

        /// <summary>
        /// The channel is made once per image, so tweens on the fill share one target object.
        /// </summary>
        public FakeImage() => FillTarget = new FillChannel(this);

        /// <summary>
        /// Not a component itself, so the runner cannot tell from this target that the owner's
        /// object has been destroyed.
        /// </summary>
        public sealed class FillChannel(FakeImage owner) : IFloatTweenTarget
        {
            public float TweenValue { get => owner.Fill; set => owner.Fill = value; }
        }
    }

    private sealed class Bar : IFloatTweenTarget
    {
        public float TweenValue { get; set; }
    }

    [Fact]
    public void A_float_tween_reads_its_start_through_the_getter_and_writes_through_the_setter()
    {
        var acceleration = 0.25f;
        var writes = new List<float>();
        Runner.Float(() => acceleration, v => { acceleration = v; writes.Add(v); }, 1f, 0.5f).SetEase(Ease.Linear);

        _host.Step(5);

        // Five frames give five writes, 0.15 apart. The first is already one step along, so the
        // start value is not written back.
        Assert.Equal(new[] { 0.4f, 0.55f, 0.7f, 0.85f, 1f }, writes.Select(w => MathF.Round(w, 4)));
        Assert.Equal(1f, acceleration);
    }

    [Fact]
    public void A_float_tween_with_a_given_start_counts_down_like_a_timer_and_can_be_stopped_early()
    {
        var remaining = 0f;
        var done = 0;
        // From(2f) takes the place of the 0 that the getter would return; without it the tween
        // would run from 0 to 0.
        var timer = Runner.Float(() => remaining, v => remaining = v, 0f, 2f).From(2f).OnComplete(() => done++);
        _host.Step(10);
        // Halfway, out-quad has covered 0.75 of the way, which leaves 2 · 0.25 = 0.5. The kill
        // below must freeze that value.
        Assert.Equal(2f * (1f - Easing.Evaluate(Ease.OutQuad, 0.5f)), remaining, 4);

        timer.Kill();
        _host.Step(20);
        Assert.Equal(0, done);
        Assert.Equal(0.5f, remaining, 4);
    }

    [Fact]
    public void A_float_target_is_driven_without_delegates_and_is_what_kill_by_target_matches()
    {
        var bar = new Bar { TweenValue = 0.15f };
        var other = new Bar();
        Runner.Float(bar, 0.65f, 0.7f).SetEase(Ease.Linear);
        Runner.Float(other, 1f, 0.7f);
        _host.Step(7);
        Assert.Equal(0.65f, bar.TweenValue);

        Runner.Float(bar, 0f, 0.7f);
        _host.Step(2);
        // The count is 1 because the first tween on this bar had already finished and left the
        // runner.
        Assert.Equal(1, Runner.KillTarget(bar));
        Assert.False(Runner.IsTweening(bar));
        Assert.Equal(1f, other.TweenValue);
    }

    [Fact]
    public void A_float_tween_on_a_component_ends_silently_when_its_object_is_destroyed()
    {
        var obj = _host.World.CreateObject("health bar");
        var image = obj.AddComponent<FakeImage>();
        var completed = 0;
        Runner.Float(() => image.Alpha, v => image.Alpha = v, 0f, 0.5f, image).OnComplete(() => completed++);
        // Using the transform as identifier only labels the tween and does not tie it to the
        // object's life. It therefore runs on to 1 and supplies the single completion, while the
        // alpha tween, bound to the component, stops silently.
        Runner.Float(image.FillTarget, 1f, 0.5f).SetId(obj.Transform).OnComplete(() => completed++);
        _host.Step(2);

        obj.Destroy();
        var alpha = image.Alpha;
        _host.Step(10);

        Assert.Equal(alpha, image.Alpha);
        Assert.Equal(1f, image.Fill);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Two_tweens_on_one_component_are_killed_together_by_its_target_or_separately_by_identifier()
    {
        var obj = _host.World.CreateObject("trailing fill");
        var image = obj.AddComponent<FakeImage>();
        Runner.Float(() => image.Fill, v => image.Fill = v, 0.5f, 0.4f, image).SetId("fill");
        Runner.Float(() => image.Alpha, v => image.Alpha = v, 0f, 0.4f, image).SetId("alpha");
        _host.Step();

        Assert.Equal(1, Runner.KillId("alpha"));
        // Both tweens name this image as target, so a count of 1 shows that the kill by identifier
        // removed only the alpha tween.
        Assert.Equal(1, Runner.KillTarget(image));
        Assert.Equal(0, Runner.Count);
    }

    [Fact]
    public void A_vector_tween_moves_every_component_with_the_ease()
    {
        var colour = new Vector3(1, 0, 0);
        Runner.Vector(() => colour, v => colour = v, new Vector3(0, 1, 0.5f), 1f).SetEase(Ease.InOutQuad);

        _host.Step(5);
        // In-out-quad passes through exactly 0.5 at half time, so the components are midway
        // between their own start and end.
        TransformTweenTests.AssertClose(new Vector3(0.5f, 0.5f, 0.25f), colour);
        _host.Step(5);
        Assert.Equal(new Vector3(0, 1, 0.5f), colour);
    }

    [Fact]
    public void From_replaces_the_start_value_of_a_transform_tween()
    {
        var item = _host.World.CreateObject("item").Transform;
        item.LocalScale = new Vector3(5);
        Runner.Scale(item, 1f, 1f).From(Vector3.Zero).SetEase(Ease.Linear);
        // Halfway from 0 to 1 is 0.5; starting from the scale of 5 would give 3.
        _host.Step(5);
        TransformTweenTests.AssertClose(new Vector3(0.5f), item.LocalScale);
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_stops_only_its_own_tween()
    {
        // Capture starts before the tweens run, so that the error is among the collected lines.
        var lines = Logging.Log.Capture();
        var good = 0f;
        Runner.Float(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 0.5f);
        Runner.Float(() => good, v => good = v, 1f, 0.5f);
        _host.Step(6);

        Assert.Equal(1f, good);
        // Exactly one error in six frames means that the tween was dropped after its first failure
        // and not tried again.
        var error = Assert.Single(lines, l => l.Level == Logging.LogLevel.Error);
        Assert.Contains("broken setter", error.Text);
        Assert.Equal(0, Runner.Count);
    }

    [Fact]
    public void A_completion_callback_that_throws_is_logged_and_the_other_callbacks_still_run()
    {
        var lines = Logging.Log.Capture();
        var ran = 0;
        Runner.DelayedCall(0.1f, () => throw new InvalidOperationException("broken callback"));
        // Due in the same pass as the throwing call and added after it, so it runs only if the
        // exception is contained.
        Runner.DelayedCall(0.1f, () => ran++);
        _host.Step();

        Assert.Equal(1, ran);
        Assert.Contains(lines, l => l.Level == Logging.LogLevel.Error && l.Text.Contains("broken callback"));
    }

    /// <summary>
    /// NaN makes an ordinary comparison false, so a plain range check on the duration could let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_duration_that_is_not_a_finite_number_is_refused_with_its_name(float duration)
    {
        var item = _host.World.CreateObject("item").Transform;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Runner.Move(item, Vector3.One, duration));
        Assert.Equal("duration", e.ParamName);
    }
}
