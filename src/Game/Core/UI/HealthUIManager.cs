using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// Keeps one screen-space health bar over each tracked car: every frame, after all per-frame updates, the bar glides
/// toward the car's projected health anchor, and it is told the car's health only when the value changed.
/// </summary>
/// <remarks>
/// A bar taken off by <see cref="RemoveTarget"/> is only hidden; <see cref="ClearTargets"/> destroys those as well as
/// the tracked ones, so a run leaves no bar behind under the manager.
/// </remarks>
public sealed class HealthUIManager : Component
{
    /// <summary>How fast a bar catches up with its car: the share of the way covered per second of frame time.</summary>
    public const float FollowRate = 25f;

    internal ObjectTemplate _healthBarTemplate = null!;

    private readonly List<HealthBarUI> _healthBar = new();
    private readonly List<int> _previousHealth = new();
    private readonly List<Car> _target = new();
    private readonly List<HealthBarUI> _hiddenBars = new();
    private Camera? _camera;
    private Transform? _cameraTransform;

    public IReadOnlyList<HealthBarUI> Bars => _healthBar;

    public IReadOnlyList<Car> Targets => _target;

    /// <summary>Bars that <see cref="RemoveTarget"/> hid and that still stand under the manager.</summary>
    public IReadOnlyList<HealthBarUI> HiddenBars => _hiddenBars;

    /// <summary>The rendering camera's transform, known from the first frame.</summary>
    public Transform? CameraTransform => _cameraTransform;

    protected override void OnFirstFrame()
    {
        _camera = World.MainCamera;
        _cameraTransform = _camera?.Transform;
    }

    public void AddTarget(Car car)
    {
        var obj = _healthBarTemplate.Instantiate(World, Transform);
        var bar = obj.GetComponent<HealthBarUI>()
            ?? throw new InvalidOperationException($"Template '{_healthBarTemplate.Name}' builds no {nameof(HealthBarUI)}.");
        _healthBar.Add(bar);
        _target.Add(car);
        _previousHealth.Add(car.Health.Value);
        // Starts over the car rather than gliding in from the corner of the screen.
        if (_camera != null && obj.GetComponent<UiRect>() is { } rect) rect.ScreenPosition = ScreenPoint(car);
        bar.SetHealth((float)car.Health.Value / car.Health.Max);
        bar.Show();
    }

    public void RemoveTarget(Car car)
    {
        var index = _target.IndexOf(car);
        if (index < 0) return;
        var bar = _healthBar[index];
        bar.Hide();
        _hiddenBars.Add(bar);
        _target.RemoveAt(index);
        _previousHealth.RemoveAt(index);
        _healthBar.RemoveAt(index);
    }

    public void ClearTargets()
    {
        foreach (var bar in _healthBar) bar.SceneObject.Destroy();
        foreach (var bar in _hiddenBars) bar.SceneObject.Destroy();
        _target.Clear();
        _previousHealth.Clear();
        _healthBar.Clear();
        _hiddenBars.Clear();
    }

    protected override void OnAfterFrame()
    {
        if (_camera == null) return;
        var t = Math.Clamp(World.Clock.DeltaTime * FollowRate, 0f, 1f);
        for (var i = 0; i < _target.Count; i++)
        {
            var car = _target[i];
            var bar = _healthBar[i];
            if (bar.SceneObject.GetComponent<UiRect>() is { } rect)
                rect.ScreenPosition = Vector2.Lerp(rect.ScreenPosition, ScreenPoint(car), t);
            var value = car.Health.Value;
            if (_previousHealth[i] == value) continue;
            bar.SetHealth((float)value / car.Health.Max);
            _previousHealth[i] = value;
        }
    }

    protected override void OnDestroyed() => ClearTargets();

    private Vector2 ScreenPoint(Car car)
    {
        var anchor = car.HealthPoint ?? car.Transform;
        var world = Vector3.Transform(car.HealthPointOffset, anchor.WorldMatrix);
        var screen = _camera!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
