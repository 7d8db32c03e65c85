namespace Core.Gameplay;

/// <summary>
/// The identity of one item template, shared by every item created from it and never changed at run time.
/// </summary>
public sealed class ItemConfig
{
    public ItemConfig(ItemType itemType, int configStage, float statBonus)
    {
        ItemType = itemType;
        ConfigStage = configStage;
        StatBonus = statBonus;
    }

    /// <summary>The stage the template stands for, from 1.</summary>
    public int ConfigStage { get; }

    public ItemType ItemType { get; }

    /// <summary>Percent (0 to 100) the stat bar of this type shows while an item of this template is fitted.</summary>
    public float StatBonus { get; }

    public override string ToString() => $"{ItemType} {ConfigStage}";
}
