using System.Numerics;
using Core.Events;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// The blood and the death effects of every zombie in the scene: a splash at each hit, a puddle and the kind's own
/// effect at each death. Each effect is one object moved to the spot and played again.
/// </summary>
public class ParticleSpawner : Component
{
    /// <summary>One death effect per zombie type, at the index of the type's value.</summary>
    internal List<ParticleEffect> _parts = new();
    internal ParticleEffect? _bloodSplash;
    internal ParticleEffect? _bloodPuddle;
    private Action<object, ZombieCrashedEvent>? _onCrashed;
    private Action<object, ZombieHitEvent>? _onHit;

    protected override void OnCreated()
    {
        _onCrashed = OnZombieCrashed;
        _onHit = OnZombieHit;
        EventAggregator.Subscribe(_onCrashed);
        EventAggregator.Subscribe(_onHit);
    }

    protected override void OnDestroyed()
    {
        if (_onCrashed != null) EventAggregator.Unsubscribe(_onCrashed);
        if (_onHit != null) EventAggregator.Unsubscribe(_onHit);
    }

    public void OnZombieHit(object sender, ZombieHitEvent data)
    {
        if (_bloodSplash == null) return;
        MoveTo(_bloodSplash.Transform, data.Zombie.Transform.Position);
        _bloodSplash.Play(withChildren: true);
    }

    public void OnZombieCrashed(object sender, ZombieCrashedEvent data)
    {
        var zombie = data.Zombie;
        // An unknown type has no entry: the list's index check throws and nothing plays.
        PlayParticles(zombie.Transform.Position, zombie.Transform.Rotation, _parts[(int)zombie.Type]);
    }

    public void PlayParticles(Vector3 position, Quaternion rotation, ParticleEffect parts)
    {
        if (_bloodPuddle != null) MoveTo(_bloodPuddle.Transform, position);
        MoveTo(parts.Transform, position);
        parts.Transform.Rotation = rotation;
        _bloodPuddle?.Play(withChildren: true);
        parts.Play(withChildren: true);
    }

    /// <summary>
    /// Puts an effect at a point in the world. The effects hang under the spawner's own object, which stays at the
    /// origin, so the local position is the point itself and the parent's inverse need not be worked out per hit.
    /// </summary>
    private static void MoveTo(Transform effect, Vector3 position)
    {
        var parent = effect.Parent;
        if (parent != null && !parent.WorldMatrix.IsIdentity) effect.Position = position;
        else effect.LocalPosition = position;
    }
}
