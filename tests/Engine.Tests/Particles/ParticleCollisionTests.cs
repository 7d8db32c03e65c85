using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tests.Physics;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Particles;

/// <summary>Bullets: particles swept against colliders each frame, reported once to the effect's owner, then dead.</summary>
public class ParticleCollisionTests : ProcessStateTest
{
    private const int TargetLayer = 9;
    private const int OtherLayer = 3;
    private readonly HeadlessHost _host = new(frameTime: 0.05f, seed: 7);
    private readonly Journal _journal = new();

    /// <summary>Writes each hit as "frame: object at x"; can react to it the way game code would.</summary>
    private sealed class Journal : IParticleCollisionListener
    {
        public List<string> Lines { get; } = new();
        public List<ParticleCollision> Hits { get; } = new();
        public Action<ParticleCollision>? OnHit { get; set; }

        public void OnParticleCollision(ParticleEffect effect, in ParticleCollision collision)
        {
            Lines.Add($"{effect.World.Clock.FrameCount}: {collision.SceneObject.Name}");
            Hits.Add(collision);
            OnHit?.Invoke(collision);
        }
    }

    private sealed class DestroyInFrame : Component
    {
        public SceneObject? Victim { get; set; }

        protected internal override void OnFrame() => Victim?.Destroy();
    }

    /// <summary>A gun at the origin firing along +X at <paramref name="speed"/> units a second, its bullets hitting the target layer.</summary>
    private ParticleEffect Gun(float speed, ParticleSpace space = ParticleSpace.World, Vector3? at = null)
    {
        var holder = _host.World.CreateObject("gun");
        holder.Transform.LocalPosition = at ?? Vector3.Zero;
        // A cone of no angle and no radius fires along its local +Y; a quarter turn about Z points it along +X.
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        return holder.AddComponent(new ParticleEffect
        {
            MaxParticles = 16,
            Shape = ParticleShape.Cone,
            ShapeAngle = 0,
            ShapeRadius = 0,
            StartSpeed = speed,
            Lifetime = 3,
            Space = space,
            CollisionMask = PhysicsWorld.MaskOf(TargetLayer),
            CollisionListener = _journal,
        });
    }

    private static void AllDead(ParticleEffect effect)
    {
        Assert.Equal(0, effect.AliveCount);
        foreach (var p in effect.Particles) Assert.False(p.IsAlive, $"a particle still flies at {p.Position}");
    }

    private BoxCollider Wall(float x, string name, int layer = TargetLayer, float thickness = 0.1f)
    {
        var wall = _host.World.CreateObject(name);
        wall.Layer = layer;
        wall.Transform.LocalPosition = new Vector3(x, 0, 0);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(thickness, 2, 2);
        return box;
    }

