using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>
/// What the car shows of its own: the jolt of a hit, the sparkles of a fitting, its pose when it is put back at the
/// start, and the notices it stops hearing when it goes.
/// </summary>
public sealed class CarReactionTests : ProcessStateTest
{
    private static readonly Vector2 FingerStart = new(270, 300);

    /// <summary>How a run can leave the car's model off its pose when the car is wrecked.</summary>
    public enum Crooked
    {
        /// <summary>The finger was steering: the model is yawed toward it.</summary>
        Steering,

        /// <summary>A hit was shaking it: the model's wrapper is tilted by the hit reaction.</summary>
        Shaken,
    }

    public static TheoryData<Crooked> CrookedEnds => new() { Crooked.Steering, Crooked.Shaken };

    [Theory]
    [MemberData(nameof(CrookedEnds))]
    public void A_car_wrecked_off_its_pose_starts_the_next_run_straight(Crooked how)
    {
        using var game = ShieldedCar();
        var car = game.Car;
        var wrapper = car._modelWrapper!;
        var restPosition = wrapper.LocalPosition;
        // As the merge stage's end does: the idle sway waits while the car drives.
        car.Idle!.Pause();
        game.Movement.StartMoving();
        game.Host.Run(0.5f);

        if (how == Crooked.Steering)
        {
            var finger = FingerStart;
            game.Host.Press(finger);
            game.Host.Step();
            for (var i = 0; i < 60; i++)
            {
                finger += new Vector2(1f, -1f);
                game.Host.Move(finger);
                game.Host.Step();
            }
        }
        else
        {
            // Small hits until one of them has tilted the wrapper (each hit plays one of the reactions at random).
            for (var i = 0; i < 40 && Turns.Angle(wrapper.LocalRotation, Quaternion.Identity) < 1f; i++)
            {
                car.Health.TakeDamage(1);
                game.Host.Step(3);
            }
        }
        var yaw = Turns.YawRight(car.Model!.LocalRotation);
        var tilt = Turns.Angle(wrapper.LocalRotation, Quaternion.Identity);
        Assert.True(how == Crooked.Steering ? yaw > 20f : tilt > 1f, $"{how}: not off its pose before the wreck (yaw {yaw}°, tilt {tilt}°)");

        car.Health.TakeDamage(car.Health.Value);
        game.Host.Step(5);
        game.Host.Release();
        game.Host.Step();
        Assert.True(car.IsCrashed);

        car.ReturnToStart();
        // Parked at the start, it stands still: the reaction the wreck's hit started does not go on shaking it.
        for (var f = 0; f < 24; f++)
        {
            game.Host.Step();
            Assert.True(wrapper.LocalPosition == restPosition && wrapper.LocalRotation == Quaternion.Identity,
                $"{how}: frame {f} after the return, the car is at {wrapper.LocalPosition} turned {Turns.Angle(wrapper.LocalRotation, Quaternion.Identity)}°");
        }
        game.Movement.StartMoving();
        game.Host.Run(1f);

        Assert.True(MathF.Abs(Turns.YawRight(car.Model.LocalRotation)) < 0.5f, $"{how}: the next run drives yawed {Turns.YawRight(car.Model.LocalRotation)}°");
        Assert.True(Turns.Angle(wrapper.LocalRotation, Quaternion.Identity) < 0.01f, $"{how}: the next run drives tilted {Turns.Angle(wrapper.LocalRotation, Quaternion.Identity)}°");
    }

    /// <summary>The game's car with a stage-2 shield, so it takes many hits, settled after the fitting.</summary>
    private static RunnerGame ShieldedCar()
    {
        var game = new RunnerGame();
        game.Fit(ItemType.Shield, 2);
        game.Host.Run(1f);
        return game;
    }

    [Fact]
    public void Each_hit_jolts_the_car_one_way_or_the_other_and_it_settles_back_to_its_pose()
    {
        using var game = ShieldedCar();
        var car = game.Car;
        var wrapper = car._modelWrapper!;
        var restPosition = wrapper.LocalPosition;
        var restRotation = wrapper.LocalRotation;

        var lifted = 0;
        var tilted = 0;
        for (var hit = 0; hit < 12; hit++)
        {
            car.Health.TakeDamage(1);
            var moved = 0f;
            var turned = 0f;
            for (var f = 0; f < 12; f++)
            {
                game.Host.Step();
                moved = MathF.Max(moved, Vector3.Distance(wrapper.LocalPosition, restPosition));
                turned = MathF.Max(turned, Turns.Angle(wrapper.LocalRotation, restRotation));
            }
            Assert.True(moved > 0.02f || turned > 1f, $"hit {hit}: the car did not react (moved {moved}, turned {turned}°)");
            if (moved > 0.02f) lifted++;
            if (turned > 1f) tilted++;
            game.Host.Run(0.5f);
            Assert.True(Vector3.Distance(wrapper.LocalPosition, restPosition) < 1e-4f, $"hit {hit}: left at {wrapper.LocalPosition}");
            Assert.True(Turns.Angle(wrapper.LocalRotation, restRotation) < 0.01f, $"hit {hit}: left turned");
        }
        Assert.True(lifted > 0 && tilted > 0, $"both reactions play over twelve hits: {lifted} lifts, {tilted} tilts");
    }

    public static TheoryData<ItemType> Parts => new() { ItemType.Gun, ItemType.Shield, ItemType.Wheel, ItemType.MeteorDevice };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Fitting_a_part_on_its_empty_slot_plays_the_cars_level_up_sparkles(ItemType type)
    {
        using var game = HeadlessGame.Start(withModels: true);
        game.Host.Run(1f);
        var sparkles = game.Scene.CarParts!.LevelUpEffect;
        Assert.Equal(0, sparkles.AliveCount);

        var spawner = (ItemsSpawner)game.Scene.GameScope.Services!.GetService(typeof(ItemsSpawner))!;
        spawner.SpawnItemOnCell(type, 1, PartSlots.Of(type)!.CellIndex);
        game.Host.Step(2);

        // The sparkles and the ring round them.
        var effects = new List<Scrapline.Engine.Particles.ParticleEffect>();
        sparkles.SceneObject.GetComponentsInChildren(effects);
        Assert.True(effects.Count > 1);
        Assert.All(effects, e => Assert.True(e.AliveCount > 0, $"{e.SceneObject.Name} shows nothing after fitting a {type}"));
    }

    /// <summary>The notices the car listens to while it exists.</summary>
    public static TheoryData<string> CarNotices => new()
    {
        nameof(ItemPlacedOnSpecialCell),
        nameof(ItemReplacedOnSpecialCell),
        nameof(ItemPlacedOnEmptySpecialCell),
    };

    [Theory]
    [MemberData(nameof(CarNotices))]
    public void A_destroyed_car_stops_listening_to_the_fittings(string notice)
    {
        using var game = new RunnerGame();
        int Handlers() => EventAggregator.HandlerCounts().FirstOrDefault(p => p.Key == notice).Value;
        var withCar = Handlers();

        game.Car.SceneObject.Destroy();
        game.Host.Step();

        Assert.Equal(withCar - 1, Handlers());
    }
}
