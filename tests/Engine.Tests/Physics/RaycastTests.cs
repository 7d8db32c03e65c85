/*
 * Pins down what a single ray cast returns (point, unit normal, world distance, collider) and
 * which colliders it passes through. xUnit makes a new instance of the class for each case, so
 * each test fills its own PhysicsScene through the shape helpers, casts through Physics and
 * compares with values worked out by hand. Theory tables carry the variations. Several tests
 * change a collider between casts without stepping the host, so a cast must see the current state.
 * The last two tests cover component order and refused settings instead of rays.
 */
using System.Numerics;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Xunit;
using static Scrapline.Engine.Tests.Physics.PhysicsScene;

namespace Scrapline.Engine.Tests.Physics;

public class RaycastTests : ProcessStateTest
{
    private readonly PhysicsScene _scene;

    private PhysicsWorld Physics => _scene.Physics;

    /// <summary>
    /// The scene is made in the constructor body, which runs after the ProcessStateTest
    /// constructor. A field initialiser would run before it.
    /// </summary>
    public RaycastTests()
    {
        _scene = new PhysicsScene();
    }

    /// <summary>One shape, one ray and where the ray must land.</summary>
    public sealed record ShapeCase(string Name, Action<PhysicsScene> Build, Ray Ray, Vector3 Point, Vector3 Normal)
    {
        /// <summary>
        /// Replaces the text a record generates from all its members, so a case is shown by its
        /// name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Sine and cosine of 45 degrees, about 0.7071. The box turned about Y has a face with normal
    /// (S, 0, S) at distance 1 from the centre, so on the line z = 0.5 it is met where S·x + S·0.5
    /// = 1, at x ≈ 0.914.
    /// </summary>
    private static readonly float S = MathF.Sqrt(0.5f);

