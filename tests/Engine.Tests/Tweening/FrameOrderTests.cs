/*
 * Fixes the order of work within a frame: running tweens are advanced before the after-frame hooks
 * run, and a tween started in OnFrame first moves in the following frame. The host steps by 0.05
 * s, so durations turn into whole frame counts that the tests can check.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Tweening;

public class FrameOrderTests : ProcessStateTest
{
    private sealed class Mover : Component
    {
        public long StartFrame = -1;
        public Vector3 SeenAfterFrame;
        public int Frames;

        protected internal override void OnFrame()
        {
            if (World.Clock.FrameCount == StartFrame) World.Tweens.MoveLocal(Transform, new Vector3(1, 0, 0), 0.1f).SetEase(Ease.Linear);
        }

        protected internal override void OnAfterFrame()
        {
            SeenAfterFrame = Transform.LocalPosition;
            Frames++;
        }
    }

    [Fact]
    public void A_tween_started_in_a_per_frame_hook_moves_from_the_next_frame_and_after_frame_hooks_see_its_value()
    {
        var host = new HeadlessHost(0.05f);
        var mover = host.World.CreateObject("mover").AddComponent(new Mover { StartFrame = 3 });
        host.Step(3);
        // OnFrame started the tween in frame 3, yet the hook at the end of that frame still sees
        // the start position.
        Assert.Equal(Vector3.Zero, mover.SeenAfterFrame);

        host.Step();
        // One step of 0.05 s out of 0.1 s at linear ease is half the way.
        TransformTweenTests.AssertClose(new Vector3(0.5f, 0, 0), mover.SeenAfterFrame);
        host.Step();
        Assert.Equal(new Vector3(1, 0, 0), mover.SeenAfterFrame);
    }

    [Fact]
    public void A_tween_started_from_a_completion_callback_loses_no_time()
    {
        var host = new HeadlessHost(0.05f);
        var item = host.World.CreateObject("item").Transform;
        var log = new List<long>();
        host.World.Tweens.Scale(item, 0.98f, 0.1f).SetEase(Ease.OutBounce).OnComplete(() =>
        {
            log.Add(host.World.Clock.FrameCount);
            host.World.Tweens.Scale(item, 1.25f, 0.15f).SetEase(Ease.InOutBounce).OnComplete(() => log.Add(host.World.Clock.FrameCount));
        });

        host.Step(2);
        Assert.Equal(new Vector3(0.98f), item.LocalScale);
        host.Step(3);

        // The first 0.1 s ends in frame 2 and the next 0.15 s takes three frames, ending in frame
        // 5; a frame lost in the handover would give 6.
        Assert.Equal(new long[] { 2, 5 }, log);
        Assert.Equal(new Vector3(1.25f), item.LocalScale);
    }
}
