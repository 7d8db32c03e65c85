using Core.Gameplay;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Models;

/// <summary>What <see cref="CarModel.Build"/> made: the body, each slot's part models and the car's effects.</summary>
public sealed class CarModelParts
{
    /// <summary>The body, always shown.</summary>
    public required SceneObject Body { get; init; }

    /// <summary>Each slot's part models, in the order of <see cref="PartSlots.All"/>.</summary>
    public required CarPartModels[] Slots { get; init; }

    public CarPartModels Wheels => Slot(ItemType.Wheel);
    public CarPartModels Gun => Slot(ItemType.Gun);
    public CarPartModels Shield => Slot(ItemType.Shield);
    public CarPartModels MeteorDevice => Slot(ItemType.MeteorDevice);

    /// <summary>Sparks from the roof mount when a gun is fitted.</summary>
    public required ParticleEffect GunFitEffect { get; init; }

    /// <summary>A blue wave around the car when a shield is fitted.</summary>
    public required ParticleEffect ShieldFitEffect { get; init; }

    /// <summary>Dust from the left wheels when wheels are fitted.</summary>
    public required ParticleEffect WheelFitEffectLeft { get; init; }

    /// <summary>Dust from the right wheels when wheels are fitted.</summary>
    public required ParticleEffect WheelFitEffectRight { get; init; }

    /// <summary>Rising sparkles for any part freshly fitted (the car's own level-up effect).</summary>
    public required ParticleEffect LevelUpEffect { get; init; }

    /// <summary>The four switchers added to the car, in the order of <see cref="PartSlots.All"/>.</summary>
    public required ModelSwitcher[] Switchers { get; init; }

    /// <summary>The fitting-effect player added to the car.</summary>
    public required UpgradeEffect UpgradeEffect { get; init; }

    /// <summary>Smoke of the wreck: inactive; it smokes while active.</summary>
    public required SceneObject Smoke { get; init; }

    /// <summary>Flames of the wreck: inactive; it burns while active.</summary>
    public required SceneObject Fire { get; init; }

    /// <summary>The part models of <paramref name="type"/>'s slot.</summary>
    public CarPartModels Slot(ItemType type)
    {
        var slot = PartSlots.Of(type) ?? throw new ArgumentOutOfRangeException(nameof(type), type, $"The car has slots for {PartSlots.TypeNames} only.");
        return Slots[slot.Position];
    }
}
