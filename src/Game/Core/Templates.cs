using Core.Gameplay;
using Scrapline.Engine.Scene;

namespace Core;

/// <summary>
/// The lists of object templates the level flow and the item spawner build from. Each item list holds the templates
/// of stages 1 to 5 in order; the stage-5 template serves every higher stage too.
/// </summary>
public sealed class Templates
{
    /// <summary>How many stages have a template of their own.</summary>
    public const int TemplatedStages = 5;

    public List<ObjectTemplate> ZombieTemplates = new();
    public List<ObjectTemplate> LevelTemplates = new();
    public List<ItemTemplate> ShieldItemTemplates = new();
    public List<ItemTemplate> GunItemTemplates = new();
    public List<ItemTemplate> WheelItemTemplates = new();
    public List<ItemTemplate> MeteorItemTemplates = new();
    public List<ObjectTemplate> RouletteItems = new();

    /// <summary>
    /// The template of <paramref name="itemType"/> at <paramref name="stage"/> (the stage-5 one above 5), or null for
    /// <c>Default</c>. A stage below 1 is a caller's fault and fails naming the stage.
    /// </summary>
    public ItemTemplate? GetItemTemplate(ItemType itemType, int stage)
    {
        var slot = PartSlots.Of(itemType);
        if (slot == null) return null;
        var list = slot.TemplatesOf(this);
        if (stage < 1) throw new ArgumentOutOfRangeException(nameof(stage), stage, $"Item stages count from 1; asked for {itemType} stage {stage}.");
        var index = Math.Min(stage, TemplatedStages) - 1;
        if (index >= list.Count)
            throw new InvalidOperationException($"{slot.TemplatesName} has {list.Count} templates; {itemType} stage {stage} needs entry {index}.");
        return list[index];
    }
}
