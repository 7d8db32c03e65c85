using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest world scale axis of its object.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>The sphere's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Radius before scaling (default 0.5).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            RequireNonNegative(value, nameof(Radius), this);
            _radius = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape Resolve(Transform transform)
    {
        var m = transform.WorldMatrix;
        var scale = AxisLengths(m);
        var center = Vector3.Transform(_center, m);
        return WorldShape.Round(center, center, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
