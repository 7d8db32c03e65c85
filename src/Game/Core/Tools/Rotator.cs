using System.Numerics;
using Scrapline.Engine.Scene;

namespace Core.Tools;

/// <summary>
/// Spins its object about its own right (x) axis by a fixed number of degrees every frame. The step is per frame on
/// purpose, not per second: the spin's speed follows the frame rate.
/// </summary>
public sealed class Rotator : Component
{
    internal float _speed = 2f;
    internal bool _isRotating = true;

    protected override void OnFrame()
    {
        if (!_isRotating) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, _speed * MathF.PI / 180f);
    }

    public void StartRotate() => _isRotating = true;

    public void StopRotate() => _isRotating = false;

    /// <summary>Degrees per frame.</summary>
    public void SetRotationSpeed(float speed) => _speed = speed;
}
