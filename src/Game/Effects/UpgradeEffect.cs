using Core.Events;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Scene;

/// <summary>
/// Plays a slot's fitting effect on the car when an item is freshly placed in its special cell: sparks for a gun, a
/// wave for a shield, dust from both sides for wheels, nothing for a meteor device.
/// </summary>
/// <remarks>
/// It listens to the placement notice that only a move onto the cell posts, so an item dropped back onto the cell it
/// already stood on plays nothing. It listens from its creation until it is destroyed.
/// </remarks>
public sealed class UpgradeEffect : Component
{
    private readonly ParticleEffect _particleGun;
    private readonly ParticleEffect _particleShield;
    private readonly ParticleEffect _particleWheel1;
    private readonly ParticleEffect _particleWheel2;

    public UpgradeEffect(ParticleEffect particleGun, ParticleEffect particleShield, ParticleEffect particleWheel1, ParticleEffect particleWheel2)
    {
        _particleGun = particleGun;
        _particleShield = particleShield;
        _particleWheel1 = particleWheel1;
        _particleWheel2 = particleWheel2;
    }

    public void OnItemPlacedOnSpecialCell(object sender, ItemPlacedOnEmptySpecialCell data)
    {
        switch (data.Cell.ItemType)
        {
            case ItemType.Shield:
                _particleShield.Play();
                break;
            case ItemType.Gun:
                _particleGun.Play();
                break;
            case ItemType.Wheel:
                _particleWheel1.Play();
                _particleWheel2.Play();
                break;
        }
    }

    protected override void OnCreated() => EventAggregator.Subscribe<ItemPlacedOnEmptySpecialCell>(OnItemPlacedOnSpecialCell);

    // A handler made anew from this object and method equals the subscribed one, which is all the hub needs.
    protected override void OnDestroyed() => EventAggregator.Unsubscribe<ItemPlacedOnEmptySpecialCell>(OnItemPlacedOnSpecialCell);
}
