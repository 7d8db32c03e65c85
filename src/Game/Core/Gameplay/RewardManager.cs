using Scrapline.Engine.Randomness;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// The authored reward sets: which item templates the first level starts with and what a won or lost level hands out.
/// Levels count from 1, so entry 0 of the win table is the start set and each level table has entries 0 to 10; from
/// level 11 on a set is drawn from the universal pools. Every answer is the set's own list: callers only read it.
/// </summary>
public class RewardManager : Component
{
    /// <summary>The last level with a set of its own in the level tables.</summary>
    public const int LastTabledLevel = 10;

    private readonly List<LevelReward> _levelWinRewards;
    private readonly List<LevelReward> _levelLoseRewards;
    private readonly List<LevelReward> _winUniversalRewards;
    private readonly List<LevelReward> _loseUniversalRewards;
    private readonly List<LevelReward> _testItemsSet;

    public RewardManager(
        List<LevelReward> levelWinRewards,
        List<LevelReward> levelLoseRewards,
        List<LevelReward> winUniversalRewards,
        List<LevelReward> loseUniversalRewards,
        List<LevelReward> testItemsSet)
    {
        _levelWinRewards = Require(levelWinRewards, nameof(levelWinRewards), LastTabledLevel + 1);
        _levelLoseRewards = Require(levelLoseRewards, nameof(levelLoseRewards), LastTabledLevel + 1);
        _winUniversalRewards = Require(winUniversalRewards, nameof(winUniversalRewards), 1);
        _loseUniversalRewards = Require(loseUniversalRewards, nameof(loseUniversalRewards), 1);
        _testItemsSet = Require(testItemsSet, nameof(testItemsSet), 1);
    }

    public List<ItemTemplate> GetStartItems() => _levelWinRewards[0].Items;

    public List<ItemTemplate> GetLevelWinReward(int level) =>
        level <= LastTabledLevel ? _levelWinRewards[Tabled(level)].Items : GetUniversalWinReward();

    public List<ItemTemplate> GetLevelLoseReward(int level) =>
        level <= LastTabledLevel ? _levelLoseRewards[Tabled(level)].Items : GetUniversalLoseReward();

    public List<ItemTemplate> GetUniversalWinReward() => _winUniversalRewards[GameRandom.Range(0, _winUniversalRewards.Count)].Items;

    public List<ItemTemplate> GetUniversalLoseReward() => _loseUniversalRewards[GameRandom.Range(0, _loseUniversalRewards.Count)].Items;

    public List<ItemTemplate> GetTestItems() => _testItemsSet[0].Items;

    private static int Tabled(int level)
    {
        if (level < 0) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels count from 1; there is no reward for a negative level.");
        return level;
    }

    private static List<LevelReward> Require(List<LevelReward> list, string name, int minimum)
    {
        ArgumentNullException.ThrowIfNull(list, name);
        if (list.Count < minimum) throw new ArgumentException($"{name} needs at least {minimum} sets; it has {list.Count}.", name);
        return list;
    }
}
