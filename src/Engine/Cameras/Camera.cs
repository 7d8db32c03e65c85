using System.Numerics;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Cameras;

/// <summary>
/// A perspective camera on a scene object. It looks along its transform's forward (local −Z) with its up as the
/// screen's up. Screen points are window pixels with the origin at the top left, in the world's
/// <see cref="World.ScreenSize"/> (the world's layout size is assumed while a host has not set one).
/// </summary>
/// <remarks>
/// The view ignores the transform's scale: a scaled parent moves the camera but does not stretch what it sees.
/// </remarks>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _nearClip = 0.1f;
    private float _farClip = 500f;

    /// <summary>Vertical field of view in degrees, kept between 1 and 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance of the near clipping plane; rays start on it.</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = Math.Max(value, 1e-4f);
    }

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip
    {
        get => _farClip;
        set => _farClip = Math.Max(value, 2e-4f);
    }

    /// <summary>The screen size in pixels that this camera projects to.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var size = World.ScreenSize;
            return size.X >= 1 && size.Y >= 1 ? size : World.LayoutSize;
        }
    }

    /// <summary>Width over height of <see cref="ScreenSize"/>.</summary>
    public float Aspect
    {
        get
        {
            var size = ScreenSize;
            return size.X / size.Y;
        }
    }

    /// <summary>World to camera space (row vectors: v × M). Camera space has +X right, +Y up and looks along −Z.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space for the current <see cref="Aspect"/> (row vectors), with depth from −1 at the near
    /// plane to +1 at the far plane, as OpenGL expects.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => CreateProjection(_fieldOfView, Aspect, _nearClip, _farClip);

    /// <summary>A perspective projection (row vectors, clip depth −1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 CreateProjection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// The ray from the camera through <paramref name="screenPixels"/>: it starts on the near plane and its direction
    /// is normalised. The screen's centre gives the camera's forward.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPixels)
    {
        var direction = CameraSpaceDirection(screenPixels);
        var rotation = Transform.Rotation;
        var world = Vector3.Transform(direction, rotation);
        return new Ray(Transform.Position + world * _nearClip, Vector3.Normalize(world));
    }

    /// <summary>
    /// Projects a world point: x and y in window pixels (top-left origin), z its distance in front of the camera
    /// along the forward axis (negative behind the camera, where x and y are mirrored and of little use).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        var depth = -p.Z;
        var safe = MathF.Abs(depth) < 1e-6f ? (depth < 0 ? -1e-6f : 1e-6f) : depth;
        var t = HalfHeightAtUnitDistance();
        var ndcX = p.X / (safe * t * Aspect);
        var ndcY = p.Y / (safe * t);
        var size = ScreenSize;
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, depth);
    }

    /// <summary>
    /// The world point seen at <paramref name="screenPoint"/>.xy pixels, <paramref name="screenPoint"/>.z units in front
    /// of the camera: the inverse of <see cref="WorldToScreenPoint"/>.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var direction = CameraSpaceDirection(new Vector2(screenPoint.X, screenPoint.Y)) * screenPoint.Z;
        return Transform.Position + Vector3.Transform(direction, Transform.Rotation);
    }

    /// <summary>The camera's view as of now, for testing many objects against it.</summary>
    public ViewVolume ViewVolume => new(ViewMatrix, _fieldOfView, Aspect, _nearClip, _farClip);

    /// <summary>The world height covered by the screen at <paramref name="distance"/> in front of the camera.</summary>
    public float VisibleHeightAt(float distance) => 2f * distance * HalfHeightAtUnitDistance();

    // Direction in camera space whose forward component is exactly one unit.
    private Vector3 CameraSpaceDirection(Vector2 screenPixels)
    {
        var size = ScreenSize;
        var ndcX = 2f * screenPixels.X / size.X - 1f;
        var ndcY = 1f - 2f * screenPixels.Y / size.Y;
        var t = HalfHeightAtUnitDistance();
        return new Vector3(ndcX * t * Aspect, ndcY * t, -1f);
    }

    private float HalfHeightAtUnitDistance() => MathF.Tan(_fieldOfView * MathF.PI / 360f);
}
