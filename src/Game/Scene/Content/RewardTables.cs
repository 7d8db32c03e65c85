using Core.Gameplay;

namespace Scrapline.Scene.Content;

/// <summary>The five lists of reward sets read from content/rewards.json, ready to hand to a <see cref="RewardManager"/>.</summary>
public sealed class RewardTables
{
    public RewardTables(
        List<LevelReward> levelWinRewards,
        List<LevelReward> levelLoseRewards,
        List<LevelReward> winUniversalRewards,
        List<LevelReward> loseUniversalRewards,
        List<LevelReward> testItemsSet)
    {
        LevelWinRewards = levelWinRewards;
        LevelLoseRewards = levelLoseRewards;
        WinUniversalRewards = winUniversalRewards;
        LoseUniversalRewards = loseUniversalRewards;
        TestItemsSet = testItemsSet;
    }

    /// <summary>Entry 0: the first level's start items; entries 1 to 10: the reward after levels 1 to 10.</summary>
    public List<LevelReward> LevelWinRewards { get; }

    /// <summary>Entries 1 to 10: the consolation after losing levels 1 to 10 (entry 0 is never handed out).</summary>
    public List<LevelReward> LevelLoseRewards { get; }

    public List<LevelReward> WinUniversalRewards { get; }
    public List<LevelReward> LoseUniversalRewards { get; }
    public List<LevelReward> TestItemsSet { get; }

    /// <summary>A reward manager component over these lists, for the scene builder to add to an object.</summary>
    public RewardManager CreateRewardManager() =>
        new(LevelWinRewards, LevelLoseRewards, WinUniversalRewards, LoseUniversalRewards, TestItemsSet);
}
