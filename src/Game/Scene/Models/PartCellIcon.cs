using Core.Gameplay;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Models;

/// <summary>Shows a part cell's type icon only while the cell is empty, so a fitted part is not drawn over its own hint.</summary>
public sealed class PartCellIcon : Component
{
    private readonly Cell _cell;
    private readonly SceneObject _icon;
    private bool _subscribed;

    public PartCellIcon(Cell cell, SceneObject icon)
    {
        _cell = cell;
        _icon = icon;
    }

    protected override void OnFirstFrame()
    {
        _cell.ItemSeted += Hide;
        _cell.ItemUnseted += Show;
        _subscribed = true;
        _icon.SetActive(_cell.IsFree);
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        _cell.ItemSeted -= Hide;
        _cell.ItemUnseted -= Show;
    }

    private void Hide() => _icon.SetActive(false);

    private void Show() => _icon.SetActive(true);
}
