/*
 * Checks the roulette file in two directions: against the shipped rewards, and against its own
 * rules. The reward tests load or build a roulette and run CheckRewards on one shared set of
 * reward tables, while the parse test feeds in bad JSON directly. For a refusal, FirstOffender
 * works out the expected message from the live tables, so edits to the rewards need no new
 * literals here as long as the kinds named in the test rows are still handed out.
 */
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Roulette;

/// <summary>The roulette file's own checks, and the check that every shipped reward can come to rest on its reel.</summary>
public sealed class RouletteContentTests
{
    private const string RouletteFile = "content/roulette.json";
    private const string RewardsFile = "content/rewards.json";

    private static readonly RewardTables ShippedRewards =
        RewardContent.Load(ItemTemplateFactory.LoadTemplates(static (_, _) => { }));

    [Fact]
    public void The_shipped_roulette_pictures_every_kind_the_shipped_rewards_hand_out()
    {
        var roulette = RouletteContent.Load();

        // Passes by not throwing: a refused reward would surface here as a ContentException.
        roulette.CheckRewards(ShippedRewards, RewardsFile);

        Assert.Equal(4, roulette.Reels);
    }

    /// <summary>
    /// The shipped rewards' first mention of <paramref name="kind"/> (or, for none, their first set with more items
    /// than <paramref name="reels"/>), read from the file's tables in the order the check walks them.
    /// </summary>
    private static string FirstOffender(string? kind, int reels)
    {
        // Order matters: a kind may occur in several tables, and only the first hit in the check's
        // own walk gives the matching message.
        foreach (var (name, sets) in new[]
                 {
                     ("levelWinRewards", ShippedRewards.LevelWinRewards), ("levelLoseRewards", ShippedRewards.LevelLoseRewards),
                     ("winUniversalRewards", ShippedRewards.WinUniversalRewards), ("loseUniversalRewards", ShippedRewards.LoseUniversalRewards),
                     ("testItemsSet", ShippedRewards.TestItemsSet),
                 })
            for (var s = 0; s < sets.Count; s++)
            {
                var items = sets[s].Items.Select(t => $"{t.ItemConfig.ItemType} {t.ItemConfig.ConfigStage}").ToList();
                // A set exactly as large as the reel count fits; with 2 reels, a set of three is
                // the smallest refused.
                if (kind == null && items.Count > reels)
                    return $"content/rewards.json, {name}[{s}]: hands out {items.Count} items; the roulette (content/roulette.json) has {reels} reels";
                // IndexOf gives -1 for an absent kind, so the pattern both binds the index and
                // skips sets without it.
                if (kind != null && items.IndexOf(kind) is var i and >= 0)
                    return $"content/rewards.json, {name}[{s}].items[{i}]: \"{kind}\" has no roulette item in content/roulette.json";
            }
        throw new InvalidOperationException($"the shipped rewards never hand out {kind ?? $"more than {reels} items"}");
    }

    [Theory]
    [InlineData("Gun 2", 4)]
    [InlineData("MeteorDevice 1", 4)]
    [InlineData("Shield 2", 4)]
    // Two reels are too few for the start set of three, and for the later sets of three or four.
    [InlineData(null, 2)]
    public void A_reward_the_roulette_cannot_show_is_refused_naming_the_rewards_file_and_entry(string? missing, int reels)
    {
        // A null row removes nothing, leaving the reel count as the only cause of refusal.
        var kinds = ShippedKinds().Where(k => k != missing).Select(k => $"\"{k}\"");
        var roulette = RouletteContent.Parse($"{{ \"reels\": {reels}, \"items\": [{string.Join(", ", kinds)}] }}", RouletteFile);

        // Parsing stays outside the Throws, so the reduced file must itself be valid and only the
        // reward check may fail.
        var error = Assert.Throws<ContentException>(() => roulette.CheckRewards(ShippedRewards, RewardsFile));

        Assert.StartsWith(FirstOffender(missing, reels), error.Message, StringComparison.Ordinal);
        Assert.Equal(RewardsFile, error.File);
    }

    /// <summary>
    /// The last row also lacks "reels" and has too few items, so it pins that the unknown member is
    /// reported first.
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

    private static IEnumerable<string> ShippedKinds() => RouletteContent.Load().Items.Select(k => k.ToString());
}
