/*
 * Puts zombies by hand near the car or in the turret's line of fire and reads the notices the game
 * records, in order. The notices show what was hit, what died and what health the car has left.
 * Where bullets are involved, a long shoot interval keeps each test to a single shot, so a notice
 * can be traced to one bullet.
 */
using System.Numerics;
using Core.Gameplay;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>The car running into zombies, and bullets meeting what is gone.</summary>
public sealed class ContactTests : ProcessStateTest
{
    [Fact]
    public void A_zombie_the_car_touches_dies_first_and_then_damages_the_car_once()
    {
        using var game = new RunnerGame();
        game.DriveOntoTrack();
        var zombie = game.Zombies[0];
        var full = game.Car.Health.Value;
        Assert.Equal(10, zombie.Damage);
        // Half a unit to the side and one ahead, close enough to touch the car on the next step.
        game.Place(zombie, new Vector3(0.5f, 0f, -1f));
        game.Host.Step();
        Assert.Equal(new[] { "death " + zombie.SceneObject.Name, $"car {full - 10}" }, game.Notices);
        // A further second beside the body, in which the car must not lose another ten.
        game.Host.Run(1f);
        Assert.Equal(full - 10, game.Car.Health.Value);
    }

    [Fact]
    public void Zombies_beside_the_car_are_not_touched()
    {
        using var game = new RunnerGame();
        game.DriveOntoTrack();
        var zombie = game.Zombies[0];
        game.Place(zombie, new Vector3(2.2f, 0f, 0f));
        game.Host.Run(0.5f);
        Assert.Empty(game.Notices);
    }

    [Fact]
    public void Bullets_in_flight_toward_a_zombie_that_is_destroyed_meet_nothing()
    {
        using var game = new RunnerGame();
        game.DriveOntoTrack();
        var target = game.Zombies[0];
        // Far enough out that the bullet is still flying a frame after the shot, when the zombie
        // is destroyed.
        game.Place(target, new Vector3(0f, 0f, -14f));
        game.Host.Step();
        game.Weapon.SetAShootInterval(5f);
        game.Weapon.IsFiring = true;
        game.StepUntil(() => game.Turret.ShotCount == 1, "the first shot");
        game.Host.Step();
        Assert.True(game.Turret._bulletParticle!.AliveCount > 0, "a bullet in the air");
        target.SceneObject.Destroy();
        game.Host.Run(0.6f);
        Assert.Empty(game.Notices);
        Assert.Empty(game.Game.Errors);
    }

    [Fact]
    public void Bullets_fly_to_the_zombie_and_each_one_that_hits_counts_once()
    {
        using var game = new RunnerGame();
        game.DriveOntoTrack();
        var zombie = game.Zombies[0];
        game.Place(zombie, new Vector3(-3f, 0f, -12f));
        game.Host.Step();
        game.Weapon.SetAShootInterval(2f);
        game.Weapon.IsFiring = true;
        game.StepUntil(() => game.Turret.ShotCount == 1, "the first shot");
        // The hit must come from the bullet's arrival, so nothing is recorded on the frame of the
        // shot. The half second that follows is shorter than the 2 s interval, so no second bullet
        // can add a hit.
        Assert.Empty(game.Notices);
        game.Host.Run(0.5f);
        Assert.Equal(1, game.Turret.ShotCount);
        Assert.Equal(new[] { "hit " + zombie.SceneObject.Name }, game.Notices);
    }
}
