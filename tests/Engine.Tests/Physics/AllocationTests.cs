/*
 * Measures the managed memory taken by physics frames and queries, which must be none after a
 * warm-up. BuildCrowd fills the scene with colliders and swinging triggers; Swing moves a trigger
 * as frames pass, and Relay adds the contacts it is told of to a shared Counter. The tests warm
 * up, measure through Allocations, then check that enough contacts or hits occurred, since an idle
 * scene would allocate nothing and prove nothing. The last test measures a single frame instead,
 * with and without room reserved.
 */
using System.Numerics;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Physics;

/// <summary>Queries and the contact check run every frame, so once warmed up they must not allocate.</summary>
public class AllocationTests : ProcessStateTest
{
    private readonly PhysicsScene _scene;

    public AllocationTests()
    {
        _scene = new PhysicsScene();
    }

    /// <summary>
    /// A class, not a struct, so that the relays of many triggers add to the same totals.
    /// </summary>
    private sealed class Counter
    {
        public int Begins;
        public int Ends;
    }

    /// <summary>Swings its object back and forth along X, so its contacts keep beginning and ending.</summary>
    private sealed class Swing : Component
    {
        public float Phase;
        public Vector3 Home;

        /// <summary>
        /// The place is worked out from Home and the frame number, not from the last position, so
        /// it can't drift. At 0.2 radians a frame a full swing takes about 31 frames and reaches 3
        /// units to either side.
        /// </summary>
        protected internal override void OnFrame() =>
            Transform.LocalPosition = Home + new Vector3(MathF.Sin(Phase + World.Clock.FrameCount * 0.2f) * 3, 0, 0);
    }

    /// <summary>A few hundred colliders of every shape, spread over a 20 × 20 area, with swinging triggers among them.</summary>
    private Counter BuildCrowd()
    {
        var counter = new Counter();
        _scene.Plane(new Vector3(0, -1, 0), layer: 1);
        for (var i = 0; i < 240; i++)
        {
            // Sixteen per row, 1.3 apart; the integer division i / 16 gives the row. So i = 17
            // stands at x = -8.7, z = -8.7.
            var position = new Vector3(i % 16 * 1.3f - 10, 0, i / 16 * 1.3f - 10);
            Collider collider = (i % 3) switch
            {
                0 => _scene.Box(position, new Vector3(0.8f)),
                1 => _scene.Sphere(position, 0.4f),
                _ => _scene.Capsule(position, 0.3f, 1.2f),
            };
            collider.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0);
            // Spreads the crowd over layers 0 to 3, which the ray test queries in turn by mask.
            collider.SceneObject.Layer = i % 4;
        }
        for (var i = 0; i < 40; i++)
        {
            var trigger = _scene.Sphere(new Vector3(i % 8 * 2.5f - 10, 0, i / 8 * 4f - 10), 0.6f, name: "trigger " + i);
            trigger.IsTrigger = true;
            // Phases differ from trigger to trigger, so contacts begin and end spread over the
            // frames. Home must be the trigger's own place, or it would swing around the origin.
            trigger.SceneObject.AddComponent(new Swing { Phase = i, Home = trigger.Transform.LocalPosition });
            trigger.SceneObject.AddComponent(new Relay { Target = counter });
        }
        return counter;
    }

    private sealed class Relay : Component, ITriggerListener
    {
        public required Counter Target { get; init; }

        public void OnTriggerBegin(Collider own, Collider other) => Target.Begins++;

        public void OnTriggerEnd(Collider own, Collider other) => Target.Ends++;
    }

    [Fact]
    public void Frames_of_moving_triggers_beginning_and_ending_contacts_allocate_nothing()
    {
        var counter = BuildCrowd();
        // Almost four full swings, so the contact tables have met their usual load before
        // measuring.
        _scene.Host.Step(120);
        var begins = 0;
        var ends = 0;

        var allocated = Allocations.Measure(() =>
        {
            // Read inside the measured action, so the differences below cover its latest run even
            // if it is called more than once.
            begins = counter.Begins;
            ends = counter.Ends;
            _scene.Host.Step(240);
        });

        Assert.True(counter.Begins - begins > 100 && counter.Ends - ends > 100, $"too few contacts to prove anything: {counter.Begins - begins} begins");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Ray_casts_and_sphere_queries_allocate_nothing()
    {
        BuildCrowd();
        var buffer = new Collider[30];
        var hits = 0;
        var found = 0;
        void Queries()
        {
            for (var i = 0; i < 500; i++)
            {
                var angle = i * 0.37f;
                // Starts on a circle of radius 15 at height 3 and aims inward, sinking 0.2 per
                // unit, so it reaches the crowd's height of 0 right at the centre.
                var ray = new Ray(new Vector3(MathF.Cos(angle) * 15, 3, MathF.Sin(angle) * 15), new Vector3(-MathF.Cos(angle), -0.2f, -MathF.Sin(angle)));
                if (_scene.Physics.Raycast(ray, out var hit, float.PositiveInfinity, PhysicsWorld.MaskOf(i % 4))) hits += hit.SceneObject.Layer == i % 4 ? 1 : 0;
                var center = new Vector3(i % 20 - 10, 0, i / 25 - 10);
                if (_scene.Physics.CheckSphere(center, 0.5f, PhysicsWorld.AllLayers, includeTriggers: false)) hits++;
                found += _scene.Physics.OverlapSphere(center, 2f, buffer, PhysicsWorld.MaskOf(1) | PhysicsWorld.MaskOf(2));
            }
        }
        Queries();

        var allocated = Allocations.Measure(() =>
        {
            hits = 0;
            found = 0;
            Queries();
        });

        // The rays add at most 500 hits, and so do the sphere checks, so more than 500 means that
        // both kinds have hit.
        Assert.True(hits > 500 && found > 500, $"too few hits to prove anything: {hits} hits, {found} found");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A crowd that opens more contacts at once than the world has held before grows its contact tables in that
    /// frame; with the room reserved beforehand it costs that frame nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Room_reserved_for_contacts_lets_a_crowd_open_them_all_at_once_without_allocating(bool reserved)
    {
        var counter = new Counter();
        // Spans z from 70 to 130, clear of the crowd at -26 to about 26. Moved to the origin it
        // covers -30 to 30 and takes in the whole crowd at once.
        var trigger = _scene.Box(new Vector3(0, 0, 100), new Vector3(4f, 2f, 60f), name: "range");
        trigger.IsTrigger = true;
        trigger.SceneObject.AddComponent(new Relay { Target = counter });
        var crowd = new List<Collider>();
        for (var i = 0; i < 150; i++) crowd.Add(_scene.Sphere(new Vector3(i % 3 - 1, 0, i * 0.35f - 26f), 0.3f));
        if (reserved) _scene.Physics.ReserveContacts(200);
        _scene.Host.Step(2);
        // Proves that the contacts have yet to open, so their full cost falls in the measured
        // frame.
        Assert.Equal(0, counter.Begins);

        // The frame the crowd first meets the trigger: a one-off, measured once.
        var allocated = Allocations.MeasureOnce(() =>
        {
            trigger.Transform.LocalPosition = Vector3.Zero;
            _scene.Host.Step();
        });

        Assert.Equal(crowd.Count, counter.Begins);
        if (reserved) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "the crowd's contacts fitted in the tables as they were: the test proves nothing");
    }
}
