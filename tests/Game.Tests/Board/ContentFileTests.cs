/*
 * Checks how item and reward content is validated, and how the shipped rewards are balanced. The
 * failure tests mostly parse a shipped file into a JSON tree, damage one spot and hand the text
 * back to the parser, so the message has a single fault to name. The balance tests load the
 * shipped rewards and convert item sets into stage-1 equivalents, which makes them comparable as
 * plain numbers. Both kinds lean on the shipped data: reordering or retuning it can break rows
 * that address an entry by index or quote its value.
 */
using System.Text.Json.Nodes;
using Core;
using Core.Gameplay;
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>Bad content files fail at start naming the file and the entry; the shipped files pass and make sense.</summary>
public sealed class ContentFileTests
{
    /// <summary>
    /// Serves both as the path below the content root and as the name given to the parser, which
    /// the expected messages quote.
    /// </summary>
    private const string ItemsFile = "content/items.json";
    private const string RewardsFile = "content/rewards.json";

    private static readonly Templates ShippedTemplates = ItemTemplateFactory.LoadTemplates(static (_, _) => { });

    /// <summary>
    /// Each row is a label for the failure text, one edit and a part of the expected message. The
    /// indices rely on the shipped order: entry 4 is Shield stage 5 and entry 7 is Gun stage 3, so
    /// giving entry 7 stage 2 makes a duplicate, and giving it a bonus of 30 puts it below the 35
    /// of stage 2.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BadItemFiles => new()
    {
        { "an unknown top-level member", f => f["itemz"] = new JsonArray(), "content/items.json: has an unknown member \"itemz\"" },
        { "a member name typed wrong", f => Entry(f, 0).Add("statbonus", 3), "content/items.json, items[0]: has an unknown member \"statbonus\"" },
        { "the default type", f => Entry(f, 2)["type"] = "Default", "content/items.json, items[2]: \"Default\" is not an item type" },
        { "a type in the wrong case", f => Entry(f, 2)["type"] = "gun", "items[2]: \"gun\" is not an item type" },
        { "a stage past 5", f => Entry(f, 6)["stage"] = 6, "content/items.json, items[6] (Gun stage 6): stage must be 1 to 5" },
        { "a stage written as text", f => Entry(f, 6)["stage"] = "2", "items[6]: \"stage\" must be a number, not the text \"2\"" },
        { "a bonus past 100", f => Entry(f, 4)["statBonus"] = 140, "items[4] (Shield stage 5): statBonus must be 0 to 100 percent, not 140" },
        { "a type and stage twice", f => Entry(f, 7)["stage"] = 2, "items[7] (Gun stage 2): Gun stage 2 is listed twice" },
        { "a missing stage", f => Items(f).RemoveAt(17), "content/items.json: has no entry for Wheel stage 3" },
        { "a bonus that falls", f => Entry(f, 7)["statBonus"] = 30, "content/items.json, Gun stage 3: statBonus 30 must be above stage 2's 35" },
        { "a missing bonus", f => Entry(f, 1).Remove("statBonus"), "items[1] (Shield stage 2): lacks the member \"statBonus\"" },
    };

