using System.Numerics;
using Core.Events;
using Core.UI;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// The player's car, one object for the whole game: its health, the combat values of the parts fitted on the board's
/// part cells (health from the shield, firing interval from the gun, the meteor device on or off), the zombies it
/// runs into, and the wreck when its health runs out. The level flow reaches its movement, weapon and meteor shower
/// through it.
/// </summary>
public class Car : Component, ITriggerListener
{
    /// <summary>The tag of the car's scene object: the finish line and the camera's trigger know the car by it.</summary>
    public const string ObjectTag = "Car";

    /// <summary>The gun's interval once the gun is taken off.</summary>
    public const float UnarmedShootInterval = 0.4f;

    internal DollyCart? _cart;
    internal Transform? _modelWrapper;
    internal Transform? _model;
    internal CarWeapon? _carWeapon;
    internal CarMovement? _carMovement;
    internal ParticleEffect? _levelUpEffect;
    internal MeteorShower? _meteorShower;
    internal int _baseHealth = 50;
    internal int _bonusHealth = 25;
    internal TweenAnimation? _idle;
    internal SceneObject? _smokeParticleSystem;
    internal SceneObject? _fireParticleSystem;
    internal TweenAnimation[] _onHit = Array.Empty<TweenAnimation>();
    private int _maxHealth;
    private Action<object, ItemPlacedOnSpecialCell>? _onPlaced;
    private Action<object, ItemReplacedOnSpecialCell>? _onReplaced;
    private Action<object, ItemPlacedOnEmptySpecialCell>? _onPlacedOnEmpty;

    /// <summary>Anchor of the car's health bar.</summary>
    public Transform? HealthPoint;

    /// <summary>Where the health bar stands, in <see cref="HealthPoint"/>'s space.</summary>
    public Vector3 HealthPointOffset;

    /// <summary>True while a meteor device is fitted.</summary>
    public bool CanMeteorShower;

    /// <summary>True from the moment the health runs out until the car is put back at the start.</summary>
    public bool IsCrashed;

    public Health Health { get; private set; } = null!;

    public TweenAnimation? Idle => _idle;
    public MeteorShower? MeteorShower => _meteorShower;
    public Transform? Model => _model;
    public DollyCart? Cart => _cart;
    public CarMovement CarMovement => _carMovement ?? throw new InvalidOperationException($"Car '{SceneObject.Name}' has no CarMovement set in the scene.");
    public CarWeapon CarWeapon => _carWeapon ?? throw new InvalidOperationException($"Car '{SceneObject.Name}' has no CarWeapon set in the scene.");

    protected override void OnCreated()
    {
        _maxHealth = _baseHealth + _bonusHealth;
        Health = new Health(_maxHealth);
        Health.Crushed += OnCrushed;
        Health.HealthChanged += OnHealthChanged;
        _onPlaced = OnItemPlacedOnSpecialCell;
        _onReplaced = OnItemReplacedOnSpecialCell;
        _onPlacedOnEmpty = OnItemPlacedOnEmptySpecialCell;
        EventAggregator.Subscribe(_onPlaced);
        EventAggregator.Subscribe(_onReplaced);
        EventAggregator.Subscribe(_onPlacedOnEmpty);
    }

    protected override void OnDestroyed()
    {
        if (_onPlaced != null) EventAggregator.Unsubscribe(_onPlaced);
        if (_onReplaced != null) EventAggregator.Unsubscribe(_onReplaced);
        if (_onPlacedOnEmpty != null) EventAggregator.Unsubscribe(_onPlacedOnEmpty);
    }

    /// <summary>Full health, sound again, the model straight and back at the start of the track, no smoke or fire.</summary>
    public void ReturnToStart()
    {
        Health.Reset();
        IsCrashed = false;
        // A hit reaction or the idle sway still running would move the model off its pose again on the next frame:
        // they end where they stand, and the next hit or play starts them afresh from the pose set here.
        if (_modelWrapper != null) World.Tweens.KillTarget(_modelWrapper);
        if (_model != null) World.Tweens.KillTarget(_model);
        if (_modelWrapper != null)
        {
            _modelWrapper.LocalPosition = new Vector3(0f, -0.015f, 0f);
            _modelWrapper.LocalRotation = Quaternion.Identity;
        }
        if (_model != null)
        {
            _model.LocalPosition = Vector3.Zero;
            _model.LocalRotation = Quaternion.Identity;
        }
        _smokeParticleSystem?.SetActive(false);
        _fireParticleSystem?.SetActive(false);
        _carMovement?.ResetCarPosition();
    }

    public void OnItemPlacedOnSpecialCell(object sender, ItemPlacedOnSpecialCell data)
    {
        var config = data.Item.ItemConfig;
        var stage = config.ConfigStage;
        if (config.ItemType == ItemType.MeteorDevice)
        {
            CanMeteorShower = true;
        }
        else if (config.ItemType == ItemType.Gun && _carWeapon != null)
        {
            _carWeapon._shootInterval = (4.3f - stage) / 10f + 0.05f;
        }
        // Read from the cell, not the item: a shield cell sets the health whatever was dropped on it.
        if (data.Cell.ItemType == ItemType.Shield)
        {
            var health = _baseHealth + stage * _bonusHealth;
            Health.Value = health;
            Health.Max = health;
        }
    }

    public void OnItemReplacedOnSpecialCell(object sender, ItemReplacedOnSpecialCell data)
    {
        switch (data.Cell.ItemType)
        {
            case ItemType.Shield:
                Health.Value = _maxHealth;
                Health.Max = _maxHealth;
                break;
            case ItemType.MeteorDevice:
                CanMeteorShower = false;
                break;
            case ItemType.Gun:
                if (_carWeapon != null) _carWeapon._shootInterval = UnarmedShootInterval;
                break;
        }
    }

    public void OnItemPlacedOnEmptySpecialCell(object sender, ItemPlacedOnEmptySpecialCell data) => _levelUpEffect?.Play(true);

    public void OnHealthChanged(int value)
    {
        if (_onHit.Length == 0) return;
        _onHit[GameRandom.Range(0, _onHit.Length)].Restart();
    }

    public void OnCrushed()
    {
        if (IsCrashed) return;
        _smokeParticleSystem?.SetActive(true);
        _fireParticleSystem?.SetActive(true);
        IsCrashed = true;
        _carMovement?.StopMoving();
        EventAggregator.Post(this, new LoseConditionTriggered());
    }

    void ITriggerListener.OnTriggerBegin(Collider own, Collider other)
    {
        var zombie = other.SceneObject.GetComponent<Zombie>();
        if (zombie == null || zombie.IsDestroyed) return;
        zombie.Kill();
        Health.TakeDamage(zombie.Damage);
    }

    void ITriggerListener.OnTriggerEnd(Collider own, Collider other)
    {
    }
}
