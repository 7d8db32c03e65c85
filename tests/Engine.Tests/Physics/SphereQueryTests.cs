/*
 * Checks how sphere probes find colliders in a scene, through a yes-or-no check and an overlap
 * query that fills a caller's buffer. A table of shapes pairs each probe centre with one radius
 * that stops short of the surface and one that reaches it, and a theory runs both queries at both
 * radii. The other tests cover odd radii, filtering by layer, trigger and live state, and the
 * limits of the buffer. xUnit builds a new instance for each case, so shapes added by one never
 * show up in another.
 */
using System.Numerics;
using Scrapline.Engine.Physics;
using Xunit;

namespace Scrapline.Engine.Tests.Physics;

public class SphereQueryTests : ProcessStateTest
{
    private readonly PhysicsScene _scene;

    private PhysicsWorld Physics => _scene.Physics;

    public SphereQueryTests()
    {
        _scene = new PhysicsScene();
    }

    public sealed record ProbeCase(string Name, Action<PhysicsScene> Build, Vector3 Center, float Misses, float Touches)
    {
        public override string ToString() => Name;
    }

    /// <summary>Each case: a probe centre, a radius just too small to reach the shape and one just large enough.</summary>
    public static TheoryData<ProbeCase> Probes => new()
    {
        new("box face", s => s.Box(Vector3.Zero), new Vector3(1, 0, 0), 0.49f, 0.51f),
        // A box grown by the radius on every side would already reach at 0.85.
        new("box corner", s => s.Box(Vector3.Zero), new Vector3(1, 1, 1), 0.85f, 0.88f),
        new("corner of a box turned 45 degrees about Y",
            s => s.Box(Vector3.Zero, new Vector3(2, 1, 2)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4),
            new Vector3(2, 0, 0), 0.57f, 0.6f),
        new("box scaled through its parent",
            s =>
            {
                // The child's top face ends up at y = 1 + 0.5 × 4 = 3, so a probe at y = 4 is 1
                // away from it. Leaving out either the parent's offset or its scale would move
                // that distance outside 0.95 to 1.05.
                var parent = s.Object("parent", new Vector3(0, 1, 0));
                parent.Transform.LocalScale = new Vector3(1, 4, 1);
                s.Box(Vector3.Zero, parent: parent.Transform);
            },
            new Vector3(0, 4, 0), 0.95f, 1.05f),
        new("sphere scaled by its largest axis", s => s.Sphere(Vector3.Zero).Transform.LocalScale = new Vector3(2, 1, 1), new Vector3(0, 0, 1.5f), 0.45f, 0.55f),
        new("capsule tip", s => s.Capsule(Vector3.Zero), new Vector3(0, 1.5f, 0), 0.45f, 0.55f),
        new("capsule side", s => s.Capsule(Vector3.Zero), new Vector3(0.9f, 0.4f, 0), 0.35f, 0.45f),
        new("plane far from its object, above it", s => s.Plane(Vector3.Zero), new Vector3(100, 0.4f, -50), 0.3f, 0.5f),
        new("plane from below: it has no inside", s => s.Plane(Vector3.Zero), new Vector3(0, -0.4f, 0), 0.3f, 0.5f),
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void A_sphere_touches_a_shape_only_once_its_radius_reaches_the_surface(ProbeCase c)
    {
        c.Build(_scene);
        // Four slots for a scene of one shape, so a count of 1 below is not the buffer's length
        // capping the result.
        var buffer = new Collider[4];

        Assert.False(Physics.CheckSphere(c.Center, c.Misses), c.Name);
        Assert.Equal(0, Physics.OverlapSphere(c.Center, c.Misses, buffer));
        Assert.True(Physics.CheckSphere(c.Center, c.Touches), c.Name);
        Assert.Equal(1, Physics.OverlapSphere(c.Center, c.Touches, buffer));
    }

    [Fact]
    public void A_sphere_inside_a_box_touches_it_and_a_point_probe_works()
    {
        // The faces lie at ±5, which puts the first probe wholly inside, away from the surface.
        // With radius 0 only the centre counts: x = 4.9 is in and 5.1 is out.
        _scene.Box(Vector3.Zero, new Vector3(10));
        Assert.True(Physics.CheckSphere(new Vector3(1, 2, 3), 0.1f));
        Assert.True(Physics.CheckSphere(new Vector3(4.9f, 0, 0), 0f));
        Assert.False(Physics.CheckSphere(new Vector3(5.1f, 0, 0), 0f));
        // The centre is inside the box, so only the negative or NaN radius can make these answers
        // false.
        Assert.False(Physics.CheckSphere(Vector3.Zero, -1f));
        Assert.False(Physics.CheckSphere(Vector3.Zero, float.NaN));
    }

    [Fact]
    public void Sphere_queries_filter_by_mask_triggers_and_live_state_like_ray_casts()
    {
        var ground = _scene.Box(Vector3.Zero, layer: 1, name: "ground");
        var trigger = _scene.Sphere(Vector3.Zero, layer: 2, name: "trigger");
        trigger.IsTrigger = true;
        // Shares its place and layer with shapes that do match, so the count of 2 below holds only
        // if disabled colliders are skipped.
        var off = _scene.Sphere(Vector3.Zero, layer: 1, name: "off");
        off.Enabled = false;
        var buffer = new Collider[8];

        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1, buffer));
        Assert.Equal(new Collider[] { ground, trigger }, buffer[..2]);
        // The same buffer is reused: slot 0 held the ground before, so finding the trigger there
        // shows that this query wrote it.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 1, buffer, PhysicsWorld.MaskOf(2)));
        Assert.Same(trigger, buffer[0]);
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 1, buffer, PhysicsWorld.AllLayers, includeTriggers: false));
        Assert.Same(ground, buffer[0]);

        Assert.True(Physics.CheckSphere(Vector3.Zero, 1, PhysicsWorld.MaskOf(2)));
        Assert.False(Physics.CheckSphere(Vector3.Zero, 1, PhysicsWorld.MaskOf(2), includeTriggers: false));
        Assert.False(Physics.CheckSphere(Vector3.Zero, 1, PhysicsWorld.MaskOf(3)));

        // Destroying the object must take its collider out of queries at once, with no step in
        // between. The other shape on layer 1 is disabled, so nothing is left to touch.
        ground.SceneObject.Destroy();
        Assert.False(Physics.CheckSphere(Vector3.Zero, 1, PhysicsWorld.MaskOf(1)));
    }

    [Fact]
    public void An_overlap_into_a_small_buffer_writes_the_first_matches_in_joining_order_and_no_more()
    {
        var matches = new List<Collider>();
        for (var i = 0; i < 5; i++)
        {
            // Boxes out of reach join between the matches, so skipped shapes must not use up slots
            // or leave gaps.
            _scene.Box(new Vector3(20, 0, 0), name: "away " + i);
            matches.Add(_scene.Sphere(new Vector3(i * 0.1f, 0, 0), name: "near " + i));
        }
        var sentinel = _scene.Box(new Vector3(-50, 0, 0), name: "sentinel");
        var buffer = new Collider[3];

        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1, buffer));
        Assert.Equal(matches.GetRange(0, 3), buffer);

        // Seven slots for five matches: slot 5 must still hold the sentinel, which lies too far
        // away for the query to have written it.
        var roomy = Enumerable.Repeat<Collider>(sentinel, 7).ToArray();
        Assert.Equal(5, Physics.OverlapSphere(Vector3.Zero, 1, roomy));
        Assert.Equal(matches, roomy[..5]);
        Assert.Same(sentinel, roomy[5]);
        // The result counts what was written, not what was touched, so an empty buffer gives 0
        // despite five matches.
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 1, Array.Empty<Collider>()));
    }
}
