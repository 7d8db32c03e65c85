namespace Core.Gameplay;

/// <summary>One authored reward set: the item templates it hands out, in order.</summary>
public sealed class LevelReward
{
    public LevelReward(int level, List<ItemTemplate> items)
    {
        Level = level;
        Items = items ?? throw new ArgumentNullException(nameof(items));
    }

    /// <summary>The level the set was written for; lookups go by list position, not by this.</summary>
    public int Level { get; }

    public List<ItemTemplate> Items { get; }
}
