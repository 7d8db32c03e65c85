using System.Numerics;
using Core.Gameplay;
using Core.Tools;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Levels;

namespace Scrapline.Scene.Cameras;

/// <summary>
/// The finish camera's pivot: it rides on the car and swings the finish camera round it, from behind the car as the
/// camera takes over to the car's front by the time the confetti flies, so the player sees the car roll over the line
/// and on to a stop with the arch and its confetti behind it. Once round, the pivot's rotator takes over and keeps
/// circling slowly. A narrow window moves the camera out (up and back alike) until the arch fits the view. The camera
/// never leaves the band over the road that the level's props keep clear, so no building, tree or lamp comes between
/// it and the car.
/// </summary>
/// <remarks>
/// Added after the rotator and before the virtual camera: this puts the pivot on the car after the frame's updates
/// (the car has moved by then), and the virtual camera follows the pivot and looks at the car. The swing runs in game
/// time, so a paused game holds it.
/// </remarks>
public sealed class FinishCameraRig : Component
{
    /// <summary>
    /// Degrees round from behind the car (0) through its right (90) to its front (180) where the swing starts and
    /// ends (through its left, the same degrees the other way, for a car right of the road's middle), and the seconds
    /// it takes: from the camera's take-over a little before the line to after the confetti.
    /// </summary>
    public const float StartAngle = 25f;
    public const float EndAngle = 170f;
    public const float SwingSeconds = 3.2f;

    /// <summary>Half the width the view keeps behind the car for the arch and its fountains, and how far behind the car the arch stands when the confetti flies.</summary>
    public const float ArchHalfWidth = 6.5f;
    public const float ArchBehindCar = 10f;

    /// <summary>
    /// Where on the screen the car stands, from −1 at the bottom to 1 at the top: low, under the win window that comes
    /// up in the middle, with the arch and its confetti above it further off.
    /// </summary>
    public const float CarScreenHeight = -0.62f;

    /// <summary>Share of the window's height kept clear under the car.</summary>
    public const float BottomMargin = 0.04f;

    /// <summary>
    /// How far inside the clear band's edge the eye stays (the near plane's corners reach out about half of it), and
    /// the stretch before that over which it comes to rest.
    /// </summary>
    public const float Clearance = 1f;
    public const float SoftEdge = 2f;

    internal Car _car = null!;
    internal LevelObjects? _levelObjects;
    internal Rotator? _rotator;
    internal VirtualCamera? _camera;
    internal float _height;
    internal float _distance;

    /// <summary>Height over the car's floor of the point held at <see cref="CarScreenHeight"/>.</summary>
    public const float LookHeight = 1f;

    private float _aspect = -1f;
    private float _clearHalfWidth = float.PositiveInfinity;
    private float _way = 1f;
    private float _scale = 1f;
    private double _swingStart;
    private bool _swinging;

    /// <summary>How many times its drawn height and distance the camera stands out at the window's current shape.</summary>
    public float Scale
    {
        get
        {
            Fit();
            return _scale;
        }
    }

    /// <summary>The pivot's turn with the camera <paramref name="degrees"/> round from behind the car.</summary>
    public static Quaternion Turn(float degrees) =>
        // The pivot's own x axis points up (the rotator turns about it), its z axis back along the track.
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>Degrees round from behind the car the swing stands at, <paramref name="seconds"/> after it began.</summary>
    /// <remarks>
    /// Quick at first (the blend into this camera softens that), slowing toward its end, where it leaves at the
    /// rotator's own pace so the slow circling after it carries on without a jolt.
    /// </remarks>
    public static float SwingAngle(float seconds, float rotatorDegreesPerSecond)
    {
        var u = Math.Clamp(seconds / SwingSeconds, 0f, 1f);
        var sweep = EndAngle - StartAngle;
        var linear = Math.Clamp(rotatorDegreesPerSecond * SwingSeconds / sweep, 0f, 1f);
        return StartAngle + sweep * ((1f - linear) * MathF.Sin(u * MathF.PI / 2f) + linear * u);
    }

    protected override void OnEnabled()
    {
        _clearHalfWidth = FindClearHalfWidth();
        // Round by the side of the car with more road: a car at the right edge is passed on its left, where the
        // camera can stand out beside it instead of rising over it. The rotator then circles on the same way.
        _way = _car.Transform.Position.X > RunnerLayout.TrackStart.X ? -1f : 1f;
        if (_rotator != null) _rotator.SetRotationSpeed(_way * MathF.Abs(_rotator._speed));
        _swingStart = World.Clock.Time;
        _swinging = true;
        _rotator?.StopRotate();
        Transform.Rotation = Turn(_way * StartAngle);
        Place();
    }

