using Core.Events;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// A zombie's health and death. Bullets take one point each; the car and meteors kill outright. A dead zombie hides
/// its body, switches its collider off so nothing finds it again, and leaves the scene two seconds later.
/// </summary>
public class Zombie : Component
{
    /// <summary>Real seconds a dead zombie's object stays before it is destroyed.</summary>
    public const float RemoveDelay = 2f;

    internal ZombieType _zombieType;
    internal ZombieMovement? _zombieMovement;
    internal AnimationController? _animator;
    internal SceneObject? _model;
    internal int _damage = 10;
    internal int _maxHealth = 3;
    internal ZombieAnimator? _zombieAnimator;
    private float _health;
    // One record each, made once: the zombie in them never changes, and hits come many a second.
    private ZombieHitEvent? _hitNotice;
    private ZombieCrashedEvent? _crashedNotice;
    private Action? _removeSelf;

    /// <summary>Set once at death, never cleared.</summary>
    public bool IsDead;

    public ZombieType Type => _zombieType;
    public int Damage => _damage;

    /// <summary>Health left.</summary>
    public float HealthLeft => _health;

    protected override void OnCreated()
    {
        _hitNotice = new ZombieHitEvent(this);
        _crashedNotice = new ZombieCrashedEvent(this);
        _removeSelf = SceneObject.Destroy;
    }

    protected override void OnFirstFrame()
    {
        if (_animator != null) _animator.Enabled = true;
        _health = _maxHealth;
    }

    public void TakeDamage(float damage)
    {
        _health -= damage;
        _zombieAnimator?.PlayHit();
        EventAggregator.Post(this, _hitNotice ?? new ZombieHitEvent(this));
        if (_health <= 0) Kill();
    }

    public void Kill()
    {
        if (IsDead) return;
        IsDead = true;
        if (_animator != null) _animator.Enabled = false;
        _zombieMovement?.Disable();
        EventAggregator.Post(this, _crashedNotice ?? new ZombieCrashedEvent(this));
        _model?.SetActive(false);
        var collider = SceneObject.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        World.Tweens.DelayedCall(RemoveDelay, _removeSelf ?? SceneObject.Destroy);
    }
}
