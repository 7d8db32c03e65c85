/*
 * Tests the meteor shower from its timing to its kills. Activate starts the volleys, Meteors holds
 * those in the air and Impacts counts the landings, so the tests follow the shower by stepping
 * frames and reading these two. Explosions are also set off directly, through CreateExploisionAt
 * and HitTarget, to check reach and destroyed targets without waiting for a fall.
 */
using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Physics;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>The shower's volleys, the meteors' fall and landing, and who an explosion kills.</summary>
public sealed class MeteorShowerTests : ProcessStateTest
{
    [Fact]
    public void Volleys_of_four_come_a_second_after_the_start_0_3_s_apart_and_3_7_s_after_each_other()
    {
        using var game = new RunnerGame();
        var created = new List<double>();
        var clock = game.Host.World.Clock;
        game.Shower.Activate();
        var start = clock.Time;
        var seen = new HashSet<Core.Gameplay.Zombie>();
        var lastCount = 0;
        var impacts = 0;
        // Eight seconds at 60 frames a second. A third volley would begin at 4.7 + 3.7 = 8.4 s,
        // just outside.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            game.Host.Step();
            // A landing takes a meteor out of the air and adds an impact, so the two changes
            // cancel and new meteors remain. If the air count goes from 3 to 3 while impacts rise
            // by one, one meteor was spawned in that frame.
            var spawned = game.Shower.Meteors.Count - lastCount + (game.Shower.Impacts - impacts);
            for (var k = 0; k < spawned; k++) created.Add(clock.Time - start);
            lastCount = game.Shower.Meteors.Count;
            impacts = game.Shower.Impacts;
        }
        // The 3.7 s run from the start of one volley to the start of the next: 1.0 to 4.7. Between
        // the last meteor of one and the first of the next lie 2.8 s.
        var expected = new[] { 1.0, 1.3, 1.6, 1.9, 4.7, 5.0, 5.3, 5.6 };
        Assert.Equal(expected.Length, created.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(created[i] - expected[i]) <= 1 / 60.0 + 1e-6, $"meteor {i} at {created[i]:F3} s, not {expected[i]} s");
    }

    [Fact]
    public void A_meteor_falls_straight_down_at_its_speed_and_lands_ahead_of_the_car()
    {
        using var game = new RunnerGame();
        game.Shower.Activate();
        game.StepUntil(() => game.Shower.Meteors.Count == 1, "the first meteor");
        var meteor = game.Shower.Meteors[0];
        var from = meteor.Position;
        game.Host.Run(0.5f);
        var to = meteor.Position;
        Assert.Equal(from.X, to.X, 4);
        Assert.Equal(from.Z, to.Z, 4);
        // 5 units in half a second is a speed of 10 units a second, compared to one decimal.
        Assert.Equal(5f, from.Y - to.Y, 1);
        Assert.True(to.Z < game.Car.Transform.Position.Z - 10f, $"meteor at {to}, car at {game.Car.Transform.Position}");
    }

    /// <summary>
    /// The distance is the gap between the impact and the near side of the zombie's collider, not
    /// its centre.
    /// </summary>
    public static TheoryData<string, float, bool> Distances => new()
    {
        { "collider 0.9 from the impact", 0.9f, true },
        { "collider just inside the radius", 0.98f, true },
        { "collider 1.5 away", 1.5f, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void An_explosion_kills_a_zombie_at_full_health_whose_collider_it_reaches(string what, float gap, bool dies)
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies[0];
        var radius = zombie.SceneObject.GetComponent<CapsuleCollider>()!.Radius;
        var impact = game.Host.World.CreateObject("impact").Transform;
        impact.Position = new Vector3(0f, 0.5f, -60f);
        // Adding the collider's radius turns the gap into a distance between centres: the zombie's
        // axis stands at gap + radius, and -0.5 puts its feet on the ground.
        zombie.Transform.Position = impact.Position + new Vector3(gap + radius, -0.5f, 0f);
        game.Host.Step();
        game.Shower.CreateExploisionAt(impact);
        Assert.True(dies == zombie.IsDead, what);
        // Deaths of any zombie are counted, so no other member of the group may be within reach
        // either.
        Assert.Equal(dies ? 1 : 0, game.Count("death "));
    }

    [Fact]
    public void A_meteor_made_inside_the_ground_explodes_on_the_next_frame_and_kills_around_it()
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies[5];
        var point = game.Shower._spawnPointsContainer!.GetChild(0);
        // Every spawn point is moved to the same low spot, so it doesn't matter which one the
        // first meteor uses.
        for (var i = 0; i < game.Shower._spawnPointsContainer.ChildCount; i++)
            game.Shower._spawnPointsContainer.GetChild(i).LocalPosition = point.LocalPosition with { Y = 0.2f };
        zombie.Transform.Position = point.Position with { Y = 0f };
        game.Shower.Activate();
        game.StepUntil(() => game.Shower.Meteors.Count == 1, "the first meteor");
        // In the frame that makes the meteor nothing explodes yet; the landing comes with the next
        // step.
        Assert.False(zombie.IsDead);
        game.Host.Step();
        Assert.Empty(game.Shower.Meteors);
        Assert.True(zombie.IsDead);
    }

    [Fact]
    public void Meteors_in_the_air_when_the_shower_stops_still_land_and_no_more_come()
    {
        using var game = new RunnerGame();
        game.Shower.Activate();
        // The third meteor comes at 1.6 s and the fourth is due at 1.9 s, so the stop falls inside
        // a volley and must cancel its rest.
        game.StepUntil(() => game.Shower.Meteors.Count == 3, "three meteors in the air");
        game.Shower.Deactivate();
        game.Host.Run(1.5f);
        Assert.Empty(game.Shower.Meteors);
        Assert.Equal(3, game.Shower.Impacts);
        // Longer than the 3.7 s between volleys, so a shower still running would show itself.
        game.Host.Run(6f);
        Assert.Equal(3, game.Shower.Impacts);
    }

    [Fact]
    public void Without_a_meteor_device_nothing_falls_however_long_the_run()
    {
        using var game = new RunnerGame();
        // With nothing fitted CanMeteorShower has to be false, and StartRun then leaves the shower
        // alone. A running shower would have made eight meteors in these 8 s.
        game.StartRun(meteors: game.Car.CanMeteorShower);
        game.Host.Run(8f);
        Assert.Equal(0, game.Shower.Impacts + game.Shower.Meteors.Count);
    }

    [Fact]
    public void A_landed_meteor_is_put_away_after_0_4_s_and_served_again_by_a_later_volley()
    {
        using var game = new RunnerGame();
        game.Shower.Activate();
        game.StepUntil(() => game.Shower.Impacts == 1, "the first impact");
        var landed = game.Host.World.Roots.Last(r => r.Name == "Meteor");
        Assert.True(landed.ActiveSelf);
        // Slightly more than the 0.4 s for which a landed meteor stays active.
        game.Host.Run(0.45f);
        Assert.False(landed.ActiveSelf);
        // This compares the object itself, so a newly made meteor with the same name would not do.
        game.StepUntil(() => game.Shower.Meteors.Count > 0 && game.Shower.Meteors[^1].SceneObject == landed, "the meteor to be served again");
        Assert.True(landed.ActiveInHierarchy);
    }

    [Fact]
    public void An_explosion_that_meets_a_destroyed_zombie_passes_over_it()
    {
        using var game = new RunnerGame();
        var zombie = game.Zombies[0];
        // The collider is fetched while the zombie still exists, so that HitTarget can be given
        // one whose object is gone.
        var collider = zombie.SceneObject.GetComponent<CapsuleCollider>()!;
        zombie.SceneObject.Destroy();
        game.Shower.HitTarget(collider);
        Assert.False(zombie.IsDead);
        Assert.Empty(game.Game.Errors);
    }
}
