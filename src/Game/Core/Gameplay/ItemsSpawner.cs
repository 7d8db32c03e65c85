using System.Numerics;

namespace Core.Gameplay;

/// <summary>
/// Creates item objects from their templates and puts them on the board: rewards on the next free ordinary cells,
/// start and restored items on given cells, and the next stage in place of a merged item.
/// </summary>
/// <remarks>
/// Templates exist for stages 1 to 5. An item above stage 5 is a stage-5 object whose <see cref="Item.Stage"/> keeps
/// counting, so the car, the stat bars and the part models go on seeing stage 5 while merges and saves see the real stage.
/// </remarks>
public sealed class ItemsSpawner
{
    private readonly Templates _templates;
    private readonly MergePlatform _mergePlatform;
    private readonly LevelObjects _levelObjects;

    public ItemsSpawner(Templates templates, MergePlatform mergePlatform, LevelObjects levelObjects)
    {
        _templates = templates ?? throw new ArgumentNullException(nameof(templates));
        _mergePlatform = mergePlatform ?? throw new ArgumentNullException(nameof(mergePlatform));
        _levelObjects = levelObjects;
    }

    /// <summary>Puts the rewards on the free ordinary cells, lowest board position first; what does not fit is dropped.</summary>
    public void SpawnItems(List<ItemTemplate>? items)
    {
        if (items == null) return;
        for (var i = 0; i < items.Count; i++)
        {
            if (_mergePlatform.HasFreeSpace()) SpawnNewItemInstance(items[i]);
        }
    }

    /// <summary>The template of <paramref name="itemType"/> at <paramref name="stage"/> (1 or more); null for <c>Default</c>.</summary>
    public ItemTemplate? TemplateOf(ItemType itemType, int stage) => _templates.GetItemTemplate(itemType, stage);

    public void SpawnNewItemInstance(ItemTemplate item)
    {
        var cell = _mergePlatform.GetFreeCell();
        if (cell == null) return;
        var created = InstatiateItem(item.ItemConfig.ItemType, item.ItemConfig.ConfigStage, cell);
        created.PlaceOn(cell);
        created.PlaySpawnAnimations();
    }

    /// <summary>
    /// One item of <paramref name="itemType"/> and <paramref name="ItemStage"/> on the cell at <paramref name="cellIndex"/>,
    /// which the caller knows to be free. On a special cell the car is told it was fitted.
    /// </summary>
    public Item SpawnItemOnCell(ItemType itemType, int ItemStage, int cellIndex)
    {
        var cell = _mergePlatform.GetCellByIndex(cellIndex);
        var item = InstatiateItem(itemType, Math.Min(ItemStage, Templates.TemplatedStages), cell);
        item.PlaceOn(cell);
        item.Stage = ItemStage;
        item.PlaySpawnAnimations();
        return item;
    }

    /// <summary>The upgrade after a merge, on the item that stays.</summary>
    public void UpgradeItem(Item item)
    {
        if (item.Stage >= Templates.TemplatedStages)
        {
            item.Stage++;
            item.PlayUpgradeAnimations();
            return;
        }
        var cell = item.Cell ?? throw new InvalidOperationException($"{item} is upgraded but belongs to no cell.");
        var upgraded = InstatiateItem(item.ItemConfig.ItemType, item.Stage + 1, cell);
        upgraded.PlaceOn(cell);
        upgraded.PlayUpgradeAnimations();
        item.Destroy();
    }

    /// <summary>Creates one item object at the cell's anchor, under the items holder; it is not placed on the cell yet.</summary>
    public Item InstatiateItem(ItemType itemType, int stage, Cell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var template = _templates.GetItemTemplate(itemType, stage)
            ?? throw new ArgumentOutOfRangeException(nameof(itemType), itemType, $"No item template exists for {itemType}; only {PartSlots.TypeNames} items can be created.");
        var world = cell.World;
        var root = template.Instantiate(world, _levelObjects?.ItemsHolder?.Transform, cell.getItemTransform().Position, Quaternion.Identity);
        var item = root.GetComponent<Item>()
            ?? throw new InvalidOperationException($"Template '{template.Name}' built no {nameof(Item)} on its root object.");
        item.Stage = stage;
        return item;
    }
}
