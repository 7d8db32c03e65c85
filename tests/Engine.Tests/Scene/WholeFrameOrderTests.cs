/*
 * Puts a probe on each stage of a frame, lets the host take one step and compares the journal with
 * the expected list, so a missing or repeated stage fails as surely as a swapped one. The probes
 * are an input source, posted work, component hooks, a routine, tweens and a trigger listener, all
 * appending to the same list. Clearing the journal just before the measured step removes what the
 * set-up wrote. The last test reads a camera position instead, because the camera stage writes no
 * entry of its own.
 */
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Input;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Scene;

/// <summary>
/// Guards the order of one frame written down in World: a frame that swapped routines and tweens, or heard trigger
/// contacts after the after-update hooks, would still pass every test that looks at one facility at a time.
/// </summary>
public class WholeFrameOrderTests
{
    private readonly HeadlessHost _host = new(0.1f);
    private readonly List<string> _journal = new();

    private sealed class InputProbe(List<string> journal) : IInputSource
    {
        public void Poll(PointerInput pointer) => journal.Add("input poll");
    }

    private sealed class Probe : Component
    {
        public required List<string> Journal { get; init; }
        public SceneObject? DestroyInFrame { get; set; }

        protected internal override void OnFirstFrame() => Journal.Add("first-frame hook");

        protected internal override void OnFrame()
        {
            Journal.Add("per-frame hook");
            // Destruction is asked for in the middle of the frame, yet the doomed object's entry
            // must come last, which shows that it is put off to the end.
            DestroyInFrame?.Destroy();
            // Cleared so that the request is made only once.
            DestroyInFrame = null;
        }

        protected internal override void OnAfterFrame() => Journal.Add("after-update hook");
    }

    private sealed class Doomed : Component
    {
        public required List<string> Journal { get; init; }

        protected internal override void OnDestroyed() => Journal.Add("end-of-frame destruction");
    }

    private sealed class ContactProbe : Component, ITriggerListener
    {
        public required List<string> Journal { get; init; }

        public void OnTriggerBegin(Collider own, Collider other) => Journal.Add("trigger contact");

        /// <summary>
        /// Left empty so that the end of a contact adds no entry.
        /// </summary>
        public void OnTriggerEnd(Collider own, Collider other) { }
    }

    /// <summary>
    /// Never finishes, so it writes one entry each time the world resumes it.
    /// </summary>
    private IEnumerator<RoutineWait> Ticking()
    {
        while (true)
        {
            _journal.Add("routine");
            yield return RoutineWait.NextFrame;
        }
    }

    /// <summary>
    /// The centres are 0.5 apart and the radii add up to 2, so the spheres overlap from the start
    /// and the next physics pass has a contact to report. Only the first is a trigger, and the
    /// listener sits on its object.
    /// </summary>
    private void MakeOverlappingPair()
    {
        var trigger = _host.World.CreateObject("trigger");
        trigger.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        trigger.AddComponent(new ContactProbe { Journal = _journal });
        var other = _host.World.CreateObject("other");
        other.Transform.Position = new Vector3(0.5f, 0, 0);
        other.AddComponent(new SphereCollider { Radius = 1f });
    }

    [Fact]
    public void One_frame_runs_every_stage_in_the_documented_order()
    {
        var world = _host.World;
        // An empty step before any probe exists, so the measured frame is not the host's first.
        _host.Step();

        world.InputSource = new InputProbe(_journal);
        // Queued, not run here: an entry written now would be lost in the clear below.
        world.MainThread.Post(_ => _journal.Add("main-thread work"), null);
        var doomed = world.CreateObject("doomed");
        doomed.AddComponent(new Doomed { Journal = _journal });
        var probe = world.CreateObject("probe").AddComponent(new Probe { Journal = _journal, DestroyInFrame = doomed });
        probe.StartRoutine(Ticking());
        var value = 0f;
        // Runs for longer than the measured step, so it is still moving and writes through its
        // setter in that frame.
        world.Tweens.Float(() => value, v => { value = v; _journal.Add("tween"); }, 1f, 1f);
        // Even with no delay, the call waits for the next frame's tween stage and comes after the
        // running tween.
        world.Tweens.DelayedCall(0f, () => _journal.Add("delayed call"));
        MakeOverlappingPair();
        _journal.Clear();

        _host.Step();

        Assert.Equal(
            new[]
            {
                "input poll",
                "main-thread work",
                "first-frame hook",
                "per-frame hook",
                "routine",
                "tween",
                "delayed call",
                "trigger contact",
                "after-update hook",
                "end-of-frame destruction",
            },
            _journal);
    }

    [Fact]
    public void The_next_frame_repeats_the_steady_stages_without_the_one_off_ones()
    {
        var world = _host.World;
        world.InputSource = new InputProbe(_journal);
        var probe = world.CreateObject("probe").AddComponent(new Probe { Journal = _journal });
        probe.StartRoutine(Ticking());
        var value = 0f;
        world.Tweens.Float(() => value, v => { value = v; _journal.Add("tween"); }, 1f, 1f);
        // Uses up the first-frame hook, so only the stages that repeat are left for the measured
        // step.
        _host.Step();
        _journal.Clear();

        _host.Step();

        Assert.Equal(new[] { "input poll", "per-frame hook", "routine", "tween", "after-update hook" }, _journal);
    }

    private sealed class TargetMover : Component
    {
        public required Transform Target { get; init; }

        protected internal override void OnAfterFrame() => Target.Position += new Vector3(0, 0, -1);
    }

    private sealed class MainCameraWitness : Component
    {
        public required List<string> Journal { get; init; }

        /// <summary>
        /// Reads the camera at the very end of the frame. MainCamera must be set before the witness
        /// goes, or this throws.
        /// </summary>
        protected internal override void OnDestroyed() => Journal.Add($"main camera at z {World.MainCamera!.Transform.Position.Z} during destruction");
    }

    /// <summary>
    /// The target starts at z = 0 and the camera keeps 5 behind it. The first step moves the target
    /// to −1 and the camera to 4, the second to −2 and 3. Were the cameras driven before the
    /// after-update hooks, or after destruction, the witness would see 4 in the second frame.
    /// </summary>
    [Fact]
    public void Virtual_cameras_drive_the_main_camera_after_the_after_update_hooks_and_before_destruction()
    {
        var world = _host.World;
        world.MainCamera = world.CreateObject("main").AddComponent<Camera>();
        var target = world.CreateObject("target");
        world.CreateObject("chase").AddComponent(new VirtualCamera { Follow = target.Transform, FollowOffset = new Vector3(0, 0, 5) });
        world.CreateObject("mover").AddComponent(new TargetMover { Target = target.Transform });
        var witness = world.CreateObject("witness");
        witness.AddComponent(new MainCameraWitness { Journal = _journal });
        _host.Step();
        // Marked between the steps, so its destroyed hook runs at the end of the second one.
        witness.Destroy();

        _host.Step();

        // Two after-update moves of the target, each seen in its own frame, the second before the destroyed hook.
        Assert.Equal(new[] { "main camera at z 3 during destruction" }, _journal);
        Assert.Equal(3f, world.MainCamera.Transform.Position.Z);
    }
}
