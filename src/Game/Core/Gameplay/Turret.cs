using Scrapline.Engine.Particles;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// The gun on the car: a particle effect that fires the bullets, and the report of every bullet that meets a
/// zombie, one <see cref="HitZombie"/> per bullet.
/// </summary>
public class Turret : Component, IParticleCollisionListener
{
    /// <summary>Fires the bullets; its particles collide with the zombies' layer and report here.</summary>
    public ParticleEffect? _bulletParticle;

    // The zombie last struck and its object: a burst's bullets mostly meet the same one, so its lookup is kept.
    private SceneObject? _lastTarget;
    private Zombie? _lastZombie;

    /// <summary>Raised once per bullet that met a zombie.</summary>
    public event Action<Zombie>? HitZombie;

    /// <summary>How many times the turret has fired.</summary>
    public int ShotCount { get; private set; }

    /// <summary>Raised every time the turret fires (the sound of the shot).</summary>
    public event Action? Fired;

    protected override void OnCreated()
    {
        if (_bulletParticle != null) _bulletParticle.CollisionListener = this;
    }

    public void Shoot()
    {
        ShotCount++;
        _bulletParticle?.Play(withChildren: true);
        Fired?.Invoke();
    }

    public void StopShoot() => _bulletParticle?.Stop(withChildren: true);

    void IParticleCollisionListener.OnParticleCollision(ParticleEffect effect, in ParticleCollision collision)
    {
        var other = collision.SceneObject;
        // A target that went away in the same frame is no target.
        if (other == null || other.IsDestroyed) return;
        var hit = HitZombie;
        if (hit == null) return;
        var zombie = _lastZombie;
        if (!ReferenceEquals(other, _lastTarget) || zombie == null || zombie.IsDestroyed)
        {
            zombie = other.GetComponent<Zombie>();
            if (zombie == null) return;
            _lastTarget = other;
            _lastZombie = zombie;
        }
        hit(zombie);
    }
}
