using Core.Events;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// The merge-stage panel: the start-fight button and one stat bar per part slot. A fitted item shows its stat bonus
/// (percent ÷ 100) on the bar of its type; emptying a slot drops that bar to <see cref="EmptySlotFill"/>. Every
/// change glides; the bars listen for the whole life of the panel and keep their fill from level to level.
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

    private Action<object, ItemPlacedOnSpecialCell>? _onPlaced;
    private Action<object, ItemReplacedOnSpecialCell>? _onReplaced;

    public Button StartFightButton => _startFightButton;

    public SceneObject Wrapper => _mergeUIWrapper;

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
