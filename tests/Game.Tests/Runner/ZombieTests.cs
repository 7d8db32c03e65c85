/*
 * Checks zombies in the real headless level: damage and death, removal, blood effects, placement,
 * wandering and the memory cost of dying. Most tests build a RunnerGame, pick a zombie by its
 * index in the group, act on it directly and read the notice journal or the component states. Time
 * passes only when a test steps the host, so removal and wandering are checked by running a stated
 * number of game seconds. The last test starts HeadlessGame itself, because it measures
 * allocations.
 */
using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Physics;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>A zombie's hits, its one death, its removal, its wander, and the effects the notices play.</summary>
public sealed class ZombieTests : ProcessStateTest
{
    /// <summary>
    /// Columns: label, hits dealt, hit notices, deaths. Each hit takes one point and the third
    /// kills, so five hits give five hit notices but a single death.
    /// </summary>
    public static TheoryData<string, int, int, int> Damage => new()
    {
        { "two hits leave it standing", 2, 2, 0 },
        { "the third hit kills", 3, 3, 1 },
        { "hits after death still flinch and tell, but it dies once", 5, 5, 1 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Bullet_hits_count_down_its_health(string what, int hits, int hitNotices, int deaths)
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies[4];
        for (var i = 0; i < hits; i++) zombie.TakeDamage(1);
        Assert.True(hitNotices == game.Count("hit "), what);
        Assert.True(deaths == game.Count("death "), what);
        // The expected state follows from the deaths column: 0 means still alive, 1 means dead.
        Assert.Equal(deaths > 0, zombie.IsDead);
    }

    [Fact]
    public void Killing_twice_tells_of_one_death_and_the_body_and_collider_go_at_once()
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies[2];
        zombie.Kill();
        zombie.Kill();
        // The whole journal is compared, so this also shows that Kill sends no hit notice and that
        // the second call adds nothing.
        Assert.Equal(new[] { "death " + zombie.SceneObject.Name }, game.Notices);
        Assert.False(zombie._model!.ActiveSelf);
        Assert.False(zombie.SceneObject.GetComponent<Collider>()!.Enabled);
        Assert.False(zombie._animator!.Enabled);
        Assert.False(zombie.SceneObject.GetComponent<ZombieMovement>()!.Enabled);
    }

