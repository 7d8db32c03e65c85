/*
 * Checks that a reward manager hands out a level's own list up to level 10 and draws from the
 * universal pools above it. Lists are compared by reference, so an equal copy would not pass. It
 * also checks that a level table that is too short is refused on construction.
 */
using Core.Gameplay;
using Scrapline.Engine.Randomness;
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Board;

public sealed class RewardManagerTests : ProcessStateTest
{
    private readonly RewardTables _tables = RewardContent.Load(ItemTemplateFactory.LoadTemplates(static (_, _) => { }));

    [Fact]
    public void Levels_up_to_10_read_their_own_entry_and_hand_out_the_sets_own_list()
    {
        var rewards = _tables.CreateRewardManager();

        Assert.Same(_tables.LevelWinRewards[0].Items, rewards.GetStartItems());
        Assert.Same(_tables.TestItemsSet[0].Items, rewards.GetTestItems());
        // The level is the index itself, because entry 0 holds the start items.
        for (var level = 1; level <= 10; level++)
        {
            Assert.Same(_tables.LevelWinRewards[level].Items, rewards.GetLevelWinReward(level));
            Assert.Same(_tables.LevelLoseRewards[level].Items, rewards.GetLevelLoseReward(level));
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(250)]
    public void From_level_11_on_every_set_of_the_pool_comes_up_and_nothing_else(int level)
    {
        // A fixed seed before the draws keeps them repeatable, so the test does not pass or fail
        // by luck.
        GameRandom.Seed(7);
        var rewards = _tables.CreateRewardManager();
        var win = new HashSet<List<ItemTemplate>>();
        var lose = new HashSet<List<ItemTemplate>>();

        for (var draw = 0; draw < 400; draw++)
        {
            win.Add(rewards.GetLevelWinReward(level));
            lose.Add(rewards.GetLevelLoseReward(level));
        }

        // Set equality works both ways: a pool set that was not drawn fails, and so does a list
        // from outside the pool.
        Assert.True(win.SetEquals(_tables.WinUniversalRewards.Select(s => s.Items)));
        Assert.True(lose.SetEquals(_tables.LoseUniversalRewards.Select(s => s.Items)));
    }

    [Fact]
    public void Level_tables_shorter_than_entries_0_to_10_are_refused_at_once()
    {
        // Ten entries cover indexes 0 to 9, one short of the required entry 10.
        var shortTable = _tables.LevelWinRewards.Take(10).ToList();

        var error = Assert.Throws<ArgumentException>(() => new RewardManager(shortTable, _tables.LevelLoseRewards, _tables.WinUniversalRewards, _tables.LoseUniversalRewards, _tables.TestItemsSet));

        Assert.Equal("levelWinRewards", error.ParamName);
    }
}
