using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Cameras;

/// <summary>
/// One way of looking at the scene: a pose and a field of view that the world's <see cref="CameraDirector"/> hands
/// to <see cref="World.MainCamera"/> while this camera is live. Activating its object makes it the most recently
/// activated camera, which is the live one among those active.
/// </summary>
/// <remarks>
/// The position is the object's own world position, or, with <see cref="Follow"/> set, the followed transform's
/// position plus <see cref="FollowOffset"/> turned by the followed transform's rotation (so "behind and above" stays
/// behind and above when the target turns). The rotation is the object's own world rotation, or, with
/// <see cref="LookAt"/> set, the one that faces the looked-at transform's position plus <see cref="LookAtOffset"/>
/// (a world-space offset) with world up as up. The camera never writes its own transform.
/// </remarks>
public sealed class VirtualCamera : Component
{
    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, kept between 1 and 179, as <see cref="Camera.FieldOfView"/>.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>The transform whose position the camera keeps to; none keeps the object's own position.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Where the camera stands from <see cref="Follow"/>, in the followed transform's turned frame.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>The transform the camera faces; none keeps the object's own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>World-space shift of the point faced from <see cref="LookAt"/>'s position.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Order of the last activation, larger is later; the director compares these.</summary>
    internal long ActivationOrder { get; set; }

    /// <summary>The pose this camera would give the main camera now.</summary>
    public void GetPose(out Vector3 position, out Quaternion rotation)
    {
        position = Follow is { } follow ? follow.Position + Vector3.Transform(FollowOffset, follow.Rotation) : Transform.Position;
        if (LookAt is { } look)
        {
            var direction = look.Position + LookAtOffset - position;
            // Standing on the looked-at point leaves no direction to face: keep the object's own turn.
            rotation = direction.LengthSquared() < 1e-12f ? Transform.Rotation : Transform.LookRotation(direction, Vector3.UnitY);
        }
        else rotation = Transform.Rotation;
    }

    protected internal override void OnEnabled() => World.Cameras.Activated(this);

    protected internal override void OnDisabled() => World.Cameras.Deactivated(this);
}
