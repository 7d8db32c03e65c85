using System.Numerics;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Scene;

/// <summary>
/// The counters a long run watches for leaks: what a destroyed object started must leave them at the end of the
/// frame it was destroyed in, whatever state it was left in.
/// </summary>
public sealed class WorldDiagnosticsTests : ProcessStateTest
{
    private readonly HeadlessHost _host = new();

    /// <summary>Ways an object's tween or routine can be left running when the object goes.</summary>
    public static TheoryData<string, Action<SceneObject>> LeftRunning => new()
    {
        { "a moving tween", o => o.World.Tweens.Move(o.Transform, Vector3.One, 5f) },
        { "a tween looping for ever", o => o.World.Tweens.Scale(o.Transform, 2f, 0.5f).SetLoops(-1, LoopType.Yoyo) },
        { "a paused tween", o => o.World.Tweens.Move(o.Transform, Vector3.One, 5f).Pause() },
        { "a finished tween held at its end", o => o.World.Tweens.Scale(o.Transform, 2f, 0f).SetAutoKill(false) },
        { "a float tween on a component", o => o.World.Tweens.Float(() => 0f, _ => { }, 1f, 5f, o.GetComponent<Owner>()) },
        { "a routine waiting seconds", o => o.GetComponent<Owner>()!.StartRoutine(Wait(RoutineWait.Seconds(30))) },
        { "a routine waiting for ever", o => o.GetComponent<Owner>()!.StartRoutine(Wait(RoutineWait.Until(static () => false))) },
        { "a finished tween animation", o => o.AddComponent(new TweenAnimation { Kind = TweenAnimationKind.Move, Amount = Vector3.One, Duration = 0.1f }) },
        { "a paused tween animation", o => o.AddComponent(new TweenAnimation { Kind = TweenAnimationKind.Scale, Amount = Vector3.One, Loops = -1 }) },
    };

    [Theory]
    [MemberData(nameof(LeftRunning))]
    public void What_a_destroyed_object_left_running_stops_counting(string what, Action<SceneObject> start)
    {
        // Later counts are compared with this one, so the test does not depend on what an empty
        // world holds.
        var before = WorldDiagnostics.Capture(_host.World, collect: false);
        var parent = _host.World.CreateObject("parent");
        var child = _host.World.CreateObject("child", parent.Transform);
        // Must come before start, since several cases look the Owner up on the child.
        child.AddComponent<Owner>();
        start(child);
        // Long enough for the short cases to reach their end, so a finished tween that is still
        // held gets counted too.
        _host.Step(30);
        // Matches only the looping animation, which is paused here, after it has been running, and
        // not when it is added.
        if (child.GetComponent<TweenAnimation>() is { Loops: -1 } looping) looping.Pause();
        _host.Step();

        var running = WorldDiagnostics.Capture(_host.World, collect: false);
        Assert.Equal(before.Objects + 2, running.Objects);
        // Each case leaves exactly one thing behind, a tween or a routine, so adding the two
        // counters lets one check serve the whole table.
        Assert.True(running.Tweens + running.Routines == before.Tweens + before.Routines + 1, $"{what}: {running.Format()}");

        // Destroying the parent takes the child, and everything the child started, with it.
        parent.Destroy();
        _host.Step();
        var after = WorldDiagnostics.Capture(_host.World, collect: false);
        Assert.True(after.Objects == before.Objects, $"{what}: objects {after.Objects}, were {before.Objects}");
        Assert.True(after.Tweens == before.Tweens, $"{what}: tweens {after.Tweens}, were {before.Tweens}");
        Assert.True(after.Routines == before.Routines, $"{what}: routines {after.Routines}, were {before.Routines}");
        Assert.Equal(before.Components, after.Components);
    }

