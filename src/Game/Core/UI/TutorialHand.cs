using System.Numerics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// The tutorial's pointing hand: its fingertip glides from a source to a target and back, eased, for as long as it is
/// shown; with no source it taps the target, from below or, turned over, from above (<see cref="TapsFromAbove"/>: a
/// button at the bottom edge leaves no room for the hand under it). A point is a world position (an item on the board, seen by the main
/// camera), a widget (its centre) or a point of the reference layout.
/// </summary>
/// <remarks>
/// The fight step points at the fight button through <see cref="PointAt(UiRect)"/>: whoever builds that button hands
/// its rectangle over once (<c>GameScene.TutorialFightHand.PointAt(rect)</c>). Until then the hand taps where the button
/// stands in the layout, at the bottom centre.
/// </remarks>
public sealed class TutorialHand : Component, IFloatTweenTarget
{
    public const float GlideTime = 1.1f;
    public const float TapTime = 0.45f;

    private UiRect _rect = null!;
    private Transform? _fromWorld;
    private Transform? _toWorld;
    private UiRect? _toWidget;
    private Vector2 _toReference;
    private Vector3 _worldOffset;
    private float _progress;
    private TweenHandle _motion;

    float IFloatTweenTarget.TweenValue
    {
        get => _progress;
        set => _progress = value;
    }

    /// <summary>How far the glide has gone, 0 at the source to 1 at the target.</summary>
    public float Progress => _progress;

    /// <summary>Whether a tapping hand reaches down onto its target from above instead of up from below.</summary>
    public bool TapsFromAbove { get; set; }

    /// <summary>Whether the hand glides between two points (false: it taps one).</summary>
    public bool Glides => _fromWorld != null;

    /// <summary>Glide between two world points, each <paramref name="offset"/> above its transform.</summary>
    public void Glide(Transform from, Transform to, Vector3 offset)
    {
        _fromWorld = from ?? throw new ArgumentNullException(nameof(from));
        _toWorld = to ?? throw new ArgumentNullException(nameof(to));
        _worldOffset = offset;
    }

    /// <summary>Tap the centre of <paramref name="widget"/>.</summary>
    public void PointAt(UiRect widget)
    {
        _toWidget = widget ?? throw new ArgumentNullException(nameof(widget));
        _fromWorld = _toWorld = null;
    }

    /// <summary>Tap a point of the reference layout (while no widget is given).</summary>
    public void PointAt(Vector2 reference)
    {
        _toReference = reference;
        _fromWorld = _toWorld = null;
    }

    /// <summary>Where the fingertip goes now, in window pixels.</summary>
    public Vector2 TargetScreenPoint => _toWorld != null ? WorldToScreen(_toWorld) : TapPoint();

    protected override void OnCreated() => _rect = SceneObject.GetComponent<UiRect>()
        ?? throw new InvalidOperationException($"The tutorial hand on '{SceneObject.Name}' needs a UiRect.");

    protected override void OnEnabled()
    {
        _progress = 0f;
        var time = Glides ? GlideTime : TapTime;
        _motion = World.Tweens.Float(this, 1f, time).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Place();
    }

    protected override void OnDisabled()
    {
        _motion.Kill();
        _motion = default;
    }

    protected override void OnAfterFrame() => Place();

    private void Place()
    {
        var layer = _rect.Layer;
        if (layer == null) return;
        if (_fromWorld != null && _toWorld != null)
        {
            _rect.ScreenPosition = Vector2.Lerp(WorldToScreen(_fromWorld), WorldToScreen(_toWorld), _progress);
            Transform.LocalScale = Vector3.One;
            return;
        }
        // A tap: the hand sits just off the target and presses into it; turned over, it hangs above and presses down.
        var side = TapsFromAbove ? -1f : 1f;
        _rect.ScreenPosition = TapPoint() + new Vector2(0, side * 14f * layer.Scale * (1f - _progress));
        var press = 1f - 0.12f * _progress;
        Transform.LocalScale = new Vector3(press, side * press, 1f);
    }

    private Vector2 TapPoint()
    {
        // Asked for before the hand was first shown (and created), too.
        var layer = (_rect ?? SceneObject.GetComponent<UiRect>())?.Layer;
        if (_toWidget is { IsDestroyed: false } widget && widget.SceneObject.ActiveInHierarchy) return widget.ScreenBounds.Centre;
        return layer?.ReferenceToScreen(_toReference) ?? _toReference;
    }

    private Vector2 WorldToScreen(Transform point)
    {
        var camera = World.MainCamera;
        if (camera == null) return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(point.Position + _worldOffset);
        return new Vector2(screen.X, screen.Y);
    }
}
