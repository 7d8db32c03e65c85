using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Cameras;

/// <summary>
/// A cart that rides a <see cref="Cameras.Track"/>: every frame it moves <see cref="Speed"/> track units per second
/// of scaled time, and it stops at either end of the track. It places its own object on the track, facing along it,
/// so anything parented to the cart (a car's body, a camera's target) rides with it.
/// </summary>
public sealed class DollyCart : Component
{
    private Track? _track;
    private float _position;

    /// <summary>The track the cart rides; setting it puts the cart on it at its current position.</summary>
    public Track? Track
    {
        get => _track;
        set
        {
            _track = value;
            Position = _position;
        }
    }

    /// <summary>Track units per second of scaled time; negative rides back toward the start.</summary>
    public float Speed { get; set; }

    /// <summary>Where the cart is along its track, 0 at the start. Setting it moves the cart there at once, clamped to the track.</summary>
    public float Position
    {
        get => _position;
        set
        {
            _position = _track?.Clamp(value) ?? Math.Max(0f, value);
            Place();
        }
    }

    /// <summary>Whether the cart stands at the end of its track.</summary>
    public bool IsAtEnd => _track != null && _position >= _track.Length;

    protected internal override void OnFrame()
    {
        if (Speed != 0f) _position = _track?.Clamp(_position + Speed * World.Clock.DeltaTime) ?? _position;
        // Placed every frame, so a track that moves carries its carts along.
        Place();
    }

    private void Place()
    {
        if (_track == null || SceneObject == null) return;
        var point = _track.PointAt(_position);
        var turn = _track.Transform.Rotation;
        // Writing only real changes keeps a standing cart from marking its children as moved every frame.
        if (Transform.Position != point) Transform.Position = point;
        if (Transform.Rotation != turn) Transform.Rotation = turn;
    }
}
