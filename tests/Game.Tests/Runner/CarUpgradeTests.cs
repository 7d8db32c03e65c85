/*
 * Fits and removes parts through the runner game and reads the values they leave on the car: shot
 * interval, health and the meteor shower switch. Each test starts from a new game, whose untouched
 * values are 75 health, an interval of 0.8 and no shower. Removal is tested next to fitting
 * because it does not always restore those starting values.
 */
using Core.Gameplay;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>The parts on the part cells set the car's combat values, and taking them off puts the defaults back.</summary>
public sealed class CarUpgradeTests : ProcessStateTest
{
    /// <summary>
    /// Each stage takes 0.1 s off: 0.48 - 0.1 × stage gives 0.38 at stage 1 and -0.02 at stage 5. A
    /// negative interval is a valid result and must not be clamped to zero.
    /// </summary>
    [Theory]
    [InlineData(1, 0.38f)]
    [InlineData(2, 0.28f)]
    [InlineData(3, 0.18f)]
    [InlineData(4, 0.08f)]
    [InlineData(5, -0.02f)]
    // Above 5 the stage-5 template serves, and its config stage sets the interval.
    [InlineData(7, -0.02f)]
    public void A_fitted_gun_sets_the_interval_by_its_stage(int stage, float interval)
    {
        using var game = new RunnerGame();
        game.Fit(ItemType.Gun, stage);
        Assert.Equal(interval, game.Weapon.ShootInterval, 5);
    }

    [Fact]
    public void A_gun_merged_past_stage_5_fires_at_its_templates_stage_5_interval()
    {
        using var game = new RunnerGame();
        // The gun keeps its own stage of 7 although its interval is that of stage 5. It is spawned
        // on an ordinary cell and then moved to the gun cell, so the change comes from the move.
        var gun = game.Spawner.SpawnItemOnCell(ItemType.Gun, 7, 0);
        Assert.Equal(7, gun.Stage);
        gun.MoveToCell(game.Scene.MergePlatform.GetSpecialCell(ItemType.Gun)!);
        Assert.Equal(-0.02f, game.Weapon.ShootInterval, 5);
    }

    /// <summary>
    /// There are two different defaults: 0.8 holds until a gun has been fitted, and 0.4 applies
    /// once one has been removed.
    /// </summary>
    [Fact]
    public void Before_any_gun_the_weapon_fires_at_the_scene_interval_and_after_one_is_taken_off_at_0_4()
    {
        using var game = new RunnerGame();
        Assert.Equal(0.8f, game.Weapon.ShootInterval);
        game.Fit(ItemType.Gun, 3);
        game.Unfit(ItemType.Gun);
        Assert.Equal(0.4f, game.Weapon.ShootInterval);
    }

    /// <summary>
    /// The maximum is 50 + 25 × stage, so stage 3 gives 125. Stage 0 stands for no shield and has
    /// the same 75 as stage 1.
    /// </summary>
    [Theory]
    [InlineData(0, 75)]
    [InlineData(1, 75)]
    [InlineData(2, 100)]
    [InlineData(3, 125)]
    [InlineData(5, 175)]
    public void A_shield_sets_and_fills_the_health_by_its_stage(int stage, int health)
    {
        using var game = new RunnerGame();
        // The damage comes first so that the final check shows the health being refilled, not
        // merely left full.
        game.Car.Health.TakeDamage(40);
        if (stage > 0) game.Fit(ItemType.Shield, stage);
        else game.Car.Health.Reset();
        Assert.Equal(health, game.Car.Health.Max);
        Assert.Equal(health, game.Car.Health.Value);
    }

    [Fact]
    public void Taking_the_shield_off_a_damaged_car_sets_value_and_maximum_to_75_without_a_notice()
    {
        using var game = new RunnerGame();
        game.Fit(ItemType.Shield, 4);
        // A stage 4 shield gives 150, so 130 damage leaves 20. Removing it must raise the value to
        // 75, and the notices are cleared beforehand so that only the removal could add one.
        game.Car.Health.TakeDamage(130);
        game.Notices.Clear();
        game.Unfit(ItemType.Shield);
        Assert.Equal((75, 75), (game.Car.Health.Value, game.Car.Health.Max));
        Assert.Empty(game.Notices);
    }

    [Theory]
    [InlineData(ItemType.MeteorDevice, true)]
    [InlineData(ItemType.Wheel, false)]
    [InlineData(ItemType.Gun, false)]
    public void Only_a_meteor_device_switches_the_shower_on_and_taking_it_off_switches_it_off(ItemType type, bool shower)
    {
        using var game = new RunnerGame();
        game.Fit(type, 2);
        Assert.Equal(shower, game.Car.CanMeteorShower);
        game.Unfit(type);
        Assert.False(game.Car.CanMeteorShower);
    }

    [Fact]
    public void Wheels_change_none_of_the_cars_values()
    {
        using var game = new RunnerGame();
        game.Fit(ItemType.Wheel, 4);
        Assert.Equal((75, 75, 0.8f, false), (game.Car.Health.Value, game.Car.Health.Max, game.Weapon.ShootInterval, game.Car.CanMeteorShower));
    }
}
