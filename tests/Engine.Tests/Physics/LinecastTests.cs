using System.Numerics;
using Scrapline.Engine.Physics;
using Xunit;

namespace Scrapline.Engine.Tests.Physics;

public class LinecastTests
{
    private readonly PhysicsScene _scene = new();

    public static TheoryData<string, Vector3, Vector3, string?, float> Segments => new()
    {
        // why, from, to → what is hit (null: nothing), at how far along
        { "stops short of the crate", new Vector3(-5, 0, 0), new Vector3(-0.6f, 0, 0), null, 0 },
        { "reaches the crate's face", new Vector3(-5, 0, 0), new Vector3(-0.5f, 0, 0), "crate", 4.5f },
        { "runs through the crate", new Vector3(-5, 0, 0), new Vector3(5, 0, 0), "crate", 4.5f },
        { "comes from the far side", new Vector3(5, 0, 0), new Vector3(-5, 0, 0), "crate", 4.5f },
        { "starts inside the crate", new Vector3(0.2f, 0, 0), new Vector3(5, 0, 0), "crate", 0 },
        { "has no length, inside the crate", new Vector3(0.2f, 0.1f, 0), new Vector3(0.2f, 0.1f, 0), "crate", 0 },
        { "has no length, outside everything", new Vector3(-3, 0, 0), new Vector3(-3, 0, 0), null, 0 },
        { "passes over the crate", new Vector3(-5, 0.6f, 0), new Vector3(5, 0.6f, 0), null, 0 },
        { "goes straight down onto the crate", new Vector3(0, 9, 0), new Vector3(0, -9, 0), "crate", 8.5f },
        { "goes down beside the crate", new Vector3(0.7f, 9, 0), new Vector3(0.7f, -9, 0), null, 0 },
        { "meets the post before the crate", new Vector3(-5, 0, 3), new Vector3(5, 0, -3), "post", 0 },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_segment_meets_the_first_collider_along_it_and_nothing_past_its_end(string why, Vector3 from, Vector3 to, string? expected, float distance)
    {
        _scene.Box(Vector3.Zero, name: "crate");
        // A post on the crate's diagonal: the last row's segment crosses it at (-2.5, 0, 1.5), before the crate.
        var post = _scene.Capsule(new Vector3(-2.5f, 0, 1.5f), radius: 0.3f, height: 3, name: "post");
        var hitsFrom = expected == "post" ? Vector3.Distance(from, post.Transform.Position) - 0.3f : distance;

        var hit = _scene.Physics.Linecast(from, to, out var found, PhysicsWorld.AllLayers, includeTriggers: true);

        Assert.True(hit == (expected != null), why);
        if (expected == null) return;
        Assert.Equal(expected, found.SceneObject.Name);
        PhysicsScene.Near(hitsFrom, found.Distance, 1e-3f);
    }

    [Fact]
    public void A_plane_is_met_by_a_short_segment_far_from_every_other_collider()
    {
        _scene.Plane(Vector3.Zero, layer: 2, name: "ground");
        _scene.Box(new Vector3(0, 1, 0), layer: 2, name: "crate");

        Assert.True(_scene.Physics.Linecast(new Vector3(80, 0.5f, -60), new Vector3(80.2f, -0.5f, -60), out var hit, PhysicsWorld.MaskOf(2), includeTriggers: true));
        Assert.Equal("ground", hit.SceneObject.Name);
        Assert.False(_scene.Physics.Linecast(new Vector3(80, 0.5f, -60), new Vector3(80.2f, 0.1f, -60), out _, PhysicsWorld.MaskOf(2), includeTriggers: true));
    }

    [Fact]
    public void A_segment_leaves_out_triggers_and_other_layers_when_told_to()
    {
        var range = _scene.Sphere(new Vector3(-3, 0, 0), radius: 1, layer: 2, name: "range");
        range.IsTrigger = true;
        _scene.Box(new Vector3(-1, 0, 0), layer: 3, name: "car");
        _scene.Box(new Vector3(2, 0, 0), layer: 2, name: "walker");
        var from = new Vector3(-6, 0, 0);
        var to = new Vector3(6, 0, 0);

        Assert.True(_scene.Physics.Linecast(from, to, out var any, PhysicsWorld.AllLayers, includeTriggers: true));
        Assert.True(_scene.Physics.Linecast(from, to, out var solid, PhysicsWorld.AllLayers, includeTriggers: false));
        Assert.True(_scene.Physics.Linecast(from, to, out var onTwo, PhysicsWorld.MaskOf(2), includeTriggers: false));
        Assert.False(_scene.Physics.Linecast(from, to, out _, PhysicsWorld.MaskOf(5), includeTriggers: true));

        Assert.Equal(new[] { "range", "car", "walker" }, new[] { any.SceneObject.Name, solid.SceneObject.Name, onTwo.SceneObject.Name });
    }

    /// <summary>Changes made between two casts, with no frame in between, that the second cast must see.</summary>
    public static TheoryData<string> ChangesBetweenCasts => new()
    {
        "move the target", "move the target's parent", "grow the target", "add a collider in the way", "destroy the blocker",
        "put the blocker on another layer", "make the blocker a trigger",
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenCasts))]
    public void A_cast_sees_every_change_made_since_the_last_cast_without_waiting_for_a_frame(string change)
    {
        var holder = _scene.Object("holder", Vector3.Zero);
        // Off the segment, or (with a blocker) behind the blocker on it.
        var blocker = change.Contains("blocker", StringComparison.Ordinal) ? _scene.Box(new Vector3(-2, 0, 0), name: "blocker") : null;
        var target = _scene.Sphere(new Vector3(blocker == null ? 0 : 2, 0, blocker == null ? 5 : 0), radius: 0.5f, name: "target", parent: holder.Transform);
        // Plenty of colliders far off, so the grid is of real use.
        for (var i = 0; i < 50; i++) _scene.Sphere(new Vector3(30 + i % 10, 0, 30 + i / 10), name: "far " + i);
        var from = new Vector3(-6, 0, 0);
        var to = new Vector3(6, 0, 0);
        // Solids of the default layer only, so that a blocker can also leave the cast by its layer or trigger flag.
        var mask = PhysicsWorld.MaskOf(0);
        _scene.Physics.Linecast(from, to, out var before, mask, includeTriggers: false);
        Assert.NotEqual("target", before.Collider?.SceneObject.Name);

        switch (change)
        {
            case "move the target": target.Transform.LocalPosition = new Vector3(1, 0, 0); break;
            case "move the target's parent": holder.Transform.LocalPosition = new Vector3(1, 0, -5); break;
            case "grow the target": target.Radius = 6; break;
            case "add a collider in the way": _scene.Sphere(new Vector3(1, 0, 0), name: "target"); break;
            case "destroy the blocker": blocker!.SceneObject.Destroy(); break;
            case "put the blocker on another layer": blocker!.SceneObject.Layer = 6; break;
            case "make the blocker a trigger": blocker!.IsTrigger = true; break;
        }

        Assert.True(_scene.Physics.Linecast(from, to, out var hit, mask, includeTriggers: false), change);
        Assert.Equal("target", hit.SceneObject.Name);
    }

    /// <summary>
    /// The grid only picks which colliders a cast looks at: over random crowds and rays it must find exactly what
    /// testing every collider finds (the same collider, at the same distance, the earliest-joined one on a tie).
    /// </summary>
    [Theory]
    [InlineData(1, 40, 30f, 30f, 1f)]
    [InlineData(2, 400, 30f, 30f, 1f)]
    [InlineData(3, 7, 30f, 30f, 1f)]
    // A level's shape: a long thin strip of zombie-sized bodies, where the cells are laid in long rows.
    [InlineData(4, 400, 9f, 200f, 0.3f)]
    [InlineData(5, 300, 1f, 200f, 0.3f)]
    [InlineData(6, 300, 200f, 0.2f, 0.3f)]
    public void Casts_through_the_grid_find_what_testing_every_collider_finds(int seed, int crowd, float halfWidth, float halfLength, float size)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 Anywhere() => new(R(-halfWidth, halfWidth), R(-3, 5), R(-halfLength, halfLength));
        var colliders = new List<Collider>();
        colliders.Add(_scene.Plane(new Vector3(0, -2, 0), layer: 1));
        colliders.Add(_scene.Box(new Vector3(0, -1, 0), new Vector3(halfWidth * 2 + 20, 0.5f, halfLength * 2 + 20), layer: 1, name: "ground"));
        for (var i = 0; i < crowd; i++)
        {
            Collider c = (i % 3) switch
            {
                0 => _scene.Box(Anywhere(), new Vector3(R(0.1f, 3), R(0.1f, 3), R(0.1f, 3)) * size),
                1 => _scene.Sphere(Anywhere(), R(0.1f, 2) * size),
                _ => _scene.Capsule(Anywhere(), R(0.1f, 1) * size, R(0.5f, 4) * size),
            };
            c.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(0, 6), R(0, 6), R(0, 6));
            c.SceneObject.Layer = random.Next(4);
            c.IsTrigger = random.Next(5) == 0;
            if (random.Next(8) == 0) c.Enabled = false;
            colliders.Add(c);
        }
        // Two equal spheres in one place: a tie the earlier one must win.
        colliders.Add(_scene.Sphere(new Vector3(0, 1, 0), 1, name: "twin 1"));
        colliders.Add(_scene.Sphere(new Vector3(0, 1, 0), 1, name: "twin 2"));

        var checkedHits = 0;
        for (var k = 0; k < 600; k++)
        {
            var origin = k % 50 == 0 ? new Vector3(0, 1, -10) : Anywhere();
            var direction = (k % 7) switch
            {
                0 => new Vector3(0, -1, 0),
                1 => new Vector3(R(-1, 1), 0, 0),
                _ => new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)),
            };
            if (k % 50 == 0) direction = Vector3.UnitZ;
            var maxDistance = k % 4 == 0 ? float.PositiveInfinity : R(0, 40);
            var mask = k % 3 == 0 ? PhysicsWorld.AllLayers : random.Next(1, 16);
            var triggers = k % 2 == 0;
            var ray = new Ray(origin, direction);

            var hit = _scene.Physics.Raycast(ray, out var found, maxDistance, mask, triggers);
            var expected = EveryCollider(colliders, ray, maxDistance, mask, triggers, out var expectedDistance);

            Assert.Equal(expected?.SceneObject.Name ?? "nothing", hit ? found.SceneObject.Name : "nothing");
            Assert.Same(expected, hit ? found.Collider : null);
            if (!hit) continue;
            checkedHits++;
            PhysicsScene.Near(expectedDistance, found.Distance, 1e-4f);
            if (k % 10 == 0) colliders[2 + k % crowd].Transform.LocalPosition += new Vector3(R(-3, 3), 0, R(-3, 3));
        }
        Assert.True(checkedHits > 100, $"only {checkedHits} hits");
    }

    /// <summary>
    /// Bullet-sized segments that end right at a body's surface or skim past it: the quick bounding test a cast makes
    /// before the exact one must never turn such a hit away, on big bodies as on small ones.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(40f)]
    public void Short_and_grazing_segments_find_what_testing_every_collider_finds(float size)
    {
        var random = new Random(11);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var colliders = new List<Collider>
        {
            _scene.Sphere(new Vector3(0, 0, 0), size, name: "ball"),
            _scene.Capsule(new Vector3(size * 5, 0, 0), size, size * 6, name: "body"),
            _scene.Box(new Vector3(-size * 5, 0, 0), new Vector3(size, size * 3, size * 2), name: "crate"),
        };
        colliders[2].Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.1f);
        var surfaceHits = 0;
        for (var k = 0; k < 900; k++)
        {
            var target = colliders[k % 3];
            ref readonly var shape = ref target.Shape;
            // From a point around the body towards a point at its surface's reach, ending at, a hair short of or just past it.
            var side = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            var from = shape.Center + side * shape.BoundingRadius * R(1.05f, 3f);
            var aim = shape.Center + Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1))) * shape.BoundingRadius * R(0f, 1.02f);
            var direction = Vector3.Normalize(aim - from);
            var ray = new Ray(from, direction);
            var exact = EveryCollider(colliders, ray, float.PositiveInfinity, PhysicsWorld.AllLayers, true, out var surface);
            var length = exact == null ? R(0, 10) * size : surface * (k % 3 == 0 ? 1f : k % 3 == 1 ? 1 + 1e-5f : 1 - 1e-3f);

            var hit = _scene.Physics.Raycast(ray, out var found, length, PhysicsWorld.AllLayers, true);
            var expected = EveryCollider(colliders, ray, length, PhysicsWorld.AllLayers, true, out var expectedDistance);

            Assert.Same(expected, hit ? found.Collider : null);
            if (!hit) continue;
            surfaceHits++;
            PhysicsScene.Near(expectedDistance, found.Distance, 1e-4f * size);
        }
        Assert.True(surfaceHits > 200, $"only {surfaceHits} hits");
    }

    /// <summary>
    /// Segments as long as a bullet's move in one frame, all through a packed crowd: most keep inside one cell of the
    /// grid, many end right beside a cell's edge or cross it, and each must find what testing every collider finds.
    /// </summary>
    [Theory]
    [InlineData(7, 0.3f)]
    [InlineData(8, 0.6f)]
    public void Bullet_length_segments_through_a_crowd_find_what_testing_every_collider_finds(int seed, float size)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var colliders = new List<Collider> { _scene.Plane(new Vector3(0, -1, 0), layer: 1) };
        for (var i = 0; i < 250; i++)
        {
            var at = new Vector3(R(-6, 6), 0, R(-20, 20));
            colliders.Add(i % 2 == 0 ? _scene.Capsule(at, R(0.5f, 1) * size, R(2, 4) * size) : _scene.Sphere(at, R(0.3f, 1) * size));
        }

        var hits = 0;
        for (var k = 0; k < 3000; k++)
        {
            var from = new Vector3(R(-7, 7), R(-0.5f, 0.5f), R(-21, 21));
            var direction = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.2f, 0.2f), R(-1, 1)));
            var to = from + direction * R(0, 1.5f) * (k % 5 == 0 ? 0.05f : 1f);

            var hit = _scene.Physics.Linecast(from, to, out var found, PhysicsWorld.MaskOf(0), includeTriggers: true);
            var length = Vector3.Distance(from, to);
            var expected = EveryCollider(colliders, new Ray(from, length > 0 ? (to - from) / length : Vector3.UnitX), length, PhysicsWorld.MaskOf(0), true, out var distance);

            Assert.Same(expected, hit ? found.Collider : null);
            if (!hit) continue;
            hits++;
            PhysicsScene.Near(distance, found.Distance, 1e-4f);
        }
        Assert.True(hits > 200, $"only {hits} hits");
    }

    /// <summary>
    /// A crowd that moves between casts, a few bodies or many at a time, by a little (staying in their cells) or by a
    /// lot (leaving them, now and then out past the crowd's edge): casts aimed at the bodies find what testing every
    /// collider finds.
    /// </summary>
    [Theory]
    [InlineData(11, 2, 0.2f)]
    [InlineData(12, 8, 3f)]
    [InlineData(13, 9, 3f)]
    [InlineData(14, 60, 1f)]
    [InlineData(15, 30, 12f)]
    public void A_crowd_moving_between_casts_is_found_where_it_now_is(int seed, int movers, float reach)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var colliders = new List<Collider>();
        for (var i = 0; i < 150; i++)
        {
            var at = new Vector3(R(-5, 5), 0, R(-30, 30));
            colliders.Add(i % 2 == 0 ? _scene.Capsule(at, R(0.2f, 0.4f), R(1, 2)) : _scene.Sphere(at, R(0.2f, 0.5f)));
        }

        var hits = 0;
        for (var round = 0; round < 25; round++)
        {
            for (var m = 0; m < movers; m++)
                colliders[random.Next(colliders.Count)].Transform.LocalPosition += new Vector3(R(-reach, reach), 0, R(-reach, reach));
            for (var k = 0; k < 40; k++)
            {
                var target = colliders[random.Next(colliders.Count)].Transform.Position;
                var from = target + new Vector3(R(-3, 3), R(-0.3f, 0.3f), R(-3, 3));
                var ray = new Ray(from, target - from);
                var length = Vector3.Distance(from, target) + R(-0.5f, 0.5f);

                var hit = _scene.Physics.Raycast(ray, out var found, length, PhysicsWorld.AllLayers, true);
                var expected = EveryCollider(colliders, ray, length, PhysicsWorld.AllLayers, true, out var distance);

                Assert.Same(expected, hit ? found.Collider : null);
                if (!hit) continue;
                hits++;
                PhysicsScene.Near(distance, found.Distance, 1e-4f);
            }
        }
        Assert.True(hits > 300, $"only {hits} hits");
    }

    private static Collider? EveryCollider(List<Collider> colliders, Ray ray, float maxDistance, int mask, bool triggers, out float distance)
    {
        Collider? found = null;
        distance = maxDistance;
        var direction = Vector3.Normalize(ray.Direction);
        foreach (var c in colliders)
        {
            if (!c.IsLive || (mask & (1 << c.Layer)) == 0 || (!triggers && c.IsTrigger)) continue;
            if (!ShapeMath.Raycast(c.Shape, ray.Origin, direction, distance, out var d, out _)) continue;
            if (found != null && d >= distance) continue;
            found = c;
            distance = d;
        }
        return found;
    }
}