    [Fact]
    public void A_delayed_call_counts_until_it_runs_and_a_destroyed_object_stops_counting_at_once()
    {
        var obj = _host.World.CreateObject("short-lived");
        var ran = 0;
        // Started without an owner, so it must still run after obj is destroyed.
        _host.World.Tweens.DelayedCall(0.5f, () => ran++);
        Assert.Equal(1, WorldDiagnostics.Capture(_host.World, collect: false).Tweens);
        obj.Destroy();
        // Marked for the end of the frame: no longer counted, though the scene lets go of it only then.
        Assert.Equal(0, WorldDiagnostics.Capture(_host.World, collect: false).Objects);
        _host.Run(0.5f);
        var after = WorldDiagnostics.Capture(_host.World, collect: false);
        Assert.Equal(1, ran);
        Assert.Equal(0, after.Tweens);
        Assert.Empty(_host.World.Roots);
    }

    [Fact]
    public void A_routine_of_an_object_a_hook_destroyed_stops_counting_with_the_frame()
    {
        // The game tears a level down from inside a frame (a button's handler), after the routines have run.
        var doomed = _host.World.CreateObject("doomed");
        // The wait is far longer than the test, so the routine cannot leave the count by
        // finishing.
        doomed.AddComponent<Owner>().StartRoutine(Wait(RoutineWait.Seconds(30)));
        var killer = _host.World.CreateObject("killer").AddComponent<Killer>();
        _host.Step();
        Assert.Equal(1, WorldDiagnostics.Capture(_host.World, collect: false).Routines);
        // Set only after the first step, so the destruction falls in the second one, in the
        // after-update hook. The routine stage of that frame is already over, so the count must
        // drop without waiting for another pass.
        killer.Victim = doomed;
        _host.Step();
        Assert.Equal(0, WorldDiagnostics.Capture(_host.World, collect: false).Routines);
    }

    [Fact]
    public void Effect_pools_report_their_playing_and_idle_copies_and_live_particles()
    {
        var pool = new ParticleEffectPool(_host.World, "Splash", 3, holder => holder.AddComponent(new ParticleEffect
        {
            MaxParticles = 8,
            Duration = 0.5f,
            Lifetime = 0.5f,
            Bursts = [new ParticleBurst(0f, 5)],
        }));
        _host.Step();
        pool.PlayAt(Vector3.Zero);
        pool.PlayAt(Vector3.One);
        _host.Step();

        var playing = WorldDiagnostics.Capture(_host.World, collect: false);
        // Two of the three copies were asked to play, which leaves one idle.
        Assert.Equal(new EffectPoolCount("Splash", 2, 1), Assert.Single(playing.Pools));
        Assert.Equal(3, playing.Effects);
        // Each playing copy bursts 5 particles at time 0, under its limit of 8, so two copies give
        // 10.
        Assert.Equal(10, playing.LiveParticles);

        // Outlasts both the duration and the particles' lifetime of 0.5, so every copy is idle
        // again.
        _host.Run(1f);
        var done = WorldDiagnostics.Capture(_host.World, collect: false);
        Assert.Equal(new EffectPoolCount("Splash", 0, 3), Assert.Single(done.Pools));
        Assert.Equal(0, done.LiveParticles);

        // A pool whose holder is destroyed leaves the list with its copies.
        pool.Root.Destroy();
        _host.Step();
        var gone = WorldDiagnostics.Capture(_host.World, collect: false);
        Assert.Empty(gone.Pools);
        Assert.Equal(0, gone.Effects);
    }

