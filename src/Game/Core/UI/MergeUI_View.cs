using System.Globalization;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// The merge-stage panel: the start-fight button, the level ("LVL. 7") and one stat bar per part slot. A fitted item
/// shows its stat bonus (percent ÷ 100) on the bar of its type; emptying a slot drops that bar to
/// <see cref="EmptySlotFill"/>. Every change glides; the bars listen for the whole life of the panel and keep their
/// fill from level to level. Beside each bar stands what the car has now (its health, its gun's shots a second, the
/// meteor shower on or off, the fitted wheel's stage), and a full bar carries a "MAX" mark: parts merged past stage 5
/// still merge, but the car gets no more from them.
/// </summary>
public sealed class MergeUI_View : Component, IViewUI
{
    /// <summary>The fill of a bar whose slot holds nothing.</summary>
    public const float EmptySlotFill = 0.15f;

    /// <summary>Seconds a bar takes to glide to a new value.</summary>
    public const float FillTime = 0.7f;

    internal SceneObject _mergeUIWrapper = null!;
    internal Button _startFightButton = null!;
    internal Image _hpImage = null!;
    internal Image _atkImage = null!;
    internal Image _spcmage = null!;
    internal Image _spdImage = null!;
    internal Label? _levelCountText;
    internal Car? _car;
    internal MergePlatform? _mergePlatform;
    internal readonly Label?[] _values = new Label?[4];
    internal readonly SceneObject?[] _maxMarks = new SceneObject?[4];

    // What the value labels show now, so a text is made only when a value changes.
    private int _shownHealth = -1;
    private float _shownInterval = -1f;
    private int _shownMeteor = -1;
    private int _shownWheel = -1;
    private bool _valuesShown;

    private Action<object, ItemPlacedOnSpecialCell>? _onPlaced;
    private Action<object, ItemReplacedOnSpecialCell>? _onReplaced;

    public Button StartFightButton => _startFightButton;

    public SceneObject Wrapper => _mergeUIWrapper;

    /// <summary>The level label.</summary>
    public Label? LevelCountText => _levelCountText;

    /// <summary>The text beside the bar of a slot type, or null for <see cref="ItemType.Default"/>.</summary>
    public Label? ValueOf(ItemType type) => SlotIndex(type) is var i and >= 0 ? _values[i] : null;

    /// <summary>The "MAX" mark of a slot type's bar, or null for <see cref="ItemType.Default"/>.</summary>
    public SceneObject? MaxMarkOf(ItemType type) => SlotIndex(type) is var i and >= 0 ? _maxMarks[i] : null;

    /// <summary>Sets the level label to "LVL. " and the level number, as the runner panel reads.</summary>
    public void SetLevelCount(int levelCount)
    {
        if (_levelCountText != null) _levelCountText.Text = GUI_View.LevelText(levelCount);
    }

    /// <summary>Bars in slot order: shield, gun, meteor device, wheel.</summary>
    private static int SlotIndex(ItemType type) => type switch
    {
        ItemType.Shield => 0,
        ItemType.Gun => 1,
        ItemType.MeteorDevice => 2,
        ItemType.Wheel => 3,
        _ => -1,
    };

    /// <summary>The bar of a slot type, or null for <see cref="ItemType.Default"/>.</summary>
    public Image? BarOf(ItemType type) => type switch
    {
        ItemType.Shield => _hpImage,
        ItemType.Gun => _atkImage,
        ItemType.MeteorDevice => _spcmage,
        ItemType.Wheel => _spdImage,
        _ => null,
    };

    public void Show() => _mergeUIWrapper.SetActive(true);

    public void Hide() => _mergeUIWrapper.SetActive(false);

    protected override void OnCreated()
    {
        _onPlaced = OnItemPlacedOnSpecialCell;
        _onReplaced = OnItemReplacedOnSpecialCell;
        EventAggregator.Subscribe(_onPlaced);
        EventAggregator.Subscribe(_onReplaced);
    }

