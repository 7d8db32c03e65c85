/*
 * Checks tweens that move, scale or jump a transform: where they are partway, that they end
 * exactly on their target, and how they react to parents, destroyed objects and inactive ones. The
 * tests build their own HeadlessHost, because the frame time is part of what several of them vary.
 * The usual path is to create an object, start a tween on its transform, step the host and read
 * the transform back. End values are mostly compared exactly, while values that went through
 * arithmetic on the way use a tolerance or AssertClose, which other test classes share.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class TransformTweenTests : ProcessStateTest
{
    /// <summary>
    /// Pairs of frame time and duration in seconds, with durations that are whole numbers of
    /// frames: 9, 15, 36, 3 and 42. Summed float frame times can miss the duration by a rounding,
    /// and the tween must still end on that frame.
    /// </summary>
    public static TheoryData<float, float> FrameRatesAndDurations => new()
    {
        { 1f / 60f, 0.15f },
        { 1f / 30f, 0.5f },
        { 1f / 144f, 0.25f },
        { 0.1f, 0.3f },
        { 1f / 60f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(FrameRatesAndDurations))]
    public void A_move_lands_exactly_on_its_end_on_its_last_frame_and_not_before(float frameTime, float duration)
    {
        var host = new HeadlessHost(frameTime);
        var item = host.World.CreateObject("item").Transform;
        // Start and end picked so that start + (end - start) × 1 rounds away from end in floats.
        item.Position = new Vector3(2.9f, 1.3f, 0.15f);
        var end = new Vector3(0.1f, -0.7f, 0.7f);
        var completed = 0;
        host.World.Tweens.Move(item, end, duration).OnComplete(() => completed++);

        // Rounds before the cast because a quotient that falls just under a whole number would
        // otherwise lose a frame.
        var frames = (int)Math.Round(duration / frameTime);
        host.Step(frames - 1);
        Assert.NotEqual(end, item.Position);
        Assert.Equal(0, completed);

        host.Step();
        Assert.Equal(end, item.Position);
        Assert.Equal(1, completed);

        // More frames must neither complete the tween again nor keep it in the runner.
        host.Step(5);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    /// <summary>
    /// The list includes curves that leave the range 0 to 1, such as InBack and OutElastic, so a
    /// position clamped between start and end would fail.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    public void A_move_is_where_its_ease_says_at_a_known_time(Ease ease)
    {
        var host = new HeadlessHost(0.1f);
        var item = host.World.CreateObject("item").Transform;
        host.World.Tweens.MoveLocal(item, new Vector3(10, 0, 0), 1f).SetEase(ease);

        host.Step(3);
        Assert.Equal(10 * Easing.Evaluate(ease, 0.3f), item.LocalPosition.X, 3);
        host.Step(4);
        Assert.Equal(10 * Easing.Evaluate(ease, 0.7f), item.LocalPosition.X, 3);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var host = new HeadlessHost(0.1f);
        var item = host.World.CreateObject("item").Transform;
        host.World.Tweens.MoveLocal(item, new Vector3(10, 0, 0), 1f);
        host.Step(5);
        // Out-quad at half time is 1 - 0.5² = 0.75, so 7.5 of 10; a linear default would give 5.
        Assert.Equal(7.5f, item.LocalPosition.X, 3);
    }

    [Fact]
    public void A_world_move_under_a_moved_and_scaled_parent_ends_at_the_world_point()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("board").Transform;
        // Offset, scale and rotation together make local and world coordinates differ, so writing
        // the world point straight into LocalPosition would miss the anchor.
        parent.LocalPosition = new Vector3(5, 1, -2);
        parent.LocalScale = new Vector3(2);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var item = host.World.CreateObject("item", parent).Transform;
        var anchor = new Vector3(-1, 0.5f, 3);

        host.World.Tweens.Move(item, anchor, 0.15f);
        host.Run(0.15f);

        // The world position is computed through the parent's transform, so it is compared with a
        // tolerance.
        AssertClose(anchor, item.Position);
        Assert.NotEqual(anchor, item.LocalPosition);
    }

    [Fact]
    public void A_local_move_ends_at_the_local_point_whatever_the_parent_does()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("reel").Transform;
        parent.LocalPosition = new Vector3(0, 3, 0);
        var slot = host.World.CreateObject("slot", parent).Transform;

        host.World.Tweens.MoveLocal(slot, new Vector3(0, -1.5f, 0), 0.2f).SetEase(Ease.Linear);
        host.Step(6);
        // Moving the parent halfway must not disturb the local path. The slot's world point simply
        // follows: 9 - 1.5 = 7.5 in Y.
        parent.LocalPosition = new Vector3(9, 9, 9);
        host.Step(6);

        Assert.Equal(new Vector3(0, -1.5f, 0), slot.LocalPosition);
        AssertClose(new Vector3(9, 7.5f, 9), slot.Position);
    }

    [Fact]
    public void Uniform_and_vector_scale_tweens_reach_their_scale_from_the_one_they_found()
    {
        var host = new HeadlessHost(0.1f);
        var uniform = host.World.CreateObject("uniform").Transform;
        var vector = host.World.CreateObject("vector").Transform;
        // A start of zero shows that the tween interpolates by adding, since multiplying up from
        // zero would never leave it. Halfway to 1.25 is 0.625.
        uniform.LocalScale = Vector3.Zero;
        vector.LocalScale = new Vector3(1, 2, 3);

        host.World.Tweens.Scale(uniform, 1.25f, 1f).SetEase(Ease.Linear);
        host.World.Tweens.Scale(vector, new Vector3(3, 2, 1), 1f).SetEase(Ease.Linear);
        host.Step(5);
        AssertClose(new Vector3(0.625f), uniform.LocalScale);
        AssertClose(new Vector3(2, 2, 2), vector.LocalScale);

        host.Step(5);
        Assert.Equal(new Vector3(1.25f), uniform.LocalScale);
        Assert.Equal(new Vector3(3, 2, 1), vector.LocalScale);
    }

    /// <summary>
    /// Jump count, time in seconds and expected point, for a path from the origin to X = 4 with
    /// height 2. One hop at 0.25 gives X = 1 and Y = 4 · 2 · 0.25 · 0.75 = 1.5.
    /// </summary>
    public static TheoryData<int, float, Vector3> JumpPoints => new()
    {
        // One hop: the parabola peaks halfway.
        { 1, 0.25f, new Vector3(1, 1.5f, 0) },
        { 1, 0.5f, new Vector3(2, 2, 0) },
        // Two hops: it lands halfway and peaks at a quarter.
        { 2, 0.25f, new Vector3(1, 2, 0) },
        { 2, 0.5f, new Vector3(2, 0, 0) },
        { 2, 0.75f, new Vector3(3, 2, 0) },
        // No hops: a plain move.
        { 0, 0.5f, new Vector3(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(JumpPoints))]
    public void A_jump_hops_above_the_straight_path_and_lands_on_its_end(int jumps, float time, Vector3 expected)
    {
        // 0.125 is exact in binary, so the listed times fall on whole frames: 2, 4 and 6.
        var host = new HeadlessHost(0.125f);
        var label = host.World.CreateObject("label").Transform;
        var end = new Vector3(4, 0, 0);
        host.World.Tweens.JumpLocal(label, end, 2f, jumps, 1f).SetEase(Ease.Linear);

        host.Step((int)Math.Round(time / 0.125f));
        AssertClose(expected, label.LocalPosition);

        // Eight frames are the whole jump, so this passes the end from whichever point the row
        // stopped at.
        host.Step(8);
        Assert.Equal(end, label.LocalPosition);
    }

    /// <summary>
    /// Destroying the parent also ends the tween on its child. Neither completion callback runs,
    /// and the runner lets go of both tweens.
    /// </summary>
    [Fact]
    public void A_tween_on_a_destroyed_object_ends_silently_and_leaves_the_runner()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("item");
        var child = host.World.CreateObject("model", obj.Transform);
        var completed = 0;
        var own = host.World.Tweens.Scale(obj.Transform, 2f, 0.5f).OnComplete(() => completed++);
        var childs = host.World.Tweens.MoveLocal(child.Transform, Vector3.One, 0.5f).OnComplete(() => completed++);
        host.Step(3);

        obj.Destroy();
        // Read after Destroy, so a later write by the tween would show as a difference.
        var scaleAtDestroy = obj.Transform.LocalScale;
        host.Step(60);

        Assert.Equal(0, completed);
        Assert.False(own.IsActive);
        Assert.False(childs.IsActive);
        Assert.Equal(scaleAtDestroy, obj.Transform.LocalScale);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    /// <summary>
    /// Unlike destroying, deactivating leaves the tween running to its end, completion callback
    /// included.
    /// </summary>
    [Fact]
    public void Deactivating_an_object_does_not_stop_its_tweens()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("wrapper");
        var completed = 0;
        host.World.Tweens.Scale(obj.Transform, 0.5f, 0.2f).OnComplete(() => completed++);
        obj.SetActive(false);

        host.Run(0.2f);

        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(0.5f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_reads_its_start_value_when_it_starts_not_when_it_is_made()
    {
        var host = new HeadlessHost(0.1f);
        var item = host.World.CreateObject("item").Transform;
        host.World.Tweens.MoveLocal(item, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        item.LocalPosition = new Vector3(2, 0, 0);
        host.Step(4);
        // Frame 4 is still inside the 0.5 s delay, so this is the value the tween must start from.
        // Half the run later it is at 4 + 6 · 0.5 = 7; a start read at creation would give 5.
        item.LocalPosition = new Vector3(4, 0, 0);

        host.Step(6);
        Assert.Equal(4f + 6f * 0.5f, item.LocalPosition.X, 3);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together. A NaN component also
    /// fails, because the comparison is then false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
