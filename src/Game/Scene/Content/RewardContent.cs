using System.Globalization;
using System.Text.Json;
using Core;
using Core.Gameplay;

namespace Scrapline.Scene.Content;

/// <summary>
/// The reward sets of content/rewards.json. Each set is written as a list of items named by type and stage:
/// <code>{ "level": 3, "items": ["Gun 2", "Shield 1"] }</code>
/// The two level tables hold entries 0 to 10 with <c>level</c> equal to the position (entry 0 of the win table is the
/// first level's start set, which needs at least three items); the universal pools and the test set hold at least one
/// set each. Items resolve to the templates built from content/items.json.
/// </summary>
public static class RewardContent
{
    private const int StartItemCount = 3;

    /// <summary>Reads and checks content/rewards.json against <paramref name="templates"/>.</summary>
    public static RewardTables Load(Templates templates) =>
        Parse(ContentFiles.ReadText(ContentFiles.RewardsFile), ContentFiles.RewardsFile, templates);

    /// <summary>Parses and checks <paramref name="json"/>; <paramref name="file"/> names it in errors.</summary>
    public static RewardTables Parse(string json, string file, Templates templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        using var document = ContentFiles.Parse(json, file);
        var root = document.RootElement;
        ContentFiles.ExpectObject(root, file, "", "levelWinRewards", "levelLoseRewards", "winUniversalRewards", "loseUniversalRewards", "testItemsSet");
        var win = ReadTable(root, "levelWinRewards", file, templates, levelTable: true);
        var lose = ReadTable(root, "levelLoseRewards", file, templates, levelTable: true);
        var winPool = ReadTable(root, "winUniversalRewards", file, templates, levelTable: false);
        var losePool = ReadTable(root, "loseUniversalRewards", file, templates, levelTable: false);
        var test = ReadTable(root, "testItemsSet", file, templates, levelTable: false);
        if (win[0].Items.Count < StartItemCount)
            throw new ContentException(file, "levelWinRewards[0]", $"is the first level's start set and needs at least {StartItemCount} items (they go on cells 10, 11 and 12); it has {win[0].Items.Count}.");
        return new RewardTables(win, lose, winPool, losePool, test);
    }

    private static List<LevelReward> ReadTable(JsonElement root, string name, string file, Templates templates, bool levelTable)
    {
        var array = ContentFiles.Member(root, name, JsonValueKind.Array, file, "");
        var sets = new List<LevelReward>();
        var index = 0;
        foreach (var element in array.EnumerateArray())
        {
            var entry = $"{name}[{index.ToString(CultureInfo.InvariantCulture)}]";
            ContentFiles.ExpectObject(element, file, entry, "level", "items");
            var level = ContentFiles.Int(element, "level", file, entry);
            if (levelTable && level != index)
                throw new ContentException(file, entry, $"says level {level}; entry {index} of a level table is the set of level {index}.");
            var items = ContentFiles.Member(element, "items", JsonValueKind.Array, file, entry);
            var templatesOfSet = new List<ItemTemplate>();
            var position = 0;
            foreach (var item in items.EnumerateArray())
            {
                templatesOfSet.Add(ReadItem(item, file, $"{entry}.items[{position.ToString(CultureInfo.InvariantCulture)}]", templates));
                position++;
            }
            // Entry 0 of the lose table is never handed out (levels count from 1), so it may stay empty.
            if (templatesOfSet.Count == 0 && !(levelTable && index == 0 && name == "levelLoseRewards"))
                throw new ContentException(file, entry, "hands out no items.");
            sets.Add(new LevelReward(level, templatesOfSet));
            index++;
        }
        var minimum = levelTable ? RewardManager.LastTabledLevel + 1 : 1;
        if (sets.Count < minimum)
            throw new ContentException(file, name, levelTable
                ? $"needs entries 0 to {RewardManager.LastTabledLevel} (one per level, entry 0 first); it has {sets.Count}."
                : $"needs at least one set; it has {sets.Count}.");
        return sets;
    }

    private static ItemTemplate ReadItem(JsonElement item, string file, string entry, Templates templates)
    {
        var (type, stage, text) = ReadItemName(item, file, entry, "a reward");
        var template = templates.GetItemTemplate(type, stage)
            ?? throw new ContentException(file, entry, $"\"{text}\" has no template.");
        if (template.ItemConfig.ConfigStage != stage || template.ItemConfig.ItemType != type)
            throw new ContentException(file, entry, $"\"{text}\" resolves to the template '{template.Name}' ({template.ItemConfig}); the item templates are out of order.");
        return template;
    }

    /// <summary>An item written as its type and stage, such as "Gun 2", with a stage of 1 to 5; <paramref name="what"/> names such an entry in errors.</summary>
    internal static (ItemType Type, int Stage, string Text) ReadItemName(JsonElement item, string file, string entry, string what)
    {
        if (item.ValueKind != JsonValueKind.String)
            throw new ContentException(file, entry, $"must be a text such as \"Gun 2\", not {ContentFiles.Describe(item)}.");
        var text = item.GetString()!;
        var space = text.IndexOf(' ', StringComparison.Ordinal);
        if (space <= 0 || !int.TryParse(text.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var stage))
            throw new ContentException(file, entry, $"\"{text}\" must be an item type and a stage, such as \"Gun 2\".");
        var typeName = text[..space];
        var type = ParseType(typeName) ?? throw new ContentException(file, entry, $"\"{typeName}\" in \"{text}\" is not an item type; use {PartSlots.TypeNames}.");
        if (stage < 1 || stage > Templates.TemplatedStages)
            throw new ContentException(file, entry, $"\"{text}\": {what}'s stage must be 1 to {Templates.TemplatedStages}.");
        return (type, stage, text);
    }

    private static ItemType? ParseType(string name) => PartSlots.Named(name)?.ItemType;
}
