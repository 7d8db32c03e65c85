using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Physics;

/// <summary>What a ray cast met. Meaningful only when the cast returned true.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>Where the ray met the collider, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray's origin.</summary>
    public Vector3 Normal { get; }

    /// <summary>World units from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The collider that was met.</summary>
    public Collider Collider { get; }

    /// <summary>The collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
