/*
 * Checks how trigger contacts begin and end by stepping a small physics scene and comparing what
 * listeners heard with an exact list of lines. Most tests place colliders through the Listen and
 * Trigger helpers, which hang a ContactLog on each object, and all those logs write into one
 * journal. Each line starts with the frame number, so an assertion covers the frame, the order and
 * the number of calls at once. Contacts change only when the host steps, so a test sets up, steps,
 * often clears the journal, makes its change and steps again. One randomized test instead compares
 * the open contacts with a brute-force overlap test of the shapes.
 */
using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Physics;

public class ContactTests : ProcessStateTest
{
    private readonly PhysicsScene _scene;
    /// <summary>
    /// Shared by the logs of one test, so its order is the order of calls across objects. xUnit
    /// builds a new instance of the class per test case, so it starts empty each time.
    /// </summary>
    private readonly List<string> _journal = new();

    public ContactTests()
    {
        // C# runs field initializers before the base constructor and this body after it, so the
        // scene is created only once the ProcessStateTest constructor has finished.
        _scene = new PhysicsScene();
    }

    /// <summary>Moves its object by a fixed step in each per-frame hook, i.e. before contacts are checked.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Step { get; set; }

        protected internal override void OnFrame() => Transform.LocalPosition += Step;
    }

    /// <summary>
    /// Destroys its object from the after-frame hook, which lets a test remove a collider in a
    /// frame whose contact check has already run.
    /// </summary>
    private sealed class DestroyAfterFrame : Component
    {
        /// <summary>
        /// Off at first, so that a test can open a contact in one step and have the object
        /// destroyed in a later one.
        /// </summary>
        public bool Armed { get; set; }

        protected internal override void OnAfterFrame()
        {
            if (Armed) SceneObject.Destroy();
        }
    }

    /// <summary>
    /// Fails on begin and on end alike, so one contact that opens and closes gives two failures to
    /// count.
    /// </summary>
    private sealed class Throws : Component, ITriggerListener
    {
        public void OnTriggerBegin(Collider own, Collider other) => throw new InvalidOperationException("boom");

        public void OnTriggerEnd(Collider own, Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Puts the log on the collider's object, not on the collider, so one log hears for every
    /// collider of that object. Returns the same collider in its own type, so calls can be nested
    /// around a scene factory call.
    /// </summary>
    private T Listen<T>(T collider) where T : Collider
    {
        collider.SceneObject.AddComponent(new ContactLog { Journal = _journal });
        return collider;
    }

    /// <summary>
    /// With the default radius of 0.5, a trigger touches a default box, 0.5 from centre to face,
    /// while their centres are less than 1 apart along an axis.
    /// </summary>
    private SphereCollider Trigger(Vector3 position, string name = "trigger", float radius = 0.5f)
    {
        var trigger = Listen(_scene.Sphere(position, radius, name: name));
        trigger.IsTrigger = true;
        return trigger;
    }

    [Fact]
    public void A_trigger_moving_through_a_solid_begins_once_and_ends_once_and_both_sides_hear_it()
    {
        Listen(_scene.Box(Vector3.Zero, name: "crate"));
        // The mover acts before each check, so frame 1 already sees -2.2. Contact needs a distance
        // under 1, which holds at -0.2 in frame 3 and 0.8 in frame 4; frame 4 must add no line,
        // and 1.8 in frame 5 ends it. The crate is created first and so hears first.
        var trigger = Trigger(new Vector3(-3.2f, 0, 0));
        trigger.SceneObject.AddComponent(new Mover { Step = Vector3.UnitX });

        _scene.Host.Step(6);

        // Centre at -2.2, -1.2, -0.2 (touching), 0.8 (touching), 1.8, 2.8.
        Assert.Equal(new[]
        {
            "3: crate begins trigger", "3: trigger begins crate",
            "5: crate ends trigger", "5: trigger ends crate",
        }, _journal);
    }

    /// <summary>Keeps the open contacts its object hears, as unordered pairs of object names.</summary>
    private sealed class OpenContacts : Component, ITriggerListener
    {
        /// <summary>
        /// One set is shared by all the objects in the crowd. Both sides report each contact, so
        /// the second Add or Remove of a pair changes nothing.
        /// </summary>
        public HashSet<(string, string)> Pairs { get; set; } = null!;

        /// <summary>
        /// Puts the ordinally smaller name first, so "slab 0" meeting "ball 2" gives ("ball 2",
        /// "slab 0") from either side. This needs unique names, which the index at the end of each
        /// name provides.
        /// </summary>
        private static (string, string) Key(Collider a, Collider b) =>
            string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name) < 0 ? (a.SceneObject.Name, b.SceneObject.Name) : (b.SceneObject.Name, a.SceneObject.Name);

        public void OnTriggerBegin(Collider own, Collider other) => Pairs.Add(Key(own, other));

        public void OnTriggerEnd(Collider own, Collider other) => Pairs.Remove(Key(own, other));
    }

    /// <summary>
    /// The quick tests a contact check makes before the exact one (bounding spheres, then boxes) only pick pairs: over
    /// random crowds of turned, long and flat shapes moving about or reshaped in place (and most of them standing
    /// still from one check to the next, whose pairs are not tested again), the open contacts must be exactly the
    /// pairs of a trigger and another collider whose shapes overlap.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_open_contacts_are_exactly_the_overlapping_pairs_with_a_trigger(int seed)
    {
        // A fixed seed makes a failing run repeatable. Every draw advances the same sequence, so
        // adding, removing or reordering one changes the whole crowd and its motion.
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var pairs = new HashSet<(string, string)>();
        var colliders = new List<Collider>();
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector3(R(-8, 8), R(-1, 1), R(-8, 8));
            Collider c = (i % 4) switch
            {
                // Long, flat boxes: a bounding sphere far bigger than the box.
                0 => _scene.Box(at, new Vector3(R(4, 16), R(0.05f, 0.5f), R(0.05f, 0.6f)), name: "slab " + i),
                1 => _scene.Box(at, new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2)), name: "box " + i),
                2 => _scene.Sphere(at, R(0.1f, 1.2f), name: "ball " + i),
                _ => _scene.Capsule(at, R(0.1f, 0.6f), R(0.5f, 4), name: "body " + i),
            };
            c.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(0, 6), R(0, 6), R(0, 6));
            // About one collider in three becomes a trigger, so the crowd holds trigger pairs,
            // mixed pairs and solid pairs, the last of which must never show up.
            c.IsTrigger = random.Next(3) == 0;
            c.SceneObject.AddComponent(new OpenContacts { Pairs = pairs });
            colliders.Add(c);
        }

        var touching = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            foreach (var c in colliders)
            {
                // A collider skips both the move and the turn with a chance of 2/3 × 5/6 = 5/9, so
                // on average more than half keep their pose from one check to the next.
                if (random.Next(3) == 0) c.Transform.LocalPosition += new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1));
                if (random.Next(6) == 0) c.Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(R(-1, 1), R(-1, 1), 0);
                // Reshaped in place: in or out of touch without a move.
                if (random.Next(8) == 0 && c is SphereCollider ball) ball.Radius *= R(0.3f, 1.8f);
                if (random.Next(8) == 0 && c is BoxCollider box) box.Size *= R(0.3f, 1.8f);
            }
            // The step must come before the expected set is built: the check and the brute-force
            // loop then read the same poses and sizes.
            _scene.Host.Step();

            var expected = new HashSet<(string, string)>();
            foreach (var a in colliders)
            {
                // Only triggers lead a pair, which leaves out two solids. The inner loop visits
                // every collider, so two triggers are found twice, and the ordered names merge
                // them into one entry.
                if (!a.IsTrigger) continue;
                foreach (var b in colliders)
                {
                    if (ReferenceEquals(a, b) || !ShapeMath.Overlap(a.Shape, b.Shape)) continue;
                    var (x, y) = (a.SceneObject.Name, b.SceneObject.Name);
                    expected.Add(string.CompareOrdinal(x, y) < 0 ? (x, y) : (y, x));
                }
            }
            // A HashSet has no promised order, so both sides are sorted before they are compared.
            Assert.Equal(expected.OrderBy(p => p).ToList(), pairs.OrderBy(p => p).ToList());
            touching += expected.Count;
        }
        // Guards against a run that passes because nothing touched. A lasting contact counts once
        // per frame, so over 30 frames this asks for a little more than three open pairs on
        // average.
        Assert.True(touching > 100, $"only {touching} contacts over the run");
    }

    [Fact]
    public void Two_triggers_make_one_contact_and_two_solids_make_none()
    {
        Trigger(Vector3.Zero, "a");
        Trigger(new Vector3(0.5f, 0, 0), "b");
        // As far apart as the two triggers, 0.5, so these boxes overlap too and only their being
        // solid keeps them silent.
        Listen(_scene.Box(new Vector3(10, 0, 0), name: "solid 1"));
        Listen(_scene.Box(new Vector3(10.5f, 0, 0), name: "solid 2"));

        _scene.Host.Step(3);

        Assert.Equal(new[] { "1: a begins b", "1: b begins a" }, _journal);
        // Both sides heard the begin, yet the pair counts as one contact.
        Assert.Equal(1, _scene.Physics.ContactCount);
    }

    // Still colliders keep what the last check read of them. Two colliders placed the same way carry the same shape
    // stamp, so when one leaves the check and the next moves up into its place, only who it is tells them apart.
    [Theory]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    public void A_still_collider_that_moves_up_into_a_place_left_free_is_read_as_itself(string how)
    {
        Trigger(Vector3.Zero);
        var near = Listen(_scene.Box(new Vector3(0.5f, 0, 0), name: "near"));
        // Created right after "near", so it is the one that moves up when "near" leaves. At 10 it
        // is far out of the trigger's reach, and any begin for it would come from data kept for
        // "near".
        Listen(_scene.Box(new Vector3(10, 0, 0), name: "far"));
        // The second step checks a scene in which nothing has moved, so the kept readings are in
        // play before "near" goes.
        _scene.Host.Step(2);

        if (how == "switched off") near.Enabled = false;
        else near.SceneObject.Destroy();
        _scene.Host.Step(3);

        Assert.DoesNotContain(_journal, line => line.Contains("begins far", StringComparison.Ordinal));
        Assert.Equal(0, _scene.Physics.ContactCount);
    }

    [Fact]
    public void Colliders_on_one_object_never_touch_each_other_but_a_child_touches_its_parent()
    {
        var body = Listen(_scene.Box(Vector3.Zero, name: "car"));
        // The car now has a solid box and a trigger sphere in the same place. They overlap, so a
        // contact between them would show as "car begins car".
        body.SceneObject.AddComponent<SphereCollider>().IsTrigger = true;
        var bumper = Listen(_scene.Box(Vector3.Zero, name: "bumper"));
        bumper.Transform.SetParent(body.Transform, keepWorldPose: false);

        _scene.Host.Step();

        // The car's trigger meets its child's solid box; the car's own box and the bumper are both solid.
        Assert.Equal(new[] { "1: car begins bumper", "1: bumper begins car" }, _journal);
    }

    [Fact]
    public void Ends_are_heard_before_begins_when_a_trigger_jumps_from_one_solid_to_another()
    {
        Listen(_scene.Box(new Vector3(0, 0, 0), name: "first"));
        Listen(_scene.Box(new Vector3(5, 0, 0), name: "second"));
        var trigger = Trigger(Vector3.Zero);
        _scene.Host.Step();
        // Drops the begin with "first" from frame 1; the frame count goes on, so the next lines
        // start with 2.
        _journal.Clear();

        // The solids are 5 apart and the trigger reaches only 1, so a single check has both an end
        // and a begin to report.
        trigger.Transform.LocalPosition = new Vector3(5, 0, 0);
        _scene.Host.Step();

        Assert.Equal(new[]
        {
            "2: first ends trigger", "2: trigger ends first",
            "2: second begins trigger", "2: trigger begins second",
        }, _journal);
    }

    /// <summary>The ways game code takes a side out of a contact.</summary>
    public static TheoryData<string> Ends => new()
    {
        "disable the trigger", "disable the other", "deactivate the trigger", "deactivate the other's parent",
        "turn the trigger solid", "destroy the other", "destroy the trigger's parent",
    };

    /// <summary>
    /// Each case must match a string in Ends. An unknown string changes nothing, so the contact
    /// stays open and the test fails for want of its end lines. The two parent cases need both
    /// colliders to have been given a parent.
    /// </summary>
    private void End(string how, Collider trigger, Collider other)
    {
        switch (how)
        {
            case "disable the trigger": trigger.Enabled = false; break;
            case "disable the other": other.Enabled = false; break;
            case "deactivate the trigger": trigger.SceneObject.SetActive(false); break;
            case "deactivate the other's parent": other.Transform.Parent!.SceneObject.SetActive(false); break;
            case "turn the trigger solid": trigger.IsTrigger = false; break;
            case "destroy the other": other.SceneObject.Destroy(); break;
            case "destroy the trigger's parent": trigger.Transform.Parent!.SceneObject.Destroy(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Ends))]
    public void Taking_either_side_out_ends_the_contact_at_the_next_check_and_both_sides_hear_it(string how)
    {
        // The holders carry no collider or log; they exist so that a side can be taken out through
        // its parent.
        var triggerParent = _scene.Object("trigger holder", Vector3.Zero);
        var otherParent = _scene.Object("zombie holder", Vector3.Zero);
        var trigger = Trigger(Vector3.Zero);
        trigger.Transform.SetParent(triggerParent.Transform);
        var other = Listen(_scene.Capsule(Vector3.Zero, name: "zombie"));
        other.Transform.SetParent(otherParent.Transform);
        _scene.Host.Step();
        _journal.Clear();

        End(how, trigger, other);
        _scene.Host.Step();
        // A further step shows that the end is heard once: a repeat would add lines starting with
        // 3.
        _scene.Host.Step();

        var ends = _journal.Where(l => l.Contains(" ends ")).ToArray();
        Assert.Equal(new[] { "2: trigger ends zombie", "2: zombie ends trigger" }, ends);
        Assert.DoesNotContain(_journal, l => l.Contains(" begins "));
        Assert.Equal(0, _scene.Physics.ContactCount);
        // Whoever is destroyed hears the end while it still has its components.
        var destroyed = _journal.FindIndex(l => l.EndsWith(" destroyed"));
        // FindIndex gives -1 in the five cases that destroy nothing, and the check is skipped.
        // Otherwise ends[1] is the later of the two end lines, so the destroyed hook must come
        // after both.
        if (destroyed >= 0) Assert.True(destroyed > _journal.IndexOf(ends[1]), string.Join(" | ", _journal));
    }

    [Fact]
    public void Switching_a_side_back_on_while_still_overlapping_begins_a_new_contact()
    {
        var trigger = Trigger(Vector3.Zero);
        Listen(_scene.Box(Vector3.Zero, name: "crate"));
        _scene.Host.Step();
        trigger.Enabled = false;
        // This step, with the trigger off, closes the contact. The next one finds the pair
        // overlapping as before and opens a new contact, though nothing has moved.
        _scene.Host.Step();
        trigger.Enabled = true;
        _scene.Host.Step();

        // The side that joined physics first hears first.
        Assert.Equal(new[]
        {
            "1: trigger begins crate", "1: crate begins trigger",
            "2: trigger ends crate", "2: crate ends trigger",
            "3: trigger begins crate", "3: crate begins trigger",
        }, _journal);
    }

    [Fact]
    public void An_object_destroyed_after_the_check_still_hears_the_end_before_its_destroyed_hook()
    {
        Trigger(Vector3.Zero);
        var zombie = Listen(_scene.Capsule(Vector3.Zero, name: "zombie"));
        var fuse = zombie.SceneObject.AddComponent<DestroyAfterFrame>();
        _scene.Host.Step();
        _journal.Clear();

        // Armed only once the contact is open. The hook then fires within frame 2, and the end
        // must carry that same frame number instead of waiting for the next check.
        fuse.Armed = true;
        _scene.Host.Step();

        Assert.Equal(new[] { "2: trigger ends zombie", "2: zombie ends trigger", "2: zombie destroyed" }, _journal);
        Assert.Equal(0, _scene.Physics.ContactCount);
        // The trigger is the one collider left, so the destroyed zombie is gone from physics as
        // well as from the contacts.
        Assert.Equal(1, _scene.Physics.ColliderCount);
    }

    [Fact]
    public void A_disabled_listener_still_hears_so_that_every_begin_has_its_end()
    {
        var trigger = Trigger(Vector3.Zero);
        // Switches off the log component, not the collider, so the contact itself still forms. The
        // crate has no log, which leaves only the trigger's lines in the journal.
        trigger.SceneObject.GetComponent<ContactLog>()!.Enabled = false;
        _scene.Box(Vector3.Zero, name: "crate");
        _scene.Host.Step();
        trigger.SceneObject.SetActive(false);
        _scene.Host.Step();

        Assert.Equal(new[] { "1: trigger begins crate", "2: trigger ends crate" }, _journal);
    }

    [Fact]
    public void A_side_switched_off_by_an_earlier_listener_in_the_same_check_never_begins()
    {
        // The car's trigger kills the zombie (switching its collider off) before the weapon's range would hear it.
        var zombie = Listen(_scene.Capsule(new Vector3(0, 0, 0), name: "zombie"));
        var car = _scene.Sphere(Vector3.Zero, name: "car");
        car.IsTrigger = true;
        car.SceneObject.AddComponent(new ContactLog
        {
            Journal = _journal,
            OnBegin = (_, other) =>
        {
            // Runs while the check is still handing out begins. The zombie has already heard the
            // car by then, so that contact stands and gets its end in frame 2.
            if (other == zombie) other.Enabled = false;
        },
        });
        // Radius 3 covers both the car and the zombie. It is created last, and its contact with
        // the zombie comes up after the car's listener has switched the zombie off, so no line
        // joins those two.
        Trigger(Vector3.Zero, "weapon range", radius: 3);

        _scene.Host.Step(3);

        Assert.Equal(new[]
        {
            "1: zombie begins car", "1: car begins zombie",
            "1: car begins weapon range", "1: weapon range begins car",
            "2: zombie ends car", "2: car ends zombie",
        }, _journal);
        Assert.False(zombie.IsLive);
    }

    [Fact]
    public void A_collider_created_by_a_listener_is_checked_from_the_next_frame()
    {
        var spawned = false;
        var trigger = _scene.Sphere(Vector3.Zero, name: "spawner");
        trigger.IsTrigger = true;
        trigger.SceneObject.AddComponent(new ContactLog
        {
            Journal = _journal,
            OnBegin = (_, _) =>
            {
                // The spawned trigger touches the spawner in frame 2, which calls this again;
                // without the flag each such begin would create one more trigger.
                if (spawned) return;
                spawned = true;
                // Trigger adds a log of its own, so the new collider's begins are in the journal
                // too. The crate has none and stays silent.
                Trigger(Vector3.Zero, "spawned");
            },
        });
        _scene.Box(Vector3.Zero, name: "crate");

        _scene.Host.Step(2);

        Assert.Equal(new[]
        {
            "1: spawner begins crate",
            "2: spawner begins spawned", "2: spawned begins spawner", "2: spawned begins crate",
        }, _journal);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_other_listeners_still_hear_the_contact()
    {
        var lines = Log.Capture();
        var trigger = _scene.Sphere(Vector3.Zero, name: "trigger");
        trigger.IsTrigger = true;
        // Added ahead of the log on the same object, so the test covers a failure next to another
        // listener on that object as well as one on the other side.
        trigger.SceneObject.AddComponent<Throws>();
        trigger.SceneObject.AddComponent(new ContactLog { Journal = _journal });
        Listen(_scene.Box(Vector3.Zero, name: "crate"));

        _scene.Host.Step(2);
        trigger.Transform.LocalPosition = new Vector3(9, 0, 0);
        _scene.Host.Step();

        Assert.Equal(new[]
        {
            "1: trigger begins crate", "1: crate begins trigger",
            "3: trigger ends crate", "3: crate ends trigger",
        }, _journal);
        // One error for the begin in frame 1 and one for the end in frame 3. Frame 2 changes
        // nothing, so it adds neither an error nor a journal line.
        Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("Throws on 'trigger' failed in a trigger contact with 'crate'")));
    }
}
