using System.Numerics;
using Core.UI;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

// Placeholder so drops on the car can be told apart; the runner work fills it in. The health and the bar's anchor
// are here already because the health bar follows them.
public class Car : Component
{
    internal int _baseHealth = 50;
    internal int _bonusHealth = 25;

    /// <summary>Anchor of the car's health bar; the car's own transform when not set.</summary>
    public Transform? HealthPoint;

    /// <summary>Where the health bar stands, in <see cref="HealthPoint"/>'s space.</summary>
    public Vector3 HealthPointOffset;

    public Health Health { get; private set; } = null!;

    protected override void OnCreated() => Health = new Health(_baseHealth + _bonusHealth);
}
