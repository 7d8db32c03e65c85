using System.Globalization;
using System.Text.Json;
using Core.Gameplay;

namespace Scrapline.Scene.Content;

/// <summary>
/// The roulette of content/roulette.json: how many reels it has and the item pictures every reel holds, in order.
/// <code>{ "reels": 4, "items": ["Gun 1", "Shield 1", "Wheel 1"] }</code>
/// A reel needs at least three items (a landing swaps the chosen item into the slot above the selection slot), and
/// no kind appears twice.
/// </summary>
public sealed class RouletteContent
{
    public const string File = "content/roulette.json";
    private const int MinimumItems = 3;

    /// <summary>The reels stand side by side in one window; more than this is a typo, and a huge count would never finish building.</summary>
    public const int MaximumReels = 10;

    private RouletteContent(int reels, List<RouletteItemKind> items)
    {
        Reels = reels;
        Items = items;
    }

    public int Reels { get; }

    /// <summary>The kinds every reel holds, in the file's order.</summary>
    public IReadOnlyList<RouletteItemKind> Items { get; }

    public static RouletteContent Load() => Parse(ContentFiles.ReadText(File), File);

    public static RouletteContent Parse(string json, string file)
    {
        using var document = ContentFiles.Parse(json, file);
        var root = document.RootElement;
        ContentFiles.ExpectObject(root, file, "", "reels", "items");
        var reels = ContentFiles.Int(root, "reels", file, "");
        if (reels < 1) throw new ContentException(file, "reels", $"must be at least 1, not {reels}.");
        if (reels > MaximumReels) throw new ContentException(file, "reels", $"must be at most {MaximumReels}, not {reels}; the reels stand side by side in one window.");
        var items = new List<RouletteItemKind>();
        var index = 0;
        foreach (var element in ContentFiles.Member(root, "items", JsonValueKind.Array, file, "").EnumerateArray())
        {
            var entry = $"items[{index.ToString(CultureInfo.InvariantCulture)}]";
            var (type, stage, text) = RewardContent.ReadItemName(element, file, entry, "a roulette item");
            var kind = new RouletteItemKind(type, stage);
            if (items.Contains(kind)) throw new ContentException(file, entry, $"\"{text}\" is already on the reel; each kind is there once.");
            items.Add(kind);
            index++;
        }
        if (items.Count < MinimumItems)
            throw new ContentException(file, "items", $"needs at least {MinimumItems} items for a reel to land; it has {items.Count}.");
        return new RouletteContent(reels, items);
    }

    /// <summary>
    /// Refuses reward sets the roulette cannot show: one with more items than there are reels, or an item (by type and
    /// template stage) that no roulette item pictures, which would leave its reel spinning for ever.
    /// </summary>
    /// <param name="rewardsFile">The file the sets come from, for the error.</param>
    public void CheckRewards(RewardTables rewards, string rewardsFile)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        Check(rewards.LevelWinRewards, "levelWinRewards", rewardsFile);
        Check(rewards.LevelLoseRewards, "levelLoseRewards", rewardsFile);
        Check(rewards.WinUniversalRewards, "winUniversalRewards", rewardsFile);
        Check(rewards.LoseUniversalRewards, "loseUniversalRewards", rewardsFile);
        Check(rewards.TestItemsSet, "testItemsSet", rewardsFile);
    }

    private void Check(List<LevelReward> sets, string name, string rewardsFile)
    {
        for (var s = 0; s < sets.Count; s++)
        {
            var entry = $"{name}[{s.ToString(CultureInfo.InvariantCulture)}]";
            var items = sets[s].Items;
            if (items.Count > Reels)
                throw new ContentException(rewardsFile, entry, $"hands out {items.Count} items; the roulette ({File}) has {Reels} reels, one per item.");
            for (var i = 0; i < items.Count; i++)
            {
                var config = items[i].ItemConfig;
                var kind = new RouletteItemKind(config.ItemType, config.ConfigStage);
                if (!Contains(kind))
                    throw new ContentException(rewardsFile, $"{entry}.items[{i.ToString(CultureInfo.InvariantCulture)}]", $"\"{kind}\" has no roulette item in {File}, so its reel would never come to rest.");
            }
        }
    }

    private bool Contains(RouletteItemKind kind)
    {
        for (var i = 0; i < Items.Count; i++)
            if (Items[i] == kind) return true;
        return false;
    }
}
