using System.Numerics;

namespace Scrapline.Engine.Cameras;

/// <summary>
/// What a camera sees at one moment: its view matrix, the slopes of its side planes and its near and far distances.
/// Taken once a frame (<see cref="Camera.ViewVolume"/>) and asked for many objects.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Matrix4x4 _view;
    private readonly float _tanX, _tanY, _near, _far, _sideX, _sideY;

    public ViewVolume(Matrix4x4 view, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        _view = view;
        _tanY = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _near = near;
        _far = far;
        _sideX = 1f / MathF.Sqrt(1 + _tanX * _tanX);
        _sideY = 1f / MathF.Sqrt(1 + _tanY * _tanY);
    }

    /// <summary>Distance of a world point in front of the camera along its forward axis.</summary>
    public float DepthOf(Vector3 world) => -Vector3.Transform(world, _view).Z;

    /// <summary>Whether any part of a sphere may be in view (a sphere near a corner can be let through).</summary>
    public bool Intersects(Vector3 centre, float radius) => Intersects(centre, radius, out _);

    /// <summary>
    /// Whether any part of a sphere may be in view, and the distance of its centre in front of the camera along its
    /// forward axis.
    /// </summary>
    public bool Intersects(Vector3 centre, float radius, out float depth)
    {
        var p = Vector3.Transform(centre, _view);
        depth = -p.Z;
        if (depth + radius < _near || depth - radius > _far) return false;
        // Signed distances to the four side planes, positive outside.
        if ((p.X + _tanX * p.Z) * _sideX > radius) return false;
        if ((-p.X + _tanX * p.Z) * _sideX > radius) return false;
        if ((p.Y + _tanY * p.Z) * _sideY > radius) return false;
        if ((-p.Y + _tanY * p.Z) * _sideY > radius) return false;
        return true;
    }

    /// <summary>
    /// The share of the screen's height that a sphere of <paramref name="radius"/> at <paramref name="depth"/> in front
    /// of the camera spans (1 fills it); infinite once the camera is inside the sphere.
    /// </summary>
    public float HeightShare(float depth, float radius) =>
        depth <= radius ? float.PositiveInfinity : radius / (depth * _tanY);
}
