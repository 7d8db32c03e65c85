using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;

namespace Scrapline.Bench;

/// <summary>The frame workloads of <see cref="FrameReport"/>.</summary>
internal static class FrameCases
{
    public static void Register()
    {
        FrameReport.Add("engine frame, 1,000 components", () =>
        {
            var host = new HeadlessHost();
            for (var i = 0; i < 1000; i++)
            {
                var obj = host.World.CreateObject("spinner " + i);
                obj.AddComponent<Spinner>();
            }
            return () => host.Step();
        });

        FrameReport.Add("engine frame, 1,000 components + 200 looping tweens", () =>
        {
            var host = new HeadlessHost();
            for (var i = 0; i < 1000; i++)
            {
                var obj = host.World.CreateObject("spinner " + i);
                obj.AddComponent<Spinner>();
                if (i % 5 == 0)
                {
                    host.World.Tweens.Move(obj.Transform, new System.Numerics.Vector3(i % 7, 1, 0), 0.5f + i % 3 * 0.25f)
                        .SetEase(Scrapline.Engine.Tweening.Ease.InOutSine)
                        .SetLoops(-1, Scrapline.Engine.Tweening.LoopType.Yoyo);
                }
            }
            return () => host.Step();
        });
    }

    /// <summary>A typical small per-frame component: turns its object a little every frame.</summary>
    private sealed class Spinner : Component
    {
        protected override void OnFrame() =>
            Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, World.Clock.DeltaTime);
    }
}
