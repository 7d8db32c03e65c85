/*
 * Plays the combat and wreck effects in a headless world and checks when their particles and
 * bodies appear, where they go and when they are gone. Create turns a test's effect name into the
 * real effect, and Alive counts particles through the whole effect tree. The usual order is to
 * build the effect, step the host so that its components have started, call Play, and step again
 * before looking. The limits are times and distances, so they depend on the frame time that the
 * tests hand to the host.
 */
using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Models;
using Scrapline.Scene.Models.ZombieModels;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class CombatEffectsTests : ProcessStateTest
{
    /// <summary>
    /// At 60 frames a second, Step(3) is 0.05 s of simulated time.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Each name is understood by Create, and the number is how many seconds the effect may take to
    /// die out.
    /// </summary>
    public static TheoryData<string, float> OneShots() => new()
    {
        { "death Biohazard1", 3f }, { "death Infected2", 3f }, { "death Mechanic3", 3f }, { "death Policeman4", 3f },
        { "death Prisoner5", 3f }, { "death Meaty6", 3f },
        { "splash", 1f }, { "puddle", 5f }, { "bullets", 1f }, { "level up", 2f }, { "explosion", 3f },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_played_effect_shows_particles_at_once_and_dies_out_within_its_time(string name, float dieWithin)
    {
        var host = new HeadlessHost(frameTime: Frame);
        var effect = Create(host.World.CreateObject("parent"), name);
        // Idle frames come first, to show that the effect does not start by itself.
        host.Step(3);
        Assert.False(effect.IsAlive(), $"{name} plays before it is played");

        effect.Play();
        host.Step();
        Assert.True(Alive(effect) > 0, $"{name} shows nothing when played");
        host.Run(dieWithin);
        Assert.False(effect.IsAlive(), $"{name} still has {Alive(effect)} particles after {dieWithin} s");

        // Played again it shows again: the pools are reused, not spent.
        effect.Play();
        host.Step();
        Assert.True(Alive(effect) > 0, $"{name} shows nothing when played a second time");
    }

    [Theory]
    [InlineData("smoke")]
    [InlineData("fire")]
    public void The_wreck_smoke_and_fire_wait_hidden_then_keep_going_while_shown(string name)
    {
        var host = new HeadlessHost(frameTime: Frame);
        var effect = Create(host.World.CreateObject("car"), name);
        host.Run(1f);
        Assert.Equal(0, effect.AliveCount);

        effect.SceneObject.SetActive(true);
        // Looking again every second for 8 s catches an effect that gives one burst and then
        // fades.
        for (var second = 1; second <= 8; second++)
        {
            host.Run(1f);
            Assert.True(effect.AliveCount > 3, $"{name} has only {effect.AliveCount} particles {second} s after it started");
        }
        effect.SceneObject.SetActive(false);
        Assert.Equal(0, effect.AliveCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Each_play_fires_one_bullet_fast_along_the_parent_forward(float yaw)
    {
        var host = new HeadlessHost(frameTime: Frame);
        var gun = host.World.CreateObject("gun");
        gun.Transform.Position = new Vector3(1, 1.5f, 2);
        // The yaw is given in degrees and converted to radians, so 90 becomes π/2. Turning the gun
        // shows that bullets follow its forward and not a fixed world axis.
        gun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var bullets = CombatEffects.Bullets(gun);
        host.Step();

        // The plays are two frames apart, so each must add a bullet while the earlier ones are
        // still flying; a Play that restarted the effect would leave fewer than three.
        for (var i = 0; i < 3; i++)
        {
            bullets.Play();
            host.Step(2);
        }
        Assert.Equal(3, bullets.AliveCount);
        // The last bullet has now flown for about 0.13 s, so being over 4 units ahead asks for
        // roughly 30 units a second.
        host.Run(0.1f);
        var forward = gun.Transform.Forward;
        foreach (var p in bullets.Particles)
        {
            // Particles also holds entries that are not alive, and their positions mean nothing
            // here.
            if (!p.IsAlive) continue;
            // The offset from the gun is split into its part along forward and the rest, which is
            // the sideways error. The error may be 5 % of the distance: 0.2 at 4 units, a cone of
            // about 3 degrees.
            var along = Vector3.Dot(p.Position - gun.Transform.Position, forward);
            var off = (p.Position - gun.Transform.Position - forward * along).Length();
            Assert.True(along > 4f, $"a bullet is only {along:0.00} ahead of the gun");
            Assert.True(off < along * 0.05f, $"a bullet strays {off:0.00} off the line at {along:0.00}");
        }
        // Counting a full lifetime from now outlasts even the youngest bullet.
        host.Run(CombatEffects.BulletLifetime);
        Assert.Equal(0, bullets.AliveCount);
    }

    [Fact]
    public void The_bullets_the_caller_aims_hit_what_stands_in_front_and_report_it()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var gun = host.World.CreateObject("gun");
        gun.Transform.Position = new Vector3(0, 1, 0);
        var target = host.World.CreateObject("target");
        target.Layer = 9;
        // The gun is not turned, so its forward is -Z and the box stands straight ahead with its
        // near face at z = -7.85. A bullet at 30 units a second covers 0.5 in a frame, more than
        // the box's depth of 0.3, so checking only frame-end positions could miss it.
        target.Transform.Position = new Vector3(0, 1, -8);
        target.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 0.3f) });
        var bullets = CombatEffects.Bullets(gun);
        var hits = new HitLog();
        // The mask must include the target's layer, and the listener must be set before Play, or
        // the hit goes unrecorded.
        bullets.CollisionMask = PhysicsWorld.MaskOf(9);
        bullets.CollisionListener = hits;
        host.Step();

        bullets.Play();
        host.Run(0.5f);

        // One bullet must give exactly one report; a repeated hit would add a second name.
        Assert.Equal(new[] { "target" }, hits.Names);
    }

    [Fact]
    public void The_death_effect_body_appears_falls_backwards_sinks_and_hides_each_time_it_is_played()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var death = CombatEffects.DeathEffect(host.World.CreateObject("effects"), ZombieType.Policeman4);
        death.Transform.Position = new Vector3(3, 0, -5);
        var fall = death.SceneObject.GetComponent<DeathFall>()!;
        var head = ZombieLooksTests.Find(fall.Body.Model, ZombieLooks.HeadName)!.Transform;
        host.Step(5);
        Assert.False(fall.Body.Model.ActiveInHierarchy);

        // The second round shows that playing resets the body, since the first round left it
        // fallen and hidden.
        for (var round = 0; round < 2; round++)
        {
            death.Play();
            host.Step(2);
            Assert.True(fall.Body.Model.ActiveInHierarchy, $"round {round}: the body is not shown");
            Assert.True(head.Position.Y > 1.3f, $"round {round}: the body starts lying ({head.Position.Y:0.00} high)");
            host.Run(ZombieMotions.FallSeconds + 0.2f);
            Assert.True(head.Position.Y < 0.8f, $"round {round}: the head is still {head.Position.Y:0.00} high after the fall");
            // The effect stands at z = -5 and faces -Z, so falling backwards carries the head
            // towards +Z, here by at least 1 unit.
            Assert.True(head.Position.Z > -5f + 1f, $"round {round}: the body did not fall backwards (head at z {head.Position.Z:0.00})");
            // Part of the sequence has already passed, so another full DeathFall.Seconds is sure
            // to go beyond its end.
            host.Run(DeathFall.Seconds);
            Assert.False(fall.Body.Model.ActiveInHierarchy, $"round {round}: the body is still shown");
        }
    }

    [Fact]
    public void Played_again_before_its_body_has_gone_the_death_effect_falls_again_from_standing()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var death = CombatEffects.DeathEffect(host.World.CreateObject("effects"), ZombieType.Meaty6);
        var fall = death.SceneObject.GetComponent<DeathFall>()!;
        var head = ZombieLooksTests.Find(fall.Body.Model, ZombieLooks.HeadName)!.Transform;
        host.Step();
        death.Play();
        // Halfway down, while the effect's own burst still runs: a second death right there.
        host.Run(0.25f);
        // Confirms the condition this case depends on: the replay must come while the first burst
        // is still being emitted.
        Assert.True(death.IsEmitting);
        Assert.True(head.Position.Y < 1.2f, $"the body has not begun to fall ({head.Position.Y:0.00} high)");
        death.Play();
        host.Step(2);
        Assert.True(head.Position.Y > 1.3f, $"the replayed body starts {head.Position.Y:0.00} high");

        // And once it lies flat and the burst is over.
        host.Run(0.6f);
        // The body must be down before the next Play, otherwise standing upright afterwards would
        // prove nothing about the restart.
        Assert.True(head.Position.Y < 0.8f);
        death.Play();
        host.Step(2);
        Assert.True(head.Position.Y > 1.3f, $"the replayed body starts {head.Position.Y:0.00} high");
        Assert.True(fall.Body.Model.ActiveInHierarchy);
    }

    [Fact]
    public void A_meteor_glows_and_trails_fire_as_it_falls()
    {
        var host = new HeadlessHost(frameTime: Frame);
        var meteor = CombatEffects.Meteor(host.World.CreateObject("meteors"));
        var trail = meteor.GetComponentInChildren<ParticleEffect>()!;
        meteor.Transform.Position = new Vector3(0, 12, 0);
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        // About 0.6 s at 10 units a second brings the meteor from 12 down to about 6. It is moved
        // before each step, so that the trail is emitted along the path.
        for (var t = 0f; t < 0.6f; t += Frame)
        {
            meteor.Transform.Position += new Vector3(0, -10 * Frame, 0);
            host.Step();
        }
        foreach (var p in trail.Particles)
        {
            if (!p.IsAlive) continue;
            lowest = MathF.Min(lowest, p.Position.Y);
            highest = MathF.Max(highest, p.Position.Y);
        }
        Assert.True(trail.AliveCount > 10, $"the trail has {trail.AliveCount} particles");
        // Left behind as it falls: the trail reaches well above the meteor.
        Assert.True(highest - meteor.Transform.Position.Y > 2f, $"the trail reaches {highest - meteor.Transform.Position.Y:0.00} above the meteor");
        // Particles may spread a little below the meteor, but not run more than 1 unit ahead of
        // it.
        Assert.True(lowest > meteor.Transform.Position.Y - 1f);
    }

    /// <summary>
    /// Names not listed are taken as "death " followed by a ZombieType, so "death Meaty6" parses
    /// "Meaty6"; an unknown type makes Enum.Parse throw. The two car effects come back as scene
    /// objects, which is why their ParticleEffect is fetched from them.
    /// </summary>
    internal static ParticleEffect Create(SceneObject parent, string name) => name switch
    {
        "splash" => CombatEffects.BloodSplash(parent),
        "puddle" => CombatEffects.BloodPuddle(parent),
        "bullets" => CombatEffects.Bullets(parent),
        "level up" => CombatEffects.LevelUp(parent),
        "explosion" => CombatEffects.Explosion(parent),
        "smoke" => CarEffects.Smoke(parent, Vector3.Zero).GetComponent<ParticleEffect>()!,
        "fire" => CarEffects.Fire(parent, Vector3.Zero).GetComponent<ParticleEffect>()!,
        _ => CombatEffects.DeathEffect(parent, Enum.Parse<ZombieType>(name["death ".Length..])),
    };

    /// <summary>
    /// Adds up the effect's own particles and, by recursion, those of its children, because an
    /// effect may show its particles only in child effects.
    /// </summary>
    private static int Alive(ParticleEffect effect)
    {
        var n = effect.AliveCount;
        foreach (var child in effect.Children) n += Alive(child);
        return n;
    }

    /// <summary>
    /// Keeps the names of the objects hit in the order they are reported, so a test can compare the
    /// whole list.
    /// </summary>
    private sealed class HitLog : IParticleCollisionListener
    {
        public List<string> Names { get; } = new();

        public void OnParticleCollision(ParticleEffect effect, in ParticleCollision collision) => Names.Add(collision.SceneObject.Name);
    }
}
