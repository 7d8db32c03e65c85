using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Core.CameraLogic;

/// <summary>
/// Chooses the virtual camera of each part of a level by activating its object (the world's camera director makes
/// the most recently activated one live and blends to it), and moves the point the runner camera follows along the
/// track while the runner camera is current. The scene builder sets the references below.
/// </summary>
public sealed class CamerasManager : Component
{
    internal VirtualCamera? _mergeStageCM;
    internal VirtualCamera? _runnerStageCMType1;
    internal VirtualCamera? _runnerStageCMType2;
    internal VirtualCamera? _finishStageCM;
    internal VirtualCamera? _loseStageCM;
    internal VirtualCamera? _switchStageCM;
    internal Transform _runnerCameraTarget = null!;
    internal SceneObject? _wind;
    internal Car? _car;

    /// <summary>True selects the second runner camera (higher and wider), false the chase camera.</summary>
    public bool _IsRunnerStageCameraType2;

    private CameraType _currentCameraType = CameraType.MergeStageCM;
    private float _moveSpeed;
    private bool _isMoving;
    private Vector3 _runnerCameraTargetStartPos;

    /// <summary>The camera type now active.</summary>
    public CameraType CurrentCameraType => _currentCameraType;

    /// <summary>Whether the runner camera's target moves while the runner camera is current.</summary>
    public bool IsMoving => _isMoving;

    /// <summary>World units per second the runner camera's target moves at.</summary>
    public float MoveSpeed => _moveSpeed;

    protected override void OnCreated() => EventAggregator.Subscribe<CameraRiseEvent>(CameraRiseEventHandler);

    // The hub outlives a scene that is torn down (a test, a relaunch): the subscription ends with the manager.
    protected override void OnDestroyed() => EventAggregator.Unsubscribe<CameraRiseEvent>(CameraRiseEventHandler);

    protected override void OnFirstFrame() => _runnerCameraTargetStartPos = _runnerCameraTarget.Position;

    protected override void OnFrame()
    {
        // A wrecked car stops at once, but the target goes on until the level flow stops the move as the runner stage
        // ends; the runner camera keeps the wreck in view meanwhile (where it looks is the camera's own business).
        if (_currentCameraType != CameraType.RunnerStageCM || !_isMoving) return;
        _runnerCameraTarget.Position += _runnerCameraTarget.Forward * (_moveSpeed * World.Clock.DeltaTime);
    }

    /// <summary>
    /// Deactivates the current camera's object and activates the new one's; switching to the current type turns
    /// the same camera off and on again.
    /// </summary>
    public void SwitchCamera(CameraType newCameraType)
    {
        GetCurrentCamera(_currentCameraType)?.SceneObject.SetActive(false);
        _currentCameraType = newCameraType;
        var next = GetCurrentCamera(newCameraType);
        if (next == null)
        {
            Log.Warning($"CamerasManager: no virtual camera for {newCameraType}; the view stays where it is.");
            return;
        }
        next.SceneObject.SetActive(true);
    }

    /// <summary>The virtual camera of <paramref name="cameraType"/>; none for <see cref="CameraType.Main"/> and unknown values.</summary>
    public VirtualCamera? GetCurrentCamera(CameraType cameraType) => cameraType switch
    {
        CameraType.MergeStageCM => _mergeStageCM,
        CameraType.RunnerStageCM => _IsRunnerStageCameraType2 ? _runnerStageCMType2 : _runnerStageCMType1,
        CameraType.FinishStageCM => _finishStageCM,
        CameraType.LoseStageCM => _loseStageCM,
        CameraType.SwitchCamera => _switchStageCM,
        _ => null,
    };

    /// <summary>The runner target starts moving, at the car's cruising speed at once (the car itself ramps up to it).</summary>
    public void StartMove()
    {
        _isMoving = true;
        _moveSpeed = _car?.CarMovement.Speed ?? 0f;
    }

    public void StopMove() => _isMoving = false;

    /// <summary>Shows or hides the wind effect.</summary>
    public void WindEffect(bool isOn) => _wind?.SetActive(isOn);

    /// <summary>Puts the runner target back where it stood before the first frame.</summary>
    public void ResetCameraTarget() => _runnerCameraTarget.Position = _runnerCameraTargetStartPos;

    public void CameraRiseEventHandler(object sender, CameraRiseEvent data) => SwitchCamera(CameraType.FinishStageCM);
}
