using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Physics;

/// <summary>
/// A capsule along the object's local Y axis around <see cref="Center"/>: <see cref="Height"/> from tip to tip,
/// <see cref="Radius"/> around the axis. The height scales with the object's Y scale, the radius with the larger
/// of its X and Z scales; a height below two radii leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>The capsule's middle in the object's local space.</summary>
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

    /// <summary>Length from tip to tip, caps included, before scaling (default 2).</summary>
    public float Height
    {
        get => _height;
        set
        {
            RequireNonNegative(value, nameof(Height), this);
            _height = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape Resolve(Transform transform)
    {
        var m = transform.WorldMatrix;
        var scale = AxisLengths(m);
        var center = Vector3.Transform(_center, m);
        var axis = Vector3.Transform(Vector3.UnitY, transform.Rotation);
        var radius = _radius * MathF.Max(scale.X, scale.Z);
        var half = MathF.Max(0, _height * scale.Y * 0.5f - radius);
        return WorldShape.Round(center - axis * half, center + axis * half, radius);
    }
}
