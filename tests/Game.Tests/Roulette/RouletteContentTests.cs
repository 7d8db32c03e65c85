/*
 * Checks the roulette's content file by itself and against the rewards it has to display. Parse
 * rejects a malformed file, while CheckRewards compares a parsed roulette with the shipped reward
 * tables and throws when a reward has no matching item or needs more reels than there are. The
 * failing cases are built from the shipped item list with one thing changed, or from small JSON
 * texts, and are judged by the start of the error message.
 */
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Roulette;

/// <summary>The roulette file's own checks, and the check that every shipped reward can come to rest on its reel.</summary>
public sealed class RouletteContentTests
{
    /// <summary>
    /// Passed as labels to Parse and CheckRewards, which repeat them in their messages; the
    /// expected texts below depend on these exact strings.
    /// </summary>
    private const string RouletteFile = "content/roulette.json";
    private const string RewardsFile = "content/rewards.json";

    /// <summary>
    /// Loaded once and shared by the tests, which only hand it over for checking.
    /// </summary>
    private static readonly RewardTables ShippedRewards =
        RewardContent.Load(ItemTemplateFactory.LoadTemplates(static (_, _) => { }));

    [Fact]
    public void The_shipped_roulette_pictures_every_kind_the_shipped_rewards_hand_out()
    {
        var roulette = RouletteContent.Load();

        // This call is itself a check: it throws if any shipped reward cannot be shown.
        roulette.CheckRewards(ShippedRewards, RewardsFile);

        Assert.Equal(4, roulette.Reels);
    }

    [Theory]
    // Gun 4 first comes in the second set of the win pool.
    [InlineData("Gun 4", 4, "content/rewards.json, winUniversalRewards[1].items[0]: \"Gun 4\" has no roulette item in content/roulette.json")]
    [InlineData("MeteorDevice 1", 4, "content/rewards.json, levelWinRewards[3].items[1]: \"MeteorDevice 1\" has no roulette item")]
    // Level 5's reward is the first with four items.
    [InlineData(null, 3, "content/rewards.json, levelWinRewards[5]: hands out 4 items; the roulette (content/roulette.json) has 3 reels")]
    public void A_reward_the_roulette_cannot_show_is_refused_naming_the_rewards_file_and_entry(string? missing, int reels, string message)
    {
        // Leaves out the one kind under test. With null nothing is removed, so the last row fails
        // on its reel count alone.
        var kinds = ShippedKinds().Where(k => k != missing).Select(k => $"\"{k}\"");
        var roulette = RouletteContent.Parse($"{{ \"reels\": {reels}, \"items\": [{string.Join(", ", kinds)}] }}", RouletteFile);

        var error = Assert.Throws<ContentException>(() => roulette.CheckRewards(ShippedRewards, RewardsFile));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        // The error is attributed to the rewards file, even though the roulette's content was what
        // changed.
        Assert.Equal(RewardsFile, error.File);
    }

    /// <summary>
    /// Each row breaks a rule of the file. Indexes in the messages count from 0, so items[2] is the
    /// third entry; the misspelt member in the last row is reported ahead of its empty item list.
    /// </summary>
    [Theory]
    [InlineData("{ \"reels\": 4, \"items\": [\"Gun 1\", \"Gun 2\"] }", "content/roulette.json, items: needs at least 3 items")]
    [InlineData("{ \"reels\": 4, \"items\": [\"Gun 1\", \"Gun 2\", \"Gun 1\"] }", "content/roulette.json, items[2]: \"Gun 1\" is already on the reel")]
    [InlineData("{ \"reels\": 0, \"items\": [\"Gun 1\", \"Gun 2\", \"Gun 3\"] }", "content/roulette.json, reels: must be at least 1")]
    [InlineData("{ \"reels\": 4, \"items\": [\"Gun 1\", \"Gun 2\", \"Gun 6\"] }", "content/roulette.json, items[2]: \"Gun 6\": a roulette item's stage must be 1 to 5")]
    [InlineData("{ \"reels\": 4, \"items\": [\"Gun 1\", \"Gun 2\", \"Tank 1\"] }", "content/roulette.json, items[2]: \"Tank\" in \"Tank 1\" is not an item type")]
    [InlineData("{ \"reel\": 4, \"items\": [] }", "content/roulette.json: has an unknown member \"reel\"")]
    public void A_bad_roulette_file_fails_naming_the_file_and_the_entry(string json, string message)
    {
        var error = Assert.Throws<ContentException>(() => RouletteContent.Parse(json, RouletteFile));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Relies on a kind's text having the same form as in the JSON, such as "Gun 4", so the names
    /// can be written straight back into a file.
    /// </summary>
    private static IEnumerable<string> ShippedKinds() => RouletteContent.Load().Items.Select(k => k.ToString());
}