    /// <summary>
    /// The expected points rest on the helpers' default sizes: a box 1 wide, a sphere of radius
    /// 0.5, and a capsule of radius 0.5 and total height 2. For the cap met at x = 0.3, the cap's
    /// centre is at y = 0.5 and the surface √(0.25 − 0.09) = 0.4 above it, giving y = 0.9 and the
    /// normal (0.3, 0.4) / 0.5 = (0.6, 0.8). Build is a delegate because the table is made before
    /// the test's scene is at hand.
    /// </summary>
    public static TheoryData<ShapeCase> ShapeCases => new()
    {
        new("unit box, front face",
            s => s.Box(Vector3.Zero),
            new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ), new Vector3(0, 0, 0.5f), Vector3.UnitZ),
        new("box turned 45 degrees about Y meets its slanted face",
            s => s.Box(Vector3.Zero, new Vector3(2, 1, 2)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4),
            new Ray(new Vector3(5, 0, 0.5f), -Vector3.UnitX), new Vector3((1 - 0.5f * S) / S, 0, 0.5f), new Vector3(S, 0, S)),
        new("box tipped over about X shows its side as its top",
            s => s.Box(Vector3.Zero, new Vector3(1, 1, 4)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            new Ray(new Vector3(0, 9, 0), -Vector3.UnitY), new Vector3(0, 2, 0), Vector3.UnitY),
        new("box stretched by its own scale",
            s => s.Box(Vector3.Zero).Transform.LocalScale = new Vector3(1, 3, 1),
            new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), new Vector3(0, 1.5f, 0), Vector3.UnitY),
        new("box with an offset centre under a scaled parent",
            s =>
            {
                var parent = s.Object("parent", Vector3.Zero);
                // The parent's scale must act on the centre offset as well as the size: the front
                // face lies at 0.25 + 0.5 = 0.75 locally, so at 1.5 in the world. Scaling the size
                // alone would give 1.25.
                parent.Transform.LocalScale = new Vector3(2);
                s.Box(Vector3.Zero, parent: parent.Transform).Center = new Vector3(0, 0, 0.25f);
            },
            new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ), new Vector3(0, 0, 1.5f), Vector3.UnitZ),
        new("box seen from below meets its bottom face",
            s => s.Box(new Vector3(3, 0, 0)),
            new Ray(new Vector3(3.2f, -4, 0.1f), Vector3.UnitY), new Vector3(3.2f, -0.5f, 0.1f), -Vector3.UnitY),
        new("sphere grows with the largest scale axis",
            s => s.Sphere(Vector3.Zero).Transform.LocalScale = new Vector3(1, 4, 2),
            new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), new Vector3(0, 0, 2), Vector3.UnitZ),
        new("sphere centre follows the object's turn; the ray need not be normalised",
            s =>
            {
                var sphere = s.Sphere(Vector3.Zero);
                // A quarter turn about Y takes local +X to world −Z, so the sphere's centre ends
                // up at (0, 0, −1), right under the ray.
                sphere.Center = new Vector3(1, 0, 0);
                sphere.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            },
            new Ray(new Vector3(0, 5, -1), new Vector3(0, -3, 0)), new Vector3(0, 0.5f, -1), Vector3.UnitY),
        new("sphere met off centre has a slanted normal",
            s => s.Sphere(Vector3.Zero, radius: 1),
            new Ray(new Vector3(0.6f, 5, 0), -Vector3.UnitY), new Vector3(0.6f, 0.8f, 0), new Vector3(0.6f, 0.8f, 0)),
        new("capsule side",
            s => s.Capsule(Vector3.Zero),
            new Ray(new Vector3(5, 0.2f, 0), -Vector3.UnitX), new Vector3(0.5f, 0.2f, 0), Vector3.UnitX),
        new("capsule tip",
            s => s.Capsule(Vector3.Zero),
            new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), new Vector3(0, 1, 0), Vector3.UnitY),
        new("capsule cap off its axis",
            s => s.Capsule(Vector3.Zero),
            new Ray(new Vector3(0.3f, 5, 0), -Vector3.UnitY), new Vector3(0.3f, 0.9f, 0), new Vector3(0.6f, 0.8f, 0)),
        new("capsule laid along X by a turn about Z",
            s => s.Capsule(Vector3.Zero).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            new Ray(new Vector3(5, 0, 0), -Vector3.UnitX), new Vector3(1, 0, 0), Vector3.UnitX),
        new("capsule widened until it is a sphere",
            s => s.Capsule(Vector3.Zero).Transform.LocalScale = new Vector3(2, 1, 2),
            new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), new Vector3(0, 1, 0), Vector3.UnitY),
        new("plane from above",
            s => s.Plane(new Vector3(0, 1, 0)),
            new Ray(new Vector3(2, 5, -3), -Vector3.UnitY), new Vector3(2, 1, -3), Vector3.UnitY),
        new("plane from below turns its normal to the ray",
            s => s.Plane(new Vector3(0, 1, 0)),
            new Ray(new Vector3(0, -3, 0), Vector3.UnitY), new Vector3(0, 1, 0), -Vector3.UnitY),
        new("plane faces the object's up after a turn",
            s => s.Plane(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            new Ray(new Vector3(2, 3, 7), new Vector3(0, 0, -2)), new Vector3(2, 3, 0), Vector3.UnitZ),
        new("plane met at a slant",
            s => s.Plane(Vector3.Zero),
            new Ray(new Vector3(0, 4, 0), new Vector3(3, -4, 0)), new Vector3(3, 0, 0), Vector3.UnitY),
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_ray_meets_each_shape_at_its_surface_with_the_outward_normal(ShapeCase c)
    {
        // Builds the shape in this test's scene and casts without a step in between, so a collider
        // must be in the queries as soon as it is made.
        c.Build(_scene);

        Assert.True(Physics.Raycast(c.Ray, out var hit), c.Name);

        Near(c.Point, hit.Point);
        Near(Vector3.Normalize(c.Normal), hit.Normal);
        // Distance is in world units whatever the direction's length. In the slanted plane case
        // the ray runs from (0, 4, 0) to (3, 0, 0), so 5 is expected, although its direction,
        // itself 5 long, is used up just once.
        Near(Vector3.Distance(c.Ray.Origin, c.Point), hit.Distance);
        Assert.Same(hit.Collider.SceneObject, hit.SceneObject);
    }

    /// <summary>
    /// All rows are cast at the unit box at the origin, whose faces lie at ±0.5. The corner ray
    /// keeps x − z = 1.05 while no point of the box exceeds 1, so it clears the edge by about
    /// 0.035; a test against a bounding sphere would wrongly hit.
    /// </summary>
    public static TheoryData<string, Ray> Misses => new()
    {
        { "beside the box", new Ray(new Vector3(0.6f, 0, 5), -Vector3.UnitZ) },
        { "pointing away from the box", new Ray(new Vector3(0, 0, 5), Vector3.UnitZ) },
        { "parallel to a face just outside it", new Ray(new Vector3(0, 0.51f, 5), -Vector3.UnitZ) },
        { "past the corner of the box", new Ray(new Vector3(2, 0, 0.95f), new Vector3(-1, 0, -1)) },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_ray_that_passes_a_box_meets_nothing(string why, Ray ray)
    {
        _scene.Box(Vector3.Zero);
        Assert.False(Physics.Raycast(ray, out _), why);
    }

    [Fact]
    public void A_ray_passes_beside_a_capsule_and_above_a_short_one()
    {
        // The default capsule reaches 0.5 sideways and 1 upwards, so rays 0.01 outside each limit
        // miss. The ray at 0.99 still hits, though the cap is only about 0.1 in half width there.
        _scene.Capsule(Vector3.Zero);
        Assert.False(Physics.Raycast(new Ray(new Vector3(5, 0, 0.51f), -Vector3.UnitX), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(5, 1.01f, 0), -Vector3.UnitX), out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(5, 0.99f, 0), -Vector3.UnitX), out _));
    }

    [Fact]
    public void A_ray_parallel_to_a_plane_meets_nothing()
    {
        _scene.Plane(Vector3.Zero);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out _));
    }

    [Fact]
    public void The_nearest_of_many_colliders_is_hit_whatever_order_they_joined_in()
    {
        // The nearest collider is added second of three, so neither keeping the first one found
        // nor keeping the last would pass.
        var far = _scene.Sphere(new Vector3(0, 0, -10), name: "far");
        var near = _scene.Box(new Vector3(0, 0, -2), name: "near", layer: 2);
        var middle = _scene.Capsule(new Vector3(0, 0, -6), name: "middle");
        var ray = new Ray(new Vector3(0, 0, 3), -Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Near(new Vector3(0, 0, -1.5f), hit.Point);

        // Leaving out layer 2 hides the nearest box, and the cast must go on to the next collider
        // behind it instead of reporting a miss.
        Assert.True(Physics.Raycast(ray, out hit, float.PositiveInfinity, PhysicsWorld.AllLayers & ~PhysicsWorld.MaskOf(2)));
        Assert.Same(middle, hit.Collider);

        // Two filters work together here: the mask hides the box on layer 2 and the capsule is
        // disabled, which leaves the far sphere on layer 0.
        middle.Enabled = false;
        Assert.True(Physics.Raycast(ray, out hit, float.PositiveInfinity, PhysicsWorld.MaskOf(0)));
        Assert.Same(far, hit.Collider);
    }

    /// <summary>
    /// A layer is seen when bit 1 &lt;&lt; layer is set in the mask. Layer 31 is the sign bit, so
    /// its mask is int.MinValue, and a check for a masked value above zero would lose it.
    /// </summary>
    public static TheoryData<int, int, bool> MaskCases => new()
    {
        { 3, 1 << 3, true },
        { 3, 1 << 4, false },
        { 3, (1 << 4) | (1 << 3), true },
        { 3, PhysicsWorld.AllLayers, true },
        { 3, 0, false },
        { 31, int.MinValue, true },
        { 0, int.MinValue, false },
        { 0, 1, true },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void A_ray_sees_only_colliders_on_the_layers_of_its_mask(int layer, int mask, bool hits)
    {
        _scene.Box(Vector3.Zero, layer: layer);
        Assert.Equal(hits, Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _, float.PositiveInfinity, mask));
    }

    [Fact]
    public void The_layer_is_read_from_the_object_at_the_time_of_the_cast()
    {
        var box = _scene.Box(Vector3.Zero, layer: 1);
        var ray = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);
        // The layer changes after the box has joined the physics world, so a layer stored at
        // joining would make both casts below fail.
        box.SceneObject.Layer = 5;
        Assert.False(Physics.Raycast(ray, out _, float.PositiveInfinity, PhysicsWorld.MaskOf(1)));
        Assert.True(Physics.Raycast(ray, out _, float.PositiveInfinity, PhysicsWorld.MaskOf(5)));
    }

    /// <summary>Ways of taking a collider out of the queries, and whether a way back exists.</summary>
    public static TheoryData<string> SwitchOffs => new() { "disable", "deactivate", "deactivate parent", "destroy" };

    /// <summary>
    /// The "deactivate parent" way needs a collider whose transform has a parent. A name without a
    /// case changes nothing, so a new entry in SwitchOffs needs one here and, if it can be undone,
    /// in SwitchOn.
    /// </summary>
    private static void SwitchOff(string how, Collider collider)
    {
        switch (how)
        {
            case "disable": collider.Enabled = false; break;
            case "deactivate": collider.SceneObject.SetActive(false); break;
            case "deactivate parent": collider.Transform.Parent!.SceneObject.SetActive(false); break;
            case "destroy": collider.SceneObject.Destroy(); break;
        }
    }

    /// <summary>
    /// Undoes SwitchOff. "destroy" has no case because it cannot be undone; the test returns before
    /// it gets here.
    /// </summary>
    private static void SwitchOn(string how, Collider collider)
    {
        switch (how)
        {
            case "disable": collider.Enabled = true; break;
            case "deactivate": collider.SceneObject.SetActive(true); break;
            case "deactivate parent": collider.Transform.Parent!.SceneObject.SetActive(true); break;
        }
    }

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void A_switched_off_collider_is_passed_through_at_once_and_found_again_when_switched_on(string how)
    {
        var parent = _scene.Object("parent", Vector3.Zero);
        var near = _scene.Box(new Vector3(0, 0, -2), parent: parent.Transform, name: "near");
        var far = _scene.Box(new Vector3(0, 0, -8), name: "far");
        var ray = new Ray(new Vector3(0, 0, 3), -Vector3.UnitZ);

        // The first cast comes straight after the switch, before any step, so removal may not wait
        // for the next frame. The same cast after the step checks that the collider does not come
        // back.
        SwitchOff(how, near);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(far, hit.Collider);

        _scene.Host.Step();
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.Collider);

        if (how == "destroy")
        {
            // Of the two boxes only the far one may still be counted. This is checked after the
            // step, not straight after Destroy.
            Assert.Equal(1, Physics.ColliderCount);
            return;
        }
        SwitchOn(how, near);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(near, hit.Collider);
    }

    [Fact]
    public void A_collider_on_an_object_created_inactive_joins_at_its_first_activation()
    {
        // The collider is added while its object is inactive, so the first cast must miss;
        // SetActive alone, without a step, has to bring it into the queries.
        var obj = _scene.World.CreateObject("late", active: false);
        obj.AddComponent<SphereCollider>();
        var ray = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);
        Assert.False(Physics.Raycast(ray, out _));

        obj.SetActive(true);
        Assert.True(Physics.Raycast(ray, out var hit));
        Near(new Vector3(0, 0.5f, 0), hit.Point);
    }

    /// <summary>
    /// The top face is 4.5 below the ray's origin, and the limit is inclusive: exactly 4.5 hits and
    /// 4.49 does not. Zero, negative and NaN limits give a plain miss, not an exception.
    /// </summary>
    public static TheoryData<float, bool> Distances => new()
    {
        { float.PositiveInfinity, true },
        { 100f, true },
        { 4.5f, true },
        { 4.49f, false },
        { 0f, false },
        { -1f, false },
        { float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_ray_reaches_only_as_far_as_its_max_distance(float maxDistance, bool hits)
    {
        _scene.Box(Vector3.Zero);
        // The direction is 7 long on purpose: if the limit counted multiples of it, 4.49 would
        // reach far past the box and hit.
        Assert.Equal(hits, Physics.Raycast(new Ray(new Vector3(0, 5, 0), new Vector3(0, -7, 0)), out _, maxDistance));
    }

    [Fact]
    public void The_max_distance_counts_world_units_along_the_ray_not_multiples_of_its_direction()
    {
        _scene.Box(Vector3.Zero);
        var longDirection = new Ray(new Vector3(0, 5, 0), new Vector3(0, -100, 0));
        // The box is met after only 0.045 of the direction, yet the distance reported must be 4.5,
        // just within the limit of 4.6.
        Assert.True(Physics.Raycast(longDirection, out var hit, 4.6f));
        Near(4.5f, hit.Distance);
    }

    [Fact]
    public void A_ray_without_direction_meets_nothing_even_from_inside_a_collider()
    {
        _scene.Box(Vector3.Zero, new Vector3(10));
        _scene.Plane(Vector3.Zero);
        // The origin lies inside the box and on the plane, so a zero direction must be turned away
        // before any rule for starting inside applies. On a miss the hit's Collider is null.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out var hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void A_ray_from_inside_a_solid_meets_it_at_its_origin()
    {
        var box = _scene.Box(Vector3.Zero, new Vector3(4));
        _scene.Sphere(new Vector3(0, 0, -1), radius: 0.2f);
        var ray = new Ray(new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0, 0, -2));

        Assert.True(Physics.Raycast(ray, out var hit));

        Assert.Same(box, hit.Collider);
        // Compared exactly: a start inside the solid counts as a hit at once, not at the face
        // where the ray would leave.
        Assert.Equal(0f, hit.Distance);
        Near(ray.Origin, hit.Point);
        // The normal points back against the ray at unit length, so the direction (0, 0, −2) gives
        // (0, 0, 1).
        Near(Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Triggers_are_hit_unless_the_cast_leaves_them_out()
    {
        var trigger = _scene.Sphere(new Vector3(0, 0, -2), name: "trigger");
        trigger.IsTrigger = true;
        var solid = _scene.Box(new Vector3(0, 0, -6), name: "solid");
        var ray = new Ray(new Vector3(0, 0, 3), -Vector3.UnitZ);

        // includeTriggers is left out here, which shows that triggers are hit by default.
        Assert.True(Physics.Raycast(ray, out var hit, float.PositiveInfinity, PhysicsWorld.AllLayers));
        Assert.Same(trigger, hit.Collider);
        Assert.True(Physics.Raycast(ray, out hit, float.PositiveInfinity, PhysicsWorld.AllLayers, includeTriggers: false));
        Assert.Same(solid, hit.Collider);
    }

    [Fact]
    public void A_moved_collider_is_found_where_it_now_is_after_its_own_or_its_parents_move()
    {
        var parent = _scene.Object("parent", Vector3.Zero);
        var box = _scene.Box(Vector3.Zero, parent: parent.Transform);
        var down = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);
        var downAtFour = new Ray(new Vector3(4, 5, 0), -Vector3.UnitY);
        // Casting once before the move matters: a pose kept from this cast would make the next
        // ones fail.
        Assert.True(Physics.Raycast(down, out _));

        box.Transform.LocalPosition = new Vector3(4, 0, 0);
        Assert.False(Physics.Raycast(down, out _));
        Assert.True(Physics.Raycast(downAtFour, out _));

        // Only the parent moves, and the box must follow: its centre goes to (4, 2, 0) and its top
        // to 2.5. The height of 3 set below then lifts the top to 3.5.
        parent.Transform.LocalPosition = new Vector3(0, 2, 0);
        Assert.True(Physics.Raycast(downAtFour, out var hit));
        Near(new Vector3(4, 2.5f, 0), hit.Point);

        box.Size = new Vector3(1, 3, 1);
        Assert.True(Physics.Raycast(downAtFour, out hit));
        Near(new Vector3(4, 3.5f, 0), hit.Point);
    }

    [Fact]
    public void Colliders_keep_the_order_they_were_added_in_on_their_object()
    {
        var obj = _scene.Object("zombie", Vector3.Zero);
        var body = obj.AddComponent<CapsuleCollider>();
        var head = obj.AddComponent<SphereCollider>();
        // Asking for the base type gives the first collider added, so the order of AddComponent
        // calls decides which one is found.
        Assert.Same(body, obj.GetComponent<Collider>());
        Assert.Equal(new Collider[] { body, head }, new[] { obj.Components[0], obj.Components[1] });
    }

    [Fact]
    public void Negative_shape_sizes_are_refused_with_the_setting_named()
    {
        var obj = _scene.Object("bad", Vector3.Zero);
        // The message must contain the setting's name, so that whoever set it can tell which value
        // was refused.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<SphereCollider>().Radius = -1);
        Assert.Contains("Radius", error.Message);
        // One negative component is enough to refuse the whole size. NaN is refused too, as the
        // Height check shows; it compares false with everything, so a bare "less than zero" test
        // would let it in.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<BoxCollider>().Size = new Vector3(1, -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<CapsuleCollider>().Height = float.NaN);
        // Layers run from 0 to 31. C# uses only the low five bits of an int's shift count, so an
        // unchecked 1 << 32 would give 1, the mask of layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsWorld.MaskOf(32));
    }
}