    protected override void OnDestroyed()
    {
        if (_onPlaced != null) EventAggregator.Unsubscribe(_onPlaced);
        if (_onReplaced != null) EventAggregator.Unsubscribe(_onReplaced);
    }

    protected override void OnFrame()
    {
        if (!_mergeUIWrapper.ActiveInHierarchy) return;
        ShowValues();
        _valuesShown = true;
        for (var i = 0; i < _maxMarks.Length; i++)
        {
            var mark = _maxMarks[i];
            var full = BarOf(SlotType(i))!.FillAmount >= FullFill;
            if (mark != null && mark.ActiveSelf != full) mark.SetActive(full);
        }
    }

    /// <summary>A bar at least this full carries the "MAX" mark.</summary>
    public const float FullFill = 0.999f;

    private static ItemType SlotType(int index) => index switch
    {
        0 => ItemType.Shield,
        1 => ItemType.Gun,
        2 => ItemType.MeteorDevice,
        _ => ItemType.Wheel,
    };

    // The car's own values, read every frame and turned into text only when they change.
    private void ShowValues()
    {
        if (_car == null) return;
        var health = _car.Health.Max;
        if (health != _shownHealth && _values[0] is { } hp)
        {
            _shownHealth = health;
            hp.Text = health.ToString(CultureInfo.InvariantCulture);
            Pop(hp);
        }
        var interval = _car._carWeapon?.ShootInterval ?? float.NaN;
        if (!interval.Equals(_shownInterval) && _values[1] is { } atk)
        {
            _shownInterval = interval;
            // A top gun's interval is at or under one frame (its formula even goes below zero): it fires once a frame.
            var frameRate = Math.Max(1, World.Clock.TargetFrameRate);
            var shots = interval > 1f / frameRate ? 1f / interval : frameRate;
            atk.Text = float.IsNaN(interval) ? "-" : shots.ToString("0.#", CultureInfo.InvariantCulture) + "/s";
            Pop(atk);
        }
        var meteor = _car.CanMeteorShower ? 1 : 0;
        if (meteor != _shownMeteor && _values[2] is { } spc)
        {
            _shownMeteor = meteor;
            spc.Text = meteor == 1 ? "ON" : "OFF";
            Pop(spc);
        }
        var wheel = _mergePlatform?.GetSpecialCell(ItemType.Wheel) is { IsFree: false, Item: { } fitted } ? fitted.Stage : 0;
        if (wheel != _shownWheel && _values[3] is { } spd)
        {
            _shownWheel = wheel;
            spd.Text = wheel > 0 ? "ST. " + wheel.ToString(CultureInfo.InvariantCulture) : "-";
            Pop(spd);
        }
    }

    // A changed value pops: it jumps a little larger and settles back (not the values the panel first shows).
    private void Pop(Label value)
    {
        if (!_valuesShown) return;
        var transform = value.Transform;
        World.Tweens.KillTarget(transform);
        transform.LocalScale = new System.Numerics.Vector3(1.35f, 1.35f, 1f);
        World.Tweens.Scale(transform, System.Numerics.Vector3.One, 0.3f);
    }

    public void OnItemPlacedOnSpecialCell(object sender, ItemPlacedOnSpecialCell data) =>
        UpdateStatUI(data.Item.ItemConfig.ItemType, data.Item.ItemConfig.StatBonus / 100f);

    public void OnItemReplacedOnSpecialCell(object sender, ItemReplacedOnSpecialCell data) =>
        UpdateStatUI(data.Cell.ItemType, EmptySlotFill);

    public void UpdateStatUI(ItemType type, float value)
    {
        var bar = BarOf(type);
        if (bar != null) SlowFill(bar, value);
    }

    /// <summary>Glides the bar to <paramref name="value"/>; a bar already there starts nothing.</summary>
    public void SlowFill(Image image, float value)
    {
        if (value == image.FillAmount) return;
        World.Tweens.Float(image, value, FillTime).SetEase(Ease.Linear);
    }
}
