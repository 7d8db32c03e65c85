using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Cameras;

/// <summary>
/// Places a runner camera's object for its virtual camera (which keeps the object's own pose): behind and above the
/// runner target as its lens says, pulled back as far as the window's shape needs for the whole steering band
/// (<see cref="RunnerFraming"/>), and shifted sideways by a share of the car's steering offset. Once the car is
/// wrecked the camera keeps going with the target, as the level flow moves it on, but turns to keep the wreck in the
/// middle of the view: it rises a little and swings out beside the wreck rather than passing over it.
/// </summary>
/// <remarks>
/// Added before the virtual camera on the same object, so the pose is in place when the camera goes live, and placed
/// again after every frame's updates (the target and the car have moved by then), before the cameras are applied.
/// </remarks>
public sealed class RunnerCameraRig : Component
{
    /// <summary>How quickly the sideways follow catches up with the car, per second.</summary>
    public const float SideFollowRate = 6f;

    /// <summary>Seconds over which the camera turns from the road ahead to the wreck.</summary>
    public const float WreckTurnSeconds = 0.6f;

    /// <summary>Height of the point on the wreck the camera looks at.</summary>
    public const float WreckLookHeight = 0.8f;

    /// <summary>How far up the camera rises once it has turned to the wreck.</summary>
    public const float WreckRise = 2.5f;

    /// <summary>The distance beside the wreck that the camera swings out to as it draws level with it.</summary>
    public const float WreckPassDistance = 7f;

    internal Transform _target = null!;
    internal Car _car = null!;
    internal VirtualCamera? _camera;
    internal RunnerLens _lens;

    private float _aspect = -1f;
    private float _pullBack = 1f;
    private float _side;
    private bool _wrecked;
    private Vector3 _wreck;
    private double _wreckedAt;
    private float _swing = 1f;

    /// <summary>The lens this camera was drawn with.</summary>
    public RunnerLens Lens => _lens;

    /// <summary>How many times its lens's distance the camera stands back at the window's current shape.</summary>
    public float PullBack
    {
        get
        {
            Fit();
            return _pullBack;
        }
    }

    protected override void OnEnabled()
    {
        // A fresh take on the road: no leftover swerve or wreck from the last time this camera was live.
        _side = SteeringOffset();
        _wrecked = false;
        Place(0f);
    }

    protected override void OnAfterFrame() => Place(World.Clock.DeltaTime);

    private void Place(float deltaTime)
    {
        Fit();
        if (_camera != null) _camera.FieldOfView = _lens.FieldOfView;
        var crashed = _car.IsCrashed;
        if (!crashed)
        {
            _wrecked = false;
            _side += (SteeringOffset() - _side) * (1f - MathF.Exp(-SideFollowRate * deltaTime));
        }
        else if (!_wrecked)
        {
            _wrecked = true;
            _wreck = _car.Transform.Position;
            _wreckedAt = World.Clock.Time;
            // Out toward the middle of the road, where there is more of it to see.
            _swing = Vector3.Dot(_wreck - _target.Position, Right) > 0f ? -1f : 1f;
        }

        RunnerFraming.Pose(_lens, _pullBack, _target.Position, _target.Rotation, _side * RunnerFraming.SideFollow, out var eye, out var rotation);
        if (_wrecked) FaceTheWreck(ref eye, ref rotation);
        Transform.Position = eye;
        Transform.Rotation = rotation;
    }

    private void FaceTheWreck(ref Vector3 eye, ref Quaternion rotation)
    {
        var t = Math.Clamp((float)(World.Clock.Time - _wreckedAt) / WreckTurnSeconds, 0f, 1f);
        var w = t * t * (3f - 2f * t);
        // From a point down the road the camera looked at, over to the wreck.
        var ahead = eye + Vector3.Transform(-Vector3.UnitZ, rotation) * (_lens.Back * _pullBack);
        var look = Vector3.Lerp(ahead, _wreck + Vector3.UnitY * WreckLookHeight, w);
        // Along the track, how far the eye is from drawing level with the wreck, as a share of the pass distance: it
        // swings out furthest when level, so it never looks straight down onto the wreck and never turns on the spot.
        var along = Vector3.Dot(eye - _wreck, Forward) / WreckPassDistance;
        var bump = MathF.Max(0f, 1f - along * along);
        eye += Right * (_swing * WreckPassDistance * bump * bump * w) + Vector3.UnitY * (WreckRise * w);
        var direction = look - eye;
        if (direction.LengthSquared() > 1e-8f) rotation = Transform.LookRotation(direction, Vector3.UnitY);
    }

    private void Fit()
    {
        var aspect = RunnerFraming.AspectOf(World);
        if (MathF.Abs(aspect - _aspect) < 1e-4f) return;
        _aspect = aspect;
        var movement = _car.CarMovement;
        _pullBack = RunnerFraming.PullBack(_lens, aspect, movement._turnRange, BoardLayout.CarHalfExtents, movement._maxTurnAngle);
    }

    private Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, _target.Rotation);

    private Vector3 Right => Vector3.Transform(Vector3.UnitX, _target.Rotation);

    // The car's distance to the right of the track's centre line, which runs through the target.
    private float SteeringOffset() => Vector3.Dot(_car.Transform.Position - _target.Position, Right);
}
