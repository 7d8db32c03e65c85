using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Cameras;

/// <summary>
/// A straight track for <see cref="DollyCart"/>s: it starts at its object's world position and runs
/// <see cref="Length"/> world units along the object's forward axis. Track positions are world units along it,
/// 0 at the start; moving or turning the object moves the whole track.
/// </summary>
public sealed class Track : Component
{
    private float _length = 10f;

    /// <summary>World units from start to end (default 10); never negative.</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(Length), value, $"Track '{SceneObject?.Name}' needs a length of zero or more.");
            _length = value;
        }
    }

    /// <summary>The track position clamped to [0, <see cref="Length"/>].</summary>
    public float Clamp(float position) => Math.Clamp(position, 0f, _length);

    /// <summary>The world point at <paramref name="position"/>, clamped to the track.</summary>
    public Vector3 PointAt(float position) => Transform.Position + Transform.Forward * Clamp(position);
}
