/*
 * Queues the frame workloads that FrameReport times: two synthetic engine loads, a full merge
 * board with a drag in progress, and the runner, walker and combat cases. Register only stores
 * each setup delegate; FrameReport.Run calls it later, right after resetting the process state, so
 * hosts are built inside the setups and not while registering. Each setup returns a per-frame
 * closure, which keeps its host alive through the warm-up and the measured frames.
 */
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.TestSupport;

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
                // Every fifth object gets a tween, hence 200, lasting 0.5, 0.75 or 1 second by i %
                // 3, so they don't all turn round on the same frame.
                if (i % 5 == 0)
                {
                    host.World.Tweens.Move(obj.Transform, new System.Numerics.Vector3(i % 7, 1, 0), 0.5f + i % 3 * 0.25f)
                        .SetEase(Scrapline.Engine.Tweening.Ease.InOutSine)
                        .SetLoops(-1, Scrapline.Engine.Tweening.LoopType.Yoyo);
                }
            }
            return () => host.Step();
        });

        FrameReport.Add("game frame, merge stage, full board, an item dragged", FullBoardWhileDragging);
        RunnerFrameCases.Register();
        WalkerFrameCases.Register();
        CombatFrameCases.Register();
    }

    /// <summary>
    /// The real game headless with every model and effect: a full board of 25 items, two parts fitted, and one
    /// item held and swung about over the board each frame.
    /// </summary>
    private static Action FullBoardWhileDragging()
    {
        var board = BoardFixture.Create(withModels: true);
        var host = board.Host;
        var scene = board.Scene;
        var types = new[] { ItemType.Gun, ItemType.Shield, ItemType.Wheel, ItemType.MeteorDevice };
        var spawner = board.Spawner;
        // Occupied cells are skipped. Cell 7, for example, gets types[3], a MeteorDevice, with 1 +
        // 7 % 5 = 3.
        for (var i = 0; i < 25; i++)
            if (scene.MergePlatform.GetCellByIndex(i).IsFree) spawner.SpawnItemOnCell(types[i % 4], 1 + i % 5, i);
        spawner.SpawnItemOnCell(ItemType.Gun, 3, 26);
        spawner.SpawnItemOnCell(ItemType.Shield, 2, 27);
        host.Run(1f);

        var camera = scene.Camera;
        var start = camera.WorldToScreenPoint(scene.MergePlatform.GetCellByIndex(12).getItemTransform().Position + new System.Numerics.Vector3(0, 0.4f, 0));
        host.Press(new System.Numerics.Vector2(start.X, start.Y));
        // The press gets a frame of its own before the first Move, so the drag starts at the
        // item's own point.
        host.Step();
        var frame = 0;
        return () =>
        {
            frame++;
            // One swing takes about 126 frames (2π / 0.05); x strays up to 150 either way, and y
            // runs from start.Y - 85 to start.Y + 5.
            var swing = MathF.Sin(frame * 0.05f) * 150f;
            host.Move(new System.Numerics.Vector2(start.X + swing, start.Y - 40 + swing * 0.3f));
            host.Step();
        };
    }

    /// <summary>A typical small per-frame component: turns its object a little every frame.</summary>
    private sealed class Spinner : Component
    {
        protected override void OnFrame() =>
            Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, World.Clock.DeltaTime);
    }
}
