namespace Scrapline.Engine.Particles;

/// <summary>
/// The owner of a colliding particle effect (<see cref="ParticleEffect.CollisionMask"/>): hears each particle that
/// hits a collider, once, after the particle has died.
/// </summary>
public interface IParticleCollisionListener
{
    /// <summary>A particle of <paramref name="effect"/> hit <see cref="ParticleCollision.SceneObject"/>.</summary>
    void OnParticleCollision(ParticleEffect effect, in ParticleCollision collision);
}
