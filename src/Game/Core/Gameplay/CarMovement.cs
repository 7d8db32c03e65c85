using System.Numerics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;

namespace Core.Gameplay;

/// <summary>
/// Drives the car in the runner stage: ramps the cart's speed up from standstill, slides the steering wrapper
/// sideways inside its band by the finger's horizontal movement, and yaws the model toward where the finger moves.
/// </summary>
/// <remarks>
/// The car is parked for the merge stage turned toward the merge camera. <see cref="StartMoving"/> swings it onto
/// the track's heading over the speed ramp (it drives off turning, like a car leaving a parking spot), and
/// <see cref="ResetCarPosition"/> parks it again; both act on <c>_parkedBody</c>, the car's own transform, which sits
/// above the model and the model wrapper that the rest of the steering works on.
/// </remarks>
public class CarMovement : Component
{
    private const float DegToRad = MathF.PI / 180f;

    internal Car? _car;
    internal float _speed;
    internal float _accelerationTime = 1f;
    internal Transform? _wrappForMovement;
    internal float _turnSpeed;
    internal float _turnRange;
    internal float _maxTurnAngle = 30f;
    internal float _angleTurnSpeed = 5f;
    internal Transform? _parkedBody;
    internal Quaternion _parkedRotation = Quaternion.Identity;
    internal Quaternion _drivingRotation = Quaternion.Identity;
    private float _acceleration;
    private float _headingProgress = 1f;
    private Quaternion _defaultModelRotation = Quaternion.Identity;
    private bool _moving;
    private PlayerInput? _playerInput;
    private Func<float>? _readAcceleration;
    private Action<float>? _writeAcceleration;
    private Func<float>? _readHeading;
    private Action<float>? _writeHeading;

    /// <summary>Cruising speed along the track, in track units per second.</summary>
    public float Speed => _speed;

    /// <summary>Whether the car drives.</summary>
    public bool IsMoving => _moving;

    /// <summary>The ramp factor from 0 (standstill) to 1 (cruising).</summary>
    public float Acceleration => _acceleration;

    public void Construct(PlayerInput playerInput) => _playerInput = playerInput;

    public void StartMoving()
    {
        StartAcceleration();
        _defaultModelRotation = Model.LocalRotation;
        _moving = true;
        TurnOntoTrack();
    }

    public void StartAcceleration()
    {
        _acceleration = 0f;
        _readAcceleration ??= () => _acceleration;
        _writeAcceleration ??= value => _acceleration = value;
        World.Tweens.Float(_readAcceleration, _writeAcceleration, 1f, _accelerationTime, target: this).From(0f);
    }

    public void StopMoving()
    {
        _moving = false;
        if (_car?.Cart != null) _car.Cart.Speed = 0f;
    }

    public void ResetCarPosition()
    {
        if (_car?.Cart != null) _car.Cart.Position = 0f;
        Model.LocalPosition = Vector3.Zero;
        Wrapper.LocalPosition = Vector3.Zero;
        Park();
    }

    protected override void OnFrame()
    {
        if (!_moving) return;
        if (_car?.Cart != null) _car.Cart.Speed = _acceleration * _speed;
        var touchDelta = _playerInput?.TouchDelta ?? Vector2.Zero;
        var next = NextTurnPosition(touchDelta);
        if (ShouldRotateCarModel(next)) RotateCarModel(touchDelta);
        else RotateCarModelToDefault();
        TurnCarModel(next);
    }

    /// <summary>The wrapper's local position moved along its forward (which points across the track) by the finger's x.</summary>
    public Vector3 NextTurnPosition(Vector2 touchDelta)
    {
        var d = touchDelta.X * World.Clock.DeltaTime * _turnSpeed;
        return Wrapper.LocalPosition + Wrapper.Forward * d;
    }

    public bool ShouldRotateCarModel(Vector3 nextTurnPosition) => -_turnRange < nextTurnPosition.X && nextTurnPosition.X < _turnRange;

    /// <summary>Yaws the model toward the direction the finger moves: up the screen is straight ahead.</summary>
    public void RotateCarModel(Vector2 touchDelta)
    {
        var length = touchDelta.Length();
        var direction = length > 0.00001f ? touchDelta / length : Vector2.Zero;
        // Window pixels grow downward; the angle is measured with up the screen as 0 and right as +90.
        // A still finger must read as straight ahead: negating a zero y would give −0, and atan2(0, −0) is 180°.
        var up = direction.Y == 0f ? 0f : -direction.Y;
        var angle = MathF.Atan2(direction.X, up) / DegToRad;
        angle = Math.Clamp(angle, -_maxTurnAngle, _maxTurnAngle);
        // A positive angle turns the nose to the right, which about +Y in this engine is a negative turn.
        var target = _defaultModelRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle * DegToRad);
        Model.LocalRotation = Quaternion.Slerp(Model.LocalRotation, target, Factor());
    }

    public void RotateCarModelToDefault() =>
        Model.LocalRotation = Quaternion.Lerp(Model.LocalRotation, _defaultModelRotation, Factor());

    public void TurnCarModel(Vector3 nextTurnPosition) =>
        Wrapper.LocalPosition = new Vector3(Math.Clamp(nextTurnPosition.X, -_turnRange, _turnRange), nextTurnPosition.Y, nextTurnPosition.Z);

    private float Factor() => Math.Clamp(World.Clock.DeltaTime * _angleTurnSpeed, 0f, 1f);

    private Transform Model => _car?.Model ?? throw new InvalidOperationException($"CarMovement on '{SceneObject.Name}' has no car model set in the scene.");

    private Transform Wrapper => _wrappForMovement ?? throw new InvalidOperationException($"CarMovement on '{SceneObject.Name}' has no steering wrapper set in the scene.");

    private void TurnOntoTrack()
    {
        if (_parkedBody == null) return;
        _readHeading ??= () => _headingProgress;
        _writeHeading ??= value =>
        {
            _headingProgress = value;
            _parkedBody.LocalRotation = Quaternion.Slerp(_parkedRotation, _drivingRotation, value);
        };
        World.Tweens.KillTarget(_parkedBody);
        World.Tweens.Float(_readHeading, _writeHeading, 1f, _accelerationTime, target: _parkedBody).From(0f).SetEase(Ease.InOutSine);
    }

    private void Park()
    {
        if (_parkedBody == null) return;
        World.Tweens.KillTarget(_parkedBody);
        _headingProgress = 0f;
        _parkedBody.LocalRotation = _parkedRotation;
    }
}
