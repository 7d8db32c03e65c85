using System.Numerics;
using Scrapline.Engine.Physics;
using Xunit;

namespace Scrapline.Engine.Tests.Physics;

/// <summary>
/// A run of segments cast in one call stops where casting the same segments one by one first meets something, with
/// the same hit, and goes on from there seeing whatever the hit's listener changed in between.
/// </summary>
public class SegmentRunTests
{
    private readonly PhysicsScene _scene = new();

    /// <summary>Segments held in arrays; a slot marked empty has nothing to cast.</summary>
    private struct Run : ISegments
    {
        public Vector3[] From;
        public Vector3[] To;
        public bool[] Empty;
        public int Reads;

        public readonly int Count => From.Length;

        public bool TryGet(int index, out Vector3 from, out Vector3 to)
        {
            Reads++;
            from = From[index];
            to = To[index];
            return !Empty[index];
        }
    }

    /// <summary>What happens to the collider a run stopped at before the run goes on.</summary>
    public enum Aftermath
    {
        Nothing,
        SwitchedOff,
        MovedOntoALaterSegment,
        MovedFarOut,
    }

    public static TheoryData<int, int, bool, Aftermath> Scenes => new()
    {
        // seed, crowd, with a ground plane on the mask, what the listener does to the one hit
        { 1, 40, false, Aftermath.SwitchedOff },
        { 2, 40, false, Aftermath.MovedOntoALaterSegment },
        { 3, 200, false, Aftermath.MovedFarOut },
        { 4, 200, true, Aftermath.MovedOntoALaterSegment },
        { 5, 8, false, Aftermath.Nothing },
        { 6, 120, true, Aftermath.SwitchedOff },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_run_stops_where_one_by_one_casts_first_meet_something_and_goes_on_after_the_listener(int seed, int crowd, bool ground, Aftermath aftermath)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        // A crowd in a small patch of a long road, as the zombies stand before the runner: most bullets fly before or
        // past it.
        Vector3 InCrowd() => new(R(-4, 4), R(0, 2), R(30, 40));
        if (ground) _scene.Plane(new Vector3(0, -3, 0), layer: 1);
        for (var i = 0; i < crowd; i++)
        {
            Collider c = (i % 3) switch
            {
                0 => _scene.Box(InCrowd(), new Vector3(R(0.2f, 1.5f), R(0.2f, 2), R(0.2f, 1.5f))),
                1 => _scene.Sphere(InCrowd(), R(0.2f, 0.8f)),
                _ => _scene.Capsule(InCrowd(), R(0.2f, 0.5f), R(1, 2)),
            };
            c.SceneObject.Layer = random.Next(3);
            c.IsTrigger = random.Next(6) == 0;
            if (random.Next(10) == 0) c.Enabled = false;
        }

        const int length = 400;
        var run = new Run { From = new Vector3[length], To = new Vector3[length], Empty = new bool[length] };
        for (var k = 0; k < length; k++)
        {
            var from = k % 4 == 0 ? InCrowd() + new Vector3(0, 0, R(-3, 3)) : new Vector3(R(-6, 6), R(-4, 4), R(-5, 60));
            var to = (k % 25) switch
            {
                0 => from,
                1 => from + new Vector3(0, R(-10, 0), 0),
                _ => from + Vector3.Normalize(new Vector3(R(-0.3f, 0.3f), R(-0.2f, 0.2f), 1)) * R(0, 2.5f),
            };
            run.From[k] = from;
            run.To[k] = to;
            run.Empty[k] = random.Next(9) == 0;
        }
        // Ends that are not numbers, and one without end, are cast as a single cast would cast them.
        run.To[7] = new Vector3(float.NaN, 0, 30);
        run.From[11] = new Vector3(0, float.NaN, 35);
        run.To[13] = new Vector3(0, 1, float.PositiveInfinity);
        run.Empty[7] = run.Empty[11] = run.Empty[13] = false;

        var mask = PhysicsWorld.MaskOf(0) | PhysicsWorld.MaskOf(1);
        var next = 0;
        var hits = 0;
        while (true)
        {
            // The run first, so that it finds the world as the listener left it, not as the single casts left it.
            var index = _scene.Physics.LinecastFirst(ref run, next, out var hit, mask, includeTriggers: seed % 2 == 0);

            var expected = -1;
            var expectedHit = default(RaycastHit);
            for (var k = next; k < length && expected < 0; k++)
                if (!run.Empty[k] && _scene.Physics.Linecast(run.From[k], run.To[k], out expectedHit, mask, includeTriggers: seed % 2 == 0)) expected = k;

            Assert.Equal(expected, index);
            if (index < 0) break;
            Assert.Same(expectedHit.Collider, hit.Collider);
            Assert.Equal(expectedHit.Distance, hit.Distance);
            Assert.Equal(expectedHit.Point, hit.Point);
            Assert.Equal(expectedHit.Normal, hit.Normal);
            hits++;
            next = index + 1;
            var transform = hit.Collider.Transform;
            switch (aftermath)
            {
                case Aftermath.SwitchedOff:
                    hit.Collider.Enabled = false;
                    break;
                case Aftermath.MovedOntoALaterSegment:
                    var later = Math.Min(length - 1, index + 1 + random.Next(20));
                    transform.LocalPosition = (run.From[later] + run.To[later]) / 2;
                    break;
                case Aftermath.MovedFarOut:
                    transform.LocalPosition = new Vector3(R(-6, 6), R(-4, 4), R(-5, 60));
                    break;
            }
        }
        Assert.True(hits >= 5, $"only {hits} hits");
    }

    public static TheoryData<string, int, int> Bounds => new()
    {
        // why, where the run starts, what it finds
        { "from the start, the first segment that meets the crate", 0, 1 },
        { "from past the first hit, the next one", 2, 3 },
        { "from past the last hit, nothing", 4, -1 },
        { "from past the end, nothing", 5, -1 },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_run_starts_where_told_and_reads_no_segment_before_it(string why, int start, int expected)
    {
        _scene.Box(Vector3.Zero, name: "crate");
        var through = (new Vector3(-5, 0, 0), new Vector3(5, 0, 0));
        var beside = (new Vector3(-5, 3, 0), new Vector3(5, 3, 0));
        (Vector3 From, Vector3 To)[] segments = [beside, through, through, through, beside];
        var run = new Run
        {
            From = segments.Select(s => s.From).ToArray(),
            To = segments.Select(s => s.To).ToArray(),
            Empty = [false, false, false, false, false],
        };
        // The middle one of the three through the crate has nothing to cast.
        run.Empty[2] = true;

        var index = _scene.Physics.LinecastFirst(ref run, start, out var hit, PhysicsWorld.AllLayers, includeTriggers: true);

        Assert.True(expected == index, why);
        var read = (index < 0 ? Math.Max(run.Count, start) : index + 1) - start;
        Assert.Equal(Math.Max(read, 0), run.Reads);
        if (index < 0) Assert.Null(hit.Collider);
        else Assert.Equal("crate", hit.SceneObject.Name);
    }
}
