using Core.Gameplay;
using Scrapline.Scene.Content;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>
/// The parts on the part cells set the car's combat values, and taking them off puts the defaults back. The car's
/// base health, shield bonus and bare mount come from content/car.json; the formulas over them are the game's own.
/// </summary>
public sealed class CarUpgradeTests : ProcessStateTest
{
    private static readonly CarContent Values = CarContent.Load();

    /// <summary>Health without a shield: the base and one shield stage's bonus, as a stage-1 shield gives.</summary>
    private static int Unshielded => Values.BaseHealth + Values.BonusHealth;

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

    [Fact]
    public void Before_any_gun_the_weapon_fires_at_the_scene_interval_and_after_one_is_taken_off_at_0_4()
    {
        using var game = new RunnerGame();
        Assert.Equal(Values.ShootInterval, game.Weapon.ShootInterval);
        Assert.NotEqual(0.4f, Values.ShootInterval);
        game.Fit(ItemType.Gun, 3);
        game.Unfit(ItemType.Gun);
        Assert.Equal(0.4f, game.Weapon.ShootInterval);
    }

    [Theory]
    // No shield, or a stage-1 one: the base and one bonus; stage s: the base and s bonuses.
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void A_shield_sets_and_fills_the_health_by_its_stage(int stage, int bonuses)
    {
        var health = Values.BaseHealth + bonuses * Values.BonusHealth;
        using var game = new RunnerGame();
        game.Car.Health.TakeDamage(Unshielded / 2);
        if (stage > 0) game.Fit(ItemType.Shield, stage);
        else game.Car.Health.Reset();
        Assert.Equal(health, game.Car.Health.Max);
        Assert.Equal(health, game.Car.Health.Value);
    }

    [Fact]
    public void Taking_the_shield_off_a_damaged_car_sets_value_and_maximum_to_the_unshielded_health_without_a_notice()
    {
        using var game = new RunnerGame();
        game.Fit(ItemType.Shield, 4);
        // Less left than the car has unshielded: taking the shield off fills it up again.
        game.Car.Health.TakeDamage(Values.BaseHealth + 4 * Values.BonusHealth - Unshielded / 2);
        game.Notices.Clear();
        game.Unfit(ItemType.Shield);
        Assert.Equal((Unshielded, Unshielded), (game.Car.Health.Value, game.Car.Health.Max));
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
        Assert.Equal((Unshielded, Unshielded, Values.ShootInterval, false), (game.Car.Health.Value, game.Car.Health.Max, game.Weapon.ShootInterval, game.Car.CanMeteorShower));
    }
}
