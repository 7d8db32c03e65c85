using System.Numerics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Timing;
using Scrapline.Engine.Tweening;

namespace Scrapline.Engine.Cameras;

/// <summary>
/// Decides, for one world, which <see cref="VirtualCamera"/> drives <see cref="World.MainCamera"/>: among the
/// active ones, the most recently activated is live. When the live camera changes, the main camera blends from
/// where it stood to the new camera with an in-out ease, over <see cref="DefaultBlend"/> seconds unless
/// <see cref="SetBlend"/> gave that pair its own duration (zero is a cut).
/// </summary>
/// <remarks>
/// Runs once a frame from <see cref="World.Step"/>, after the after-update hooks (so a target that a hook moved this
/// frame is seen this frame) and before end-of-frame destruction. Blends run in unscaled time: a slowed or stopped
/// game still finishes its camera move. A camera that goes live while none has driven the main camera yet is
/// applied at once, so the first view is right before the first frame. When every camera is deactivated, the main
/// camera stays where it was. Nothing here allocates per frame.
/// </remarks>
public sealed class CameraDirector
{
    /// <summary>The blend used between cameras that have no blend of their own, in seconds.</summary>
    public const float StandardBlend = 0.8f;

    private readonly World _world;
    private readonly GameClock _clock;
    private readonly List<VirtualCamera> _active = new();
    private readonly List<(VirtualCamera From, VirtualCamera To, float Seconds)> _blends = new();
    private long _activations;

    private VirtualCamera? _applied;
    private VirtualCamera? _blendFrom;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFieldOfView;
    private double _blendStart;
    private float _blendSeconds;
    private bool _blending;

    internal CameraDirector(World world, GameClock clock)
    {
        _world = world;
        _clock = clock;
    }

    /// <summary>Seconds of a blend between cameras without a blend of their own (default 0.8).</summary>
    public float DefaultBlend { get; set; } = StandardBlend;

    /// <summary>The camera that drives the main camera now: the most recently activated active one, or none.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? live = null;
            for (var i = 0; i < _active.Count; i++)
                if (live == null || _active[i].ActivationOrder > live.ActivationOrder) live = _active[i];
            return live;
        }
    }

    /// <summary>Whether the main camera is on its way from one camera to another.</summary>
    public bool IsBlending => _blending;

    /// <summary>Gives the change from <paramref name="from"/> to <paramref name="to"/> its own duration (0: a cut).</summary>
    public void SetBlend(VirtualCamera from, VirtualCamera to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"A blend from '{from.SceneObject.Name}' to '{to.SceneObject.Name}' needs zero or more seconds.");
        for (var i = 0; i < _blends.Count; i++)
        {
            if (_blends[i].From != from || _blends[i].To != to) continue;
            _blends[i] = (from, to, seconds);
            return;
        }
        _blends.Add((from, to, seconds));
    }

    /// <summary>The seconds a change from <paramref name="from"/> to <paramref name="to"/> takes.</summary>
    public float BlendBetween(VirtualCamera? from, VirtualCamera to)
    {
        for (var i = 0; i < _blends.Count; i++)
            if (_blends[i].From == from && _blends[i].To == to) return _blends[i].Seconds;
        return DefaultBlend;
    }

    internal void Activated(VirtualCamera camera)
    {
        camera.ActivationOrder = ++_activations;
        if (!_active.Contains(camera)) _active.Add(camera);
        if (_applied == null) Update();
    }

    internal void Deactivated(VirtualCamera camera) => _active.Remove(camera);

    /// <summary>Hands the live camera's pose to the main camera, blending after a change. Called by the world once a frame.</summary>
    public void Update()
    {
        var main = _world.MainCamera;
        if (main == null) return;
        var live = Live;
        if (live == null) return;

        if (live != _applied)
        {
            StartBlend(main, live);
            _applied = live;
        }

        live.GetPose(out var position, out var rotation);
        var fieldOfView = live.FieldOfView;
        if (_blending)
        {
            var elapsed = (float)(_clock.UnscaledTime - _blendStart);
            if (elapsed >= _blendSeconds) _blending = false;
            else
            {
                // A camera left behind keeps moving during the blend, unless it is gone: then its last pose stays.
                if (_blendFrom is { IsDestroyed: false } from)
                {
                    from.GetPose(out _fromPosition, out _fromRotation);
                    _fromFieldOfView = from.FieldOfView;
                }
                var k = Easing.Evaluate(Ease.InOutSine, elapsed / _blendSeconds);
                position = Vector3.Lerp(_fromPosition, position, k);
                rotation = Quaternion.Slerp(_fromRotation, rotation, k);
                fieldOfView = _fromFieldOfView + (fieldOfView - _fromFieldOfView) * k;
            }
        }

        var transform = main.Transform;
        if (transform.Position != position) transform.Position = position;
        if (transform.Rotation != rotation) transform.Rotation = rotation;
        if (main.FieldOfView != fieldOfView) main.FieldOfView = fieldOfView;
    }

    private void StartBlend(Camera main, VirtualCamera live)
    {
        var seconds = _applied == null ? 0f : BlendBetween(_applied, live);
        if (seconds <= 0f)
        {
            _blending = false;
            return;
        }
        // A blend that interrupts another starts from where the main camera stands, not from either camera.
        _blendFrom = _blending ? null : _applied;
        _fromPosition = main.Transform.Position;
        _fromRotation = main.Transform.Rotation;
        _fromFieldOfView = main.FieldOfView;
        _blendStart = _clock.UnscaledTime;
        _blendSeconds = seconds;
        _blending = true;
    }
}
