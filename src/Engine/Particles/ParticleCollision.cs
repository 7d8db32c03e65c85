using System.Numerics;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Particles;

/// <summary>One particle's hit, in world space: where along its path it met the collider, and how fast it flew.</summary>
/// <param name="Hit">The collider met, the point and its surface normal (facing where the particle came from).</param>
/// <param name="Velocity">The particle's velocity when it hit.</param>
public readonly record struct ParticleCollision(RaycastHit Hit, Vector3 Velocity)
{
    /// <summary>The collider that was hit.</summary>
    public Collider Collider => Hit.Collider;

    /// <summary>The object that was hit.</summary>
    public SceneObject SceneObject => Hit.SceneObject;
}