    [Fact]
    public void The_line_names_every_counter_and_each_handler_class()
    {
        _host.World.CreateObject("one").AddComponent<Owner>();
        _host.World.Tweens.DelayedCall(5f, static () => { });
        // Handler counts are handed in by the caller and added up: 3 + 12 = 15.
        var line = WorldDiagnostics.Capture(_host.World, [new("StorageEvent", 3), new("ZombieHitEvent", 12)]).Format();
        // The memory figure changes from run to run, so only the text on either side of it is
        // fixed.
        Assert.StartsWith("objects 1, components 1, tweens 1, routines 0, handlers 15 (StorageEvent 3, ZombieHitEvent 12), effects 0 with 0 particles, memory ", line);
        Assert.EndsWith(" MB", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_full_collection_gives_back_what_a_dropped_scene_held()
    {
        var first = WorldDiagnostics.Capture(_host.World);
        var big = AddBallast(_host.World);
        var holding = WorldDiagnostics.Capture(_host.World);
        // 7 << 20 is 7 MiB against a ballast of 8, which leaves 1 MiB for whatever else changes on
        // the heap between the snapshots.
        Assert.True(holding.ManagedBytes - first.ManagedBytes > 7 << 20, $"{first.ManagedBytes} then {holding.ManagedBytes}");
        big.Destroy();
        // Destroy only marks the object; the world lets go of it at the end of this step, and
        // until then the ballast cannot be collected.
        _host.Step();
        var after = WorldDiagnostics.Capture(_host.World);
        Assert.True(holding.ManagedBytes - after.ManagedBytes > 7 << 20, $"{holding.ManagedBytes} then {after.ManagedBytes}");
    }

    /// <summary>Ways an object leaves the scene; each returns what the caller would still hold a weak handle on.</summary>
    public static TheoryData<string, Func<World, SceneObject[]>> Departures => new()
    {
        { "destroyed by the caller", w => [w.CreateObject("alone")] },
        { "a child going with its parent", w =>
            {
                var parent = w.CreateObject("parent");
                return [parent, w.CreateObject("child", parent.Transform)];
            }
        },
        { "destroyed by a hook of an object leaving in the same frame", w =>
            {
                var follower = w.CreateObject("follower");
                var leader = w.CreateObject("leader");
                leader.AddComponent(new TakesAlong { Other = follower });
                return [leader, follower];
            }
        },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void The_world_lets_go_of_every_destroyed_object_whatever_is_destroyed_after_it(string how, Func<World, SceneObject[]> build)
    {
        // A long run destroys thousands of objects; the scene must not keep any of them once they have left, and a
        // later destruction must not walk the earlier ones again.
        var gone = DestroyOutOfLine(_host, build);
        _host.World.CreateObject("later").Destroy();
        _host.Step();
        DestroyOutOfLine(_host, static w => [w.CreateObject("much later")]);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var i = 0; i < gone.Length; i++) Assert.False(gone[i].IsAlive, $"{how}: destroyed object {i} is still held");
        Assert.Empty(_host.World.Roots);
    }

    // Out of line, so no hidden local of the test method holds the objects it destroys.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference[] DestroyOutOfLine(HeadlessHost host, Func<World, SceneObject[]> build)
    {
        var objects = build(host.World);
        host.Step();
        objects[0].Destroy();
        host.Step();
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        return objects.Select(o => new WeakReference(o)).ToArray();
    }

    // Built out of line, so no hidden local of the test method keeps the component alive after it is destroyed.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static SceneObject AddBallast(World world)
    {
        var big = world.CreateObject("big");
        big.AddComponent(new Owner { Ballast = new byte[8 << 20] });
        return big;
    }

    /// <summary>
    /// Hands back the same wait each time it is resumed, so the routine never ends by itself and
    /// only its owner's destruction can remove it.
    /// </summary>
    private static IEnumerator<RoutineWait> Wait(RoutineWait wait)
    {
        while (true) yield return wait;
    }

    private sealed class Killer : Component
    {
        /// <summary>
        /// Null until a test sets it, and the hook does nothing while it is.
        /// </summary>
        public SceneObject? Victim;

        protected internal override void OnAfterFrame() => Victim?.Destroy();
    }

    private sealed class TakesAlong : Component
    {
        public SceneObject? Other;

        protected internal override void OnDestroyed() => Other?.Destroy();
    }

    private sealed class Owner : Component
    {
        /// <summary>
        /// Stays null except in the memory test, where it gives the component a size large enough
        /// to measure.
        /// </summary>
        public byte[]? Ballast;
    }
}