    [Fact]
    public void A_dead_zombie_stays_two_seconds_then_leaves_the_scene()
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies[0];
        var count = game.Zombies.Count;
        zombie.Kill();
        // The two runs bracket the two-second stay: the zombie is still there after 1.95 s and
        // gone after 2.05 s.
        game.Host.Run(1.95f);
        Assert.False(zombie.IsDestroyed);
        game.Host.Run(0.1f);
        Assert.True(zombie.IsDestroyed);
        // Zombies builds a fresh list on each read and leaves out destroyed ones, so the count
        // must be taken before the kill to compare with.
        Assert.Equal(count - 1, game.Zombies.Count);
    }

    [Theory]
    [InlineData(ZombieType.Biohazard1)]
    [InlineData(ZombieType.Policeman4)]
    [InlineData(ZombieType.Meaty6)]
    public void A_death_plays_the_puddle_and_its_own_kinds_effect_at_the_zombie(ZombieType type)
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies.First(z => z.Type == type);
        // The spawner sits on one of the world's root objects. Roots without the component yield
        // null and are skipped, and First throws if none has it.
        var spawner = game.Host.World.Roots.Select(r => r.GetComponent<ParticleSpawner>()).First(s => s != null)!;
        zombie.Kill();
        // Entries are indexed by the number of the zombie type, so the order of the parts must
        // match the enum. Checking each entry also proves that no other kind's effect plays.
        for (var i = 0; i < spawner._parts.Count; i++)
            Assert.True(spawner._parts[i].IsAlive() == (i == (int)type), $"entry {i} after a {type} died");
        Assert.True(spawner._bloodPuddle!.IsAlive());
        Assert.Equal(zombie.Transform.Position, spawner._parts[(int)type].Transform.Position);
        Assert.Equal(zombie.Transform.Position, spawner._bloodPuddle.Transform.Position);
    }

    [Fact]
    public void A_hit_splashes_blood_where_the_zombie_stands()
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies[7];
        var spawner = game.Host.World.Roots.Select(r => r.GetComponent<ParticleSpawner>()).First(s => s != null)!;
        zombie.TakeDamage(1);
        Assert.True(spawner._bloodSplash!.IsAlive());
        Assert.Equal(zombie.Transform.Position, spawner._bloodSplash.Transform.Position);
    }

    [Theory]
    [InlineData("hit", 0f, 0f, 0f, 0f)]
    [InlineData("hit", 6f, 1f, -4f, 0f)]
    [InlineData("hit", 6f, 1f, -4f, 35f)]
    [InlineData("death", 6f, 1f, -4f, 35f)]
    public void The_effects_land_on_the_zombie_wherever_their_holder_stands(string what, float x, float y, float z, float yaw)
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies[7];
        var spawner = game.Host.World.Roots.Select(r => r.GetComponent<ParticleSpawner>()).First(s => s != null)!;
        // The holder is moved and turned before the effect starts. An effect placed by the
        // zombie's world position as if it were local would then land off by the holder's offset,
        // and the rows with a yaw also catch a turn left out of the conversion.
        spawner.Transform.LocalPosition = new Vector3(x, y, z);
        spawner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        if (what == "hit") zombie.TakeDamage(1);
        else zombie.Kill();
        var effect = what == "hit" ? spawner._bloodSplash! : spawner._bloodPuddle!;
        Assert.True(effect.IsAlive(), $"the {what} effect plays");
        // A small tolerance replaces exact equality, because converting through a turned holder
        // costs float rounding.
        Assert.True(Vector3.Distance(zombie.Transform.Position, effect.Transform.Position) < 1e-4f,
            $"{what} effect at {effect.Transform.Position}, zombie at {zombie.Transform.Position}");
    }

    [Fact]
    public void The_group_has_every_kind_and_each_zombie_stands_where_the_steered_car_can_touch_it()
    {
        using var game = new RunnerGame();
        var zombies = game.Zombies;
        var content = Scene.Content.ZombieContent.Load();
        Assert.Equal(content.Count, zombies.Count);
        // Both sides are sorted and the zombies' types made distinct, so a kind missing from the
        // group fails while repeats do not matter.
        Assert.Equal(Enum.GetValues<ZombieType>().Order(), zombies.Select(z => z.Type).Distinct().Order());
        // The car's side at the band's edge, and the zombie's body: any nearer and they touch.
        var reach = Scene.Content.CarContent.Load().TurnRange + Scene.BoardLayout.CarHalfExtents.X;
        foreach (var z in zombies)
        {
            // Sideways distance is measured along X from the track's start, whichever side the
            // zombie is on.
            var side = MathF.Abs(z.Transform.Position.X - Scene.RunnerLayout.TrackStart.X);
            var radius = content.Kinds[(int)z.Type].Radius;
            Assert.True(side < reach + radius, $"{z.SceneObject.Name} stands {side} units off the middle, out of the car's reach of {reach + radius}");
        }
        // The reach check alone would pass with the whole group at the edges; this asks for at
        // least one near the middle.
        Assert.Contains(zombies, z => MathF.Abs(z.Transform.Position.X - Scene.RunnerLayout.TrackStart.X) < 1.5f);
        Assert.All(zombies, z => Assert.Equal(Scene.Layers.Zombies, z.SceneObject.Layer));
    }

    [Fact]
    public void Zombies_stand_until_they_start_wandering_and_then_stay_near_home()
    {
        using var game = new RunnerGame();
        var zombies = game.Zombies;
        // ToList copies the positions now. A lazy query would read them again later and compare
        // the zombies with themselves.
        var homes = zombies.Select(z => z.Transform.Position).ToList();
        game.Host.Run(3f);
        Assert.Equal(homes, zombies.Select(z => z.Transform.Position));
        foreach (var z in zombies) z.SceneObject.GetComponent<ZombieMovement>()!.StartMovement();
        game.Host.Run(12f);
        // The index pairs each zombie with its home, as both lists share one order. Moves of 0.2
        // or less do not count as walking.
        var moved = zombies.Count(z => Vector3.Distance(z.Transform.Position, homes[zombies.IndexOf(z)]) > 0.2f);
        Assert.True(moved > zombies.Count / 2, $"{moved} of {zombies.Count} walked");
        // Each step goes at most 1.5 either way from where it stands; a dozen seconds cannot take one far.
        Assert.All(zombies, z => Assert.True(Vector3.Distance(z.Transform.Position, homes[zombies.IndexOf(z)]) < 9f));
    }

    [Fact]
    public void A_dead_zombie_stops_wandering()
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies[3];
        var movement = zombie.SceneObject.GetComponent<ZombieMovement>()!;
        // A sideways range of 2.5 to 3 makes the step long enough that the zombie is still on its
        // way when it is killed. The velocity check confirms this, since a zombie at rest would
        // pass the test for nothing.
        movement.MinMaxXMoveRange = new Vector2(2.5f, 3f);
        movement.MoveToNewPosition();
        game.Host.Step(3);
        Assert.True(movement.Agent!.Velocity != Vector3.Zero, "on its way");
        zombie.Kill();
        var at = zombie.Transform.Position;
        // Stays under the two seconds after which the body is removed, so the zombie is still in
        // the scene when its position is read.
        game.Host.Run(1.5f);
        Assert.Equal(at, zombie.Transform.Position);
    }

    /// <summary>
    /// The group puts the bigger kinds late on the track, so a kind may die for the first time deep into a level:
    /// once one zombie has died and its effects have played, the first death of every other kind, its fall and its
    /// body's removal cost the frames nothing.
    /// </summary>
    [Fact]
    public void The_first_death_of_a_kind_costs_the_frames_nothing_once_one_zombie_has_died()
    {
        // RunnerGame's journal builds a string for every death, which would count as allocation
        // inside the measured windows, so the zombies are collected by hand here.
        using var game = Startup.HeadlessGame.Start();
        game.Host.Step();
        var zombies = new List<Zombie>();
        game.Scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(zombies);
        // One zombie per kind, in the order the kinds first appear in the group. The first serves
        // as the warm-up and is left out of the measuring.
        var kinds = zombies.GroupBy(z => z.Type).Select(g => g.First()).ToList();
        Assert.Equal(Enum.GetValues<ZombieType>().Length, kinds.Count);
        // The warm-up: one death of the first kind with everything it sets going, to the body's removal.
        kinds[0].Kill();
        game.Host.Run(3f);

        foreach (var zombie in kinds.Skip(1))
        {
            // A kind dies for the first time once: each window is measured once.
            var allocated = Allocations.MeasureOnce(() =>
            {
                zombie.Kill();
                // Three seconds outlast the two-second stay, so the window covers the removal as
                // well as the death and its effects.
                game.Host.Run(3f);
            });
            Assert.True(allocated == 0, $"the first {zombie.Type} to die allocated {allocated} bytes");
        }
    }
}
