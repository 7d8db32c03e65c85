/*
 * Pins down when the engine calls a component's hooks as its object is created, switched off and
 * on, disabled or destroyed, and how templates build objects. A test creates objects in the world
 * of a fresh headless host, attaches recorders that write "id.hook" strings to one shared journal,
 * steps the host and compares the journal with the expected order. The journal is cleared between
 * phases where an assertion should see only the hooks of the last one. Two small components at the
 * end supply a hook that adds an object during a frame and a hook that throws.
 */
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Scene;

public class ComponentLifecycleTests : ProcessStateTest
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the journal starts empty and
    /// no entries carry over.
    /// </summary>
    private readonly List<string> _journal = new();

    private World World => _host.World;

    public ComponentLifecycleTests()
    {
        // A field initialiser would run before the base constructor; in this body the host is
        // created after it.
        _host = new HeadlessHost();
    }

    [Fact]
    public void Hooks_run_created_inside_the_call_then_first_frame_next_frame_then_frame_and_after()
    {
        var obj = World.CreateObject("a");
        obj.AddComponent(new Recorder { Journal = _journal });
        Assert.Equal(new[] { "r.created", "r.enabled" }, _journal);

        _host.Step();
        _host.Step();

        // The first step gives first, frame and after; the second gives only frame and after. With
        // the two entries from the add that makes seven.
        Assert.Equal(new[] { "r.created", "r.enabled", "r.first", "r.frame", "r.after", "r.frame", "r.after" }, _journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_at_its_first_activation()
    {
        var parent = World.CreateObject("parent", active: false);
        var child = World.CreateObject("child", parent.Transform);
        child.AddComponent(new Recorder { Journal = _journal });
        _host.Step();
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);

        // The child's own flag was on throughout, so switching the parent on is enough, and both
        // hooks run inside this call, before another step.
        parent.SetActive(true);
        Assert.Equal(new[] { "r.created", "r.enabled" }, _journal);
        _host.Step();
        Assert.Contains("r.first", _journal);
    }

    [Fact]
    public void Deactivating_stops_per_frame_hooks_and_reactivating_resumes_them_without_a_second_creation()
    {
        var obj = World.CreateObject("a");
        obj.AddComponent(new Recorder { Journal = _journal });
        _host.Step();
        obj.SetActive(false);
        // Clearing after the switch-off drops whatever that call wrote, so the empty journal below
        // speaks for the three frames alone.
        _journal.Clear();
        _host.Step(3);
        Assert.Empty(_journal);

        obj.SetActive(true);
        _host.Step();
        // Neither "r.created" nor "r.first" comes back: a component that has already had them gets
        // only the enabled hook and its per-frame hooks.
        Assert.Equal(new[] { "r.enabled", "r.frame", "r.after" }, _journal);
    }

    [Fact]
    public void Disabling_the_component_stops_its_hooks_but_not_its_object()
    {
        var obj = World.CreateObject("a");
        var recorder = obj.AddComponent(new Recorder { Journal = _journal });
        _host.Step();
        // Cleared before the disabling this time, because "r.disabled" is the one entry the test
        // expects.
        _journal.Clear();
        recorder.Enabled = false;
        _host.Step();
        Assert.Equal(new[] { "r.disabled" }, _journal);
        Assert.True(obj.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_included()
    {
        var parent = World.CreateObject("parent");
        var child = World.CreateObject("child", parent.Transform);
        parent.AddComponent(new Recorder { Journal = _journal, Id = "p" });
        child.AddComponent(new Recorder { Journal = _journal, Id = "c" });
        _host.Step();
        _journal.Clear();

        parent.Destroy();
        Assert.True(child.IsDestroyed);
        // Destroy marks the whole subtree at once, but the destroyed hooks wait for the next step.
        Assert.DoesNotContain("p.destroyed", _journal);

        _host.Step();
        // The child's hook comes before its parent's. The filter leaves open which other hooks run
        // in that last frame.
        Assert.Equal(new[] { "c.destroyed", "p.destroyed" }, _journal.Where(j => j.EndsWith(".destroyed")));
        Assert.DoesNotContain(parent, World.Roots);
        Assert.Equal(0, World.ComponentCount);
    }

    [Fact]
    public void A_destroyed_child_leaves_its_living_parent_and_is_never_live_or_hooked_again()
    {
        var parent = World.CreateObject("parent");
        var child = World.CreateObject("child", parent.Transform);
        var sibling = World.CreateObject("sibling", parent.Transform);
        var recorder = child.AddComponent(new Recorder { Journal = _journal, Id = "c" });
        _host.Step();

        child.Destroy();
        // This step completes the destruction; the clear after it removes the entries it caused,
        // so later ones could only come from the stale reference.
        _host.Step();
        _journal.Clear();
        // A caller still holding the component can do nothing to it that reaches a hook.
        recorder.Enabled = false;
        recorder.Enabled = true;
        _host.Step();

        Assert.False(recorder.IsLive);
        Assert.Empty(_journal);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Same(sibling.Transform, parent.Transform.GetChild(0));
        Assert.Equal(new[] { parent }, World.Roots);
    }

    /// <summary>Ways a fresh component stops being live before its first frame comes.</summary>
    public static TheoryData<string, Action<SceneObject, Component>, Action<SceneObject, Component>> OffBeforeTheFirstFrame => new()
    {
        { "its object switched off", (o, _) => o.SetActive(false), (o, _) => o.SetActive(true) },
        { "the component disabled", (_, c) => c.Enabled = false, (_, c) => c.Enabled = true },
    };

    [Theory]
    [MemberData(nameof(OffBeforeTheFirstFrame))]
    public void A_component_off_when_its_first_frame_comes_gets_that_hook_once_it_is_on_again(
        string how, Action<SceneObject, Component> off, Action<SceneObject, Component> on)
    {
        var obj = World.CreateObject("a");
        var recorder = obj.AddComponent(new Recorder { Journal = _journal });
        off(obj, recorder);
        // Three frames pass while the component is off, so a first-frame hook that was merely
        // queued for the next frame would have been lost or run by now.
        _host.Step(3);
        Assert.DoesNotContain("r.first", _journal);

        _journal.Clear();
        on(obj, recorder);
        _host.Step(2);

        // Compared through Assert.True so that a failure names the case and prints the whole
        // journal. Switching on gives "r.enabled", the first step three entries and the second
        // step two.
        Assert.True(new[] { "r.enabled", "r.first", "r.frame", "r.after", "r.frame", "r.after" }.SequenceEqual(_journal), $"{how}: {string.Join(", ", _journal)}");
    }

    [Fact]
    public void A_component_added_during_a_frame_gets_its_first_frame_hook_at_the_start_of_the_next_one()
    {
        var spawner = World.CreateObject("spawner");
        spawner.AddComponent(new SpawnOnFirstFrame { Journal = _journal });
        _host.Step();
        // The spawner writes nothing itself. Its first-frame hook adds the recorder, which is
        // created and enabled inside that call but gets no per-frame hook in the same frame.
        Assert.Equal(new[] { "spawned.created", "spawned.enabled" }, _journal);
        _host.Step();
        Assert.Equal(new[] { "spawned.created", "spawned.enabled", "spawned.first", "spawned.frame", "spawned.after" }, _journal);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var lines = Scrapline.Engine.Logging.Log.Capture();
        // Hooks run in creation order, so "bad" must be created first: only then does the
        // recorder's "r.frame" show that the loop carried on past the exception.
        World.CreateObject("bad").AddComponent<Throws>();
        World.CreateObject("good").AddComponent(new Recorder { Journal = _journal });
        _host.Step();
        Assert.Contains("r.frame", _journal);
        Assert.Contains(lines, l => l.Level == Scrapline.Engine.Logging.LogLevel.Error && l.Text.Contains("Throws on 'bad'"));
    }

    [Fact]
    public void Templates_expose_their_data_without_building_and_build_under_a_parent_keeping_the_world_position()
    {
        var built = 0;
        var template = new ObjectTemplate("crate", root => { built++; root.AddComponent(new Recorder { Journal = _journal }); }, data: "payload");
        Assert.Equal("payload", template.GetData<string>());
        Assert.Equal(0, built);

        var parent = World.CreateObject("holder");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        // The position is in world space. Under a parent at x = 10 the local position has to
        // become (-9, 2, 3); taken as local, it would land at (11, 2, 3).
        var obj = template.Instantiate(World, parent.Transform, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        Assert.Equal(1, built);
        Assert.Equal(parent.Transform, obj.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Equal(new[] { "r.created", "r.enabled" }, _journal);
    }

    [Fact]
    public void Asking_a_template_for_data_it_does_not_hold_names_the_template()
    {
        var template = new ObjectTemplate("crate", _ => { });
        var error = Assert.Throws<InvalidOperationException>(() => template.GetData<string>());
        Assert.Contains("crate", error.Message);
    }

    private sealed class SpawnOnFirstFrame : Component
    {
        public required List<string> Journal { get; init; }

        protected internal override void OnFirstFrame() =>
            World.CreateObject("spawned").AddComponent(new Recorder { Journal = Journal, Id = "spawned" });
    }

    /// <summary>
    /// The class name is part of the log text the failing-hook test looks for, so renaming it means
    /// changing that assertion too.
    /// </summary>
    private sealed class Throws : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