    [Theory]
    [MemberData(nameof(BadItemFiles))]
    public void A_bad_item_file_fails_naming_the_file_and_the_entry(string what, Action<JsonObject> spoil, string message)
    {
        // A fresh tree for each row, so one row's damage cannot reach the next.
        var file = Shipped(ItemsFile);
        spoil(file);

        var error = Assert.Throws<ContentException>(() => ItemContent.Parse(file.ToJsonString(), ItemsFile));

        // Looks for a part of the message, since some rows leave out the file name; the File check
        // below covers that for them.
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error.Message}");
        Assert.Equal(ItemsFile, error.File);
    }

    /// <summary>
    /// Given as raw text, because broken JSON or an array at the root cannot be made by editing a
    /// parsed object.
    /// </summary>
    [Theory]
    [InlineData("{", "content/items.json: is not valid JSON")]
    [InlineData("[]", "content/items.json: must be an object, not an array")]
    [InlineData("{ \"items\": {} }", "content/items.json: \"items\" must be an array, not an object")]
    [InlineData("{ \"items\": [ 3 ] }", "content/items.json, items[0]: must be an object, not the number 3")]
    public void An_item_file_of_the_wrong_shape_fails_naming_the_file(string json, string message)
    {
        var error = Assert.Throws<ContentException>(() => ItemContent.Parse(json, ItemsFile));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the level tables the index is the level: entry 0 of levelWinRewards is the start set, and
    /// removing entry 10 leaves the table one short. An entry also states its own level, so entry 3
    /// saying 4 is refused.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BadRewardFiles => new()
    {
        { "a level table one short", f => Table(f, "levelWinRewards").RemoveAt(10), "content/rewards.json, levelWinRewards: needs entries 0 to 10" },
        { "a level out of place", f => Set(f, "levelLoseRewards", 3)["level"] = 4, "content/rewards.json, levelLoseRewards[3]: says level 4" },
        { "an item without a stage", f => SetItems(f, "levelWinRewards", 1)[0] = "Gun", "levelWinRewards[1].items[0]: \"Gun\" must be an item type and a stage" },
        { "an unknown item type", f => SetItems(f, "winUniversalRewards", 1)[1] = "Laser 2", "winUniversalRewards[1].items[1]: \"Laser\" in \"Laser 2\" is not an item type" },
        { "a stage without a template", f => SetItems(f, "testItemsSet", 0)[0] = "Gun 6", "testItemsSet[0].items[0]: \"Gun 6\": a reward's stage must be 1 to 5" },
        { "a stage of 0", f => SetItems(f, "levelWinRewards", 2)[0] = "Shield 0", "levelWinRewards[2].items[0]: \"Shield 0\": a reward's stage must be 1 to 5" },
        { "an item as a number", f => SetItems(f, "levelWinRewards", 0)[1] = 3, "levelWinRewards[0].items[1]: must be a text such as \"Gun 2\", not the number 3" },
        { "a start set of two", f => SetItems(f, "levelWinRewards", 0).RemoveAt(2), "levelWinRewards[0]: is the first level's start set and needs at least 3 items" },
        { "an empty pool set", f => SetItems(f, "winUniversalRewards", 0).Clear(), "content/rewards.json, winUniversalRewards[0]: hands out no items." },
        { "an empty level set", f => SetItems(f, "levelWinRewards", 5).Clear(), "levelWinRewards[5]: hands out no items." },
        { "an empty pool", f => Table(f, "loseUniversalRewards").Clear(), "content/rewards.json, loseUniversalRewards: needs at least one set" },
        { "a missing table", f => f.Remove("testItemsSet"), "content/rewards.json: lacks the member \"testItemsSet\"" },
        { "an unknown member in a set", f => Set(f, "levelWinRewards", 4)["item"] = new JsonArray(), "levelWinRewards[4]: has an unknown member \"item\"" },
    };

    [Theory]
    [MemberData(nameof(BadRewardFiles))]
    public void A_bad_reward_file_fails_naming_the_file_and_the_entry(string what, Action<JsonObject> spoil, string message)
    {
        var file = Shipped(RewardsFile);
        spoil(file);

        // Reward items are read against the item templates; the shipped ones are used here so that
        // the only fault lies in the reward file.
        var error = Assert.Throws<ContentException>(() => RewardContent.Parse(file.ToJsonString(), RewardsFile, ShippedTemplates));

        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void The_first_level_starts_with_a_pair_a_new_player_can_merge_at_once()
    {
        // Only the first three start items count, the ones the failure text places on cells 10 to
        // 12.
        var start = RewardContent.Load(ShippedTemplates).CreateRewardManager().GetStartItems().Take(3).ToList();

        Assert.Equal(3, start.Count);
        // A pair must match in both type and stage: Gun 1 with Gun 1 counts, Gun 1 with Gun 2 does
        // not.
        var mergeable = start.GroupBy(t => (t.ItemConfig.ItemType, t.ItemConfig.ConfigStage)).Any(g => g.Count() >= 2);
        Assert.True(mergeable, "the start items on cells 10 to 12 hold no equal pair");
    }

    /// <summary>
    /// The rewards are few on purpose: on a run without a failed level the gun reaches stage 4 at level 8 and stage 5
    /// no sooner than level 14, whichever sets the pool draws from level 11 on (a failed level pays its reward too,
    /// and speeds this up).
    /// </summary>
    [Fact]
    public void The_guns_handed_out_make_a_stage_4_gun_at_level_8_and_a_stage_5_one_from_level_14()
    {
        var tables = RewardContent.Load(ShippedTemplates);
        // Draws from the pool vary, so the test brackets them: the richest set at each draw gives
        // the earliest possible level for a gun, the poorest set the latest.
        var richest = tables.WinUniversalRewards.Max(GunWorth);
        var poorest = tables.WinUniversalRewards.Min(GunWorth);
        // Gun worth on the board as level n starts: the start set and the rewards of levels 1 to n - 1.
        int Before(int level, int pool) =>
            GunWorth(tables.LevelWinRewards[0]) + Enumerable.Range(1, level - 1).Sum(l => l <= 10 ? GunWorth(tables.LevelWinRewards[l]) : pool);

        // Before(8) adds the start set and the wins of levels 1 to 7. No pool draw is in it yet,
        // so passing the richest set makes no difference here.
        Assert.True(Before(8, richest) >= 8 && Before(7, richest) < 8, $"a stage-4 gun is worth 8 stage-1 guns: {Before(7, richest)} before level 7, {Before(8, richest)} before level 8");
        // A stage-5 gun is worth 1 << 4 = 16. Before(14) includes three pool draws, for levels 11,
        // 12 and 13, and Before(13) only two.
        Assert.True(Before(13, richest) < 16 && Before(14, richest) >= 16, $"the luckiest draws make a stage-5 gun (16): {Before(13, richest)} before level 13, {Before(14, richest)} before level 14");
        // The upper bound: even with five of the poorest draws, for levels 11 to 15, stage 5 is
        // within reach when level 16 starts.
        Assert.True(Before(16, poorest) >= 16, $"the poorest draws leave the gun short of stage 5 at level 16: {Before(16, poorest)}");
        // The minimum is zero as soon as one pool set holds no gun.
        Assert.True(poorest > 0, "a pool set without a gun");
    }

    [Fact]
    public void A_consolation_set_is_never_worth_more_than_the_win_of_its_level()
    {
        var tables = RewardContent.Load(ShippedTemplates);
        // Starts at 1 because entry 0 of the win table is the start set, not a reward for a win.
        for (var level = 1; level <= 10; level++)
            Assert.True(Worth(tables.LevelLoseRewards[level]) <= Worth(tables.LevelWinRewards[level]), $"losing level {level} gives more than winning it");
        // Pool sets have no level to pair them by, so only the best of each pool is compared; a
        // losing set may still be worth more than a poor winning one.
        Assert.True(tables.LoseUniversalRewards.Max(Worth) <= tables.WinUniversalRewards.Max(Worth));
    }

    /// <summary>
    /// Counts in stage-1 guns: Gun 1, Gun 1 and Gun 3 give 1 + 1 + 4 = 6, and merging the pair into
    /// a Gun 2 leaves the sum at 6. Other item types add nothing.
    /// </summary>
    private static int GunWorth(LevelReward set) => set.Items.Where(t => t.ItemConfig.ItemType == ItemType.Gun).Sum(t => 1 << (t.ItemConfig.ConfigStage - 1));

    // What a set is worth in stage-1 items: two of a stage merge into one of the next.
    private static int Worth(LevelReward set) => set.Items.Sum(t => 1 << (t.ItemConfig.ConfigStage - 1));

    /// <summary>
    /// Reads the file anew on each call. Comments are skipped because the JSON parser rejects them
    /// by default.
    /// </summary>
    private static JsonObject Shipped(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFiles.Root, name)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();

    /// <summary>
    /// This and the helpers below return live nodes of the tree, so an edit through them shows up
    /// in the text serialised afterwards. A wrong name or index throws instead of leaving the file
    /// undamaged.
    /// </summary>
    private static JsonArray Items(JsonObject file) => file["items"]!.AsArray();

    private static JsonObject Entry(JsonObject file, int index) => Items(file)[index]!.AsObject();

    private static JsonArray Table(JsonObject file, string name) => file[name]!.AsArray();

    private static JsonObject Set(JsonObject file, string table, int index) => Table(file, table)[index]!.AsObject();

    private static JsonArray SetItems(JsonObject file, string table, int index) => Set(file, table, index)["items"]!.AsArray();
}