    protected override void OnAfterFrame() => Place();

    private void Place()
    {
        Fit();
        if (_swinging)
        {
            var seconds = (float)(World.Clock.Time - _swingStart);
            Transform.Rotation = Turn(_way * SwingAngle(seconds, RotatorDegreesPerSecond));
            if (seconds >= SwingSeconds)
            {
                _swinging = false;
                _rotator?.StartRotate();
            }
        }
        var car = _car.Transform.Position;
        Transform.Position = car;
        if (_camera == null) return;
        var rotation = Transform.Rotation;
        var drawn = new Vector3(_height * _scale, 0f, _distance * _scale);
        var eye = KeepOverTheRoad(car + Vector3.Transform(drawn, rotation), car, drawn.Length());
        _camera.FollowOffset = Vector3.Transform(eye - car, Quaternion.Conjugate(rotation));
        // Look above the car, by as much as puts the car at its height on the screen: the line of sight to the car
        // turned up about the camera's right.
        var toCar = car + Vector3.UnitY * LookHeight - eye;
        var right = Vector3.Cross(toCar, Vector3.UnitY);
        if (right.LengthSquared() < 1e-8f) return;
        var lift = MathF.Atan(-CarScreenHeight * MathF.Tan(_camera.FieldOfView * MathF.PI / 360f));
        var sight = Vector3.Transform(toCar, Quaternion.CreateFromAxisAngle(Vector3.Normalize(right), lift));
        _camera.LookAtOffset = eye + sight - car;
    }

    /// <summary>
    /// Keeps the eye inside the band over the road that no prop reaches into: where the circle round the car would
    /// take it out over the roadside, it is held in before the band's edge and rises instead, at the same distance
    /// from the car, so the swing becomes a crane over the car rather than a pass behind the buildings. The hold
    /// comes on gently over the last stretch before the edge, with no kink in the path. Car and eye both in the band,
    /// every point between them is too, on the blend from the runner camera (which keeps over the road) as well.
    /// </summary>
    private Vector3 KeepOverTheRoad(Vector3 eye, Vector3 car, float reach)
    {
        var centre = RunnerLayout.TrackStart.X;
        var across = eye.X - centre;
        var limit = _clearHalfWidth;
        var soft = MathF.Min(SoftEdge, limit / 2f);
        var start = limit - soft;
        var size = MathF.Abs(across);
        if (size <= start) return eye;
        var kept = centre + MathF.CopySign(start + soft * (1f - MathF.Exp(-(size - start) / soft)), across);
        var side = kept - car.X;
        var along = eye.Z - car.Z;
        var up = MathF.Sqrt(MathF.Max(reach * reach - side * side - along * along, 0f));
        return new Vector3(kept, MathF.Max(car.Y + up, eye.Y), eye.Z);
    }

    // The band of the level being played; none found (an open place) is unbounded. However close a prop stood, the
    // car's own band stays the camera's: a prop that near would meet the car.
    private float FindClearHalfWidth() =>
        _levelObjects != null && LevelScene.PlayedLayout(_levelObjects)?.GetComponent<LevelScenery>() is { } scenery
            ? MathF.Max(scenery.FinishClearHalfWidth - Clearance, RunnerLayout.SteerHalfWidth)
            : float.PositiveInfinity;

    // The rotator turns a fixed step every frame; at the game's 60 frames a second this is its pace.
    private float RotatorDegreesPerSecond => MathF.Abs(_rotator?._speed ?? 0f) * 60f;

    private void Fit()
    {
        var aspect = RunnerFraming.AspectOf(World);
        if (MathF.Abs(aspect - _aspect) < 1e-4f) return;
        _aspect = aspect;
        var fieldOfView = _camera?.FieldOfView ?? 50f;
        var tanX = MathF.Tan(fieldOfView * MathF.PI / 360f) * aspect;
        // The arch, ArchBehindCar beyond the car, spans the view's width with a tenth to spare; and the car, held low on
        // the screen, keeps clear of its bottom edge.
        var forArch = (ArchHalfWidth / (0.9f * tanX) - ArchBehindCar) / _distance;
        var tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var room = 1f - 2f * BottomMargin + CarScreenHeight;
        var forCar = BoardLayout.CarHalfExtents.Length() / (room * tanY) / MathF.Sqrt(_distance * _distance + (_height - LookHeight) * (_height - LookHeight));
        _scale = MathF.Max(1f, MathF.Max(forArch, forCar));
    }
}
