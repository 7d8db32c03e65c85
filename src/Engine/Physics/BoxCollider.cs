using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Physics;

/// <summary>A box around <see cref="Center"/>, turned and scaled with its object's world transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Edge lengths in the object's local space (default 1 × 1 × 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            RequireNonNegative(value.X, nameof(Size), this);
            RequireNonNegative(value.Y, nameof(Size), this);
            RequireNonNegative(value.Z, nameof(Size), this);
            _size = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape Resolve(Transform transform)
    {
        var m = transform.WorldMatrix;
        var rotation = transform.Rotation;
        return WorldShape.Box(
            Vector3.Transform(_center, m),
            Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation),
            _size * 0.5f * AxisLengths(m));
    }
}