    public static TheoryData<float, int> Speeds => new()
    {
        // units a second → frame of the hit (frames of 0.05 s; the wall's face is at x = 11.95)
        { 20, 12 }, { 100, 3 }, { 239.5f, 1 }, { 400, 1 }, { 5000, 1 },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_bullet_hits_a_thin_wall_once_however_fast_it_flies_and_dies_there(float speed, int frame)
    {
        var gun = Gun(speed);
        Wall(12, "wall");
        gun.Emit(1);

        _host.Step(80);

        Assert.Equal(new[] { $"{frame}: wall" }, _journal.Lines);
        var hit = _journal.Hits[0];
        PhysicsScene.Near(new Vector3(11.95f, 0, 0), hit.Hit.Point);
        PhysicsScene.Near(new Vector3(-1, 0, 0), hit.Hit.Normal);
        PhysicsScene.Near(new Vector3(speed, 0, 0), hit.Velocity, speed * 1e-4f);
        AllDead(gun);
    }

    public static TheoryData<string, int, int, bool, string?> Targets => new()
    {
        // the wall at 5 (its layer, trigger?), the wall at 8 on the target layer → what the bullet hits
        { "the nearer of two on the mask", TargetLayer, 0, false, "near" },
        { "past one off the mask", OtherLayer, 0, false, "far" },
        { "past a trigger", TargetLayer, 0, true, "far" },
        { "past a switched-off one", TargetLayer, 1, false, "far" },
        { "past an inactive one", TargetLayer, 2, false, "far" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_bullet_stops_at_the_first_live_solid_collider_on_its_mask_along_its_path(string why, int nearLayer, int switchedOff, bool nearIsTrigger, string? expected)
    {
        // Both walls are within one frame's flight, and the far one joined first: only the order along the path counts.
        var gun = Gun(400);
        Wall(8, "far");
        var near = Wall(5, "near", nearLayer);
        near.IsTrigger = nearIsTrigger;
        if (switchedOff == 1) near.Enabled = false;
        if (switchedOff == 2) near.SceneObject.SetActive(false);
        gun.Emit(1);

        _host.Step(10);

        Assert.True(new[] { "1: " + expected }.SequenceEqual(_journal.Lines), $"{why}: {string.Join(", ", _journal.Lines)}");
    }

    [Fact]
    public void A_trigger_stops_bullets_when_the_effect_collides_with_triggers()
    {
        var gun = Gun(400);
        gun.CollidesWithTriggers = true;
        Wall(8, "far");
        Wall(5, "range").IsTrigger = true;
        gun.Emit(1);

        _host.Step(10);

        Assert.Equal(new[] { "1: range" }, _journal.Lines);
    }

    [Fact]
    public void Bullets_that_miss_fly_on_until_their_life_ends_and_an_effect_without_a_mask_never_collides()
    {
        // The colliding gun fires above the wall, the quiet one straight through it.
        var gun = Gun(20, at: new Vector3(0, 5, 0));
        var quiet = Gun(20);
        quiet.CollisionMask = 0;
        Wall(6, "wall");
        gun.Emit(1);
        quiet.Emit(1);

        _host.Step(20);

        Assert.Empty(_journal.Lines);
        Assert.Equal(1, gun.AliveCount);
        Assert.Equal(1, quiet.AliveCount);
        PhysicsScene.Near(new Vector3(20, 0, 0), quiet.Particles[0].Position);
    }

    /// <summary>What game code does to a target in the frame a bullet hits it.</summary>
    public static TheoryData<string> TakenOut => new()
    {
        "destroy its object", "switch its collider off", "deactivate its object",
    };

    private static void TakeOut(string how, Collider target)
    {
        switch (how)
        {
            case "destroy its object": target.SceneObject.Destroy(); break;
            case "switch its collider off": target.Enabled = false; break;
            case "deactivate its object": target.SceneObject.SetActive(false); break;
        }
    }

    [Theory]
    [MemberData(nameof(TakenOut))]
    public void A_target_taken_out_by_the_first_hit_lets_the_rest_of_the_volley_through_in_the_same_frame(string how)
    {
        var gun = Gun(400);
        var zombie = Wall(5, "zombie");
        Wall(8, "backstop");
        _journal.OnHit = hit =>
        {
            if (hit.Collider == zombie) TakeOut(how, zombie);
        };
        gun.Emit(3);

        _host.Step(3);

        Assert.Equal(new[] { "1: zombie", "1: backstop", "1: backstop" }, _journal.Lines);
        AllDead(gun);
    }

    [Fact]
    public void A_target_destroyed_earlier_in_the_frame_is_flown_through_without_an_error()
    {
        var lines = Log.Capture();
        var zombie = Wall(5, "zombie");
        // The destroyer's per-frame hook runs before the gun's: it joined the frame loop first.
        var destroyer = _host.World.CreateObject("destroyer").AddComponent<DestroyInFrame>();
        var gun = Gun(400);
        Wall(8, "backstop");
        _host.Step();
        gun.Emit(1);
        destroyer.Victim = zombie.SceneObject;

        _host.Step(3);

        Assert.Equal(new[] { "2: backstop" }, _journal.Lines);
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Particles_in_the_effect_s_own_space_collide_where_they_are_in_the_world()
    {
        // The gun stands at x = 10: its local bullets start there, so the wall at 12 is hit and the one at 3 is behind.
        var gun = Gun(100, ParticleSpace.Local, at: new Vector3(10, 0, 0));
        Wall(3, "behind");
        Wall(12, "ahead");
        gun.Emit(1);

        _host.Step(10);

        Assert.Equal(new[] { "1: ahead" }, _journal.Lines);
        PhysicsScene.Near(new Vector3(11.95f, 0, 0), _journal.Hits[0].Hit.Point);
        // Its velocity is told in the world too: along the gun's aim, not along the cone's own axis.
        PhysicsScene.Near(new Vector3(100, 0, 0), _journal.Hits[0].Velocity, 1e-3f);
    }

    [Fact]
    public void A_failing_owner_is_logged_and_the_other_bullets_still_hit_and_die()
    {
        var lines = Log.Capture();
        var gun = Gun(400);
        Wall(5, "zombie");
        _journal.OnHit = _ => throw new InvalidOperationException("boom");
        gun.Emit(3);

        _host.Step(2);

        Assert.Equal(3, _journal.Lines.Count);
        AllDead(gun);
        Assert.Equal(3, lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("Journal failed on a particle of 'gun' hitting 'zombie'")));
    }

    [Fact]
    public void Bullets_fired_by_the_owner_inside_a_report_start_their_flight_next_frame()
    {
        // Away from the origin, so a sweep from a slot's never-written last position would cross the wall.
        var gun = Gun(400, at: new Vector3(-20, 0, 0));
        Wall(-15, "zombie");
        var fired = 0;
        _journal.OnHit = _ =>
        {
            if (fired++ == 0) gun.Emit(2);
        };
        gun.Emit(1);

        _host.Step(3);

        // The new bullets are born at the muzzle during frame 1's report and hit in frame 2, not at once.
        Assert.Equal(new[] { "1: zombie", "2: zombie", "2: zombie" }, _journal.Lines);
    }
}
