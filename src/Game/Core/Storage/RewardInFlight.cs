using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;

namespace Core.Storage;

/// <summary>
/// The reward of a level that has ended but is not on the board yet. The end state records its items (the items
/// themselves: from level 11 on the reward is a random draw) in a preference entry of its own, on disk before the
/// player's level is saved; the one write that stores "Items" with the reward placed removes the entry again
/// (<see cref="BoardSave"/>). A game stopped in that gap (killed, shut down) finds the entry at its next start and
/// places the reward then, once, if the saved level shows that the end it belongs to was saved too.
/// </summary>
/// <remarks>
/// The entry, under "RewardInFlight", is one compact JSON object: "Level", the level number the game stands at once
/// the end is saved (after a win the level after the one won, after a loss the same level), and "Items", an array of
/// objects with "ItemType" (the member name) and "Stage". The save file keeps its three members.
/// </remarks>
public static class RewardInFlight
{
    /// <summary>The preference key of the entry.</summary>
    public const string Key = "RewardInFlight";

    private static readonly JsonEncodedText LevelName = JsonEncodedText.Encode("Level");
    private static readonly JsonEncodedText ItemsName = JsonEncodedText.Encode("Items");
    private static readonly JsonEncodedText ItemTypeName = JsonEncodedText.Encode("ItemType");
    private static readonly JsonEncodedText StageName = JsonEncodedText.Encode("Stage");

    /// <summary>
    /// Records <paramref name="reward"/> for a game that stands at <paramref name="level"/> once the end is saved,
    /// and writes the preference file at once. A failed write is told by the save status, and the game goes on.
    /// </summary>
    public static void Record(IReadOnlyList<ItemTemplate> reward, int level)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var store = EngineFacade.Preferences;
        store.SetString(Key, Encode(reward, level));
        store.Save();
    }

    /// <summary>Drops the entry from the store in memory; the caller's next preference write removes it from the disk.</summary>
    public static void Forget() => EngineFacade.Preferences.DeleteKey(Key);

    /// <summary>Whether an entry is waiting.</summary>
    public static bool IsWaiting => EngineFacade.Preferences.HasKey(Key);

    /// <summary>The entry's text for <paramref name="reward"/> at <paramref name="level"/>.</summary>
    public static string Encode(IReadOnlyList<ItemTemplate> reward, int level)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var buffer = new ArrayBufferWriter<byte>(64 + reward.Count * 40);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(LevelName, level);
            writer.WriteStartArray(ItemsName);
            foreach (var item in reward)
            {
                writer.WriteStartObject();
                writer.WriteString(ItemTypeName, item.ItemConfig.ItemType.ToString());
                writer.WriteNumber(StageName, item.ItemConfig.ConfigStage);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads an entry's text. Null, with one error line, when the text is no entry at all (not JSON, no level number of
    /// 1 or more, no array of items); items that can't be read (an unknown type, a stage without a template) are left
    /// out with one error line for all of them, and the rest kept. Never throws.
    /// </summary>
    /// <param name="text">The entry's text.</param>
    /// <param name="templateOf">The item template of a type and stage (<see cref="ItemsSpawner.TemplateOf"/>).</param>
    public static Entry? Read(string text, Func<ItemType, int, ItemTemplate?> templateOf)
    {
        ArgumentNullException.ThrowIfNull(templateOf);
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Damaged($"holds {SaveDataJson.Describe(root)} instead of an object");
            if (!root.TryGetProperty(LevelName.EncodedUtf8Bytes, out var levelValue) || !SaveDataJson.TryReadInt(levelValue, out var level) || level < 1)
                return Damaged("has no level number of 1 or more");
            if (!root.TryGetProperty(ItemsName.EncodedUtf8Bytes, out var itemsValue) || itemsValue.ValueKind != JsonValueKind.Array)
                return Damaged("has no array of items");

            var items = new List<ItemTemplate>();
            var left = 0;
            foreach (var record in itemsValue.EnumerateArray())
            {
                if (TryReadItem(record, templateOf) is { } template) items.Add(template);
                else left++;
            }
            if (left > 0)
                Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"Preference \"{Key}\" has {left} items that are not reward items (an item type and a stage of 1 to {Templates.TemplatedStages}); left them out"));
            return new Entry(level, items);
        }
        catch (Exception e)
        {
            return Damaged("is not valid JSON: " + e.Message);
        }
    }

    private static ItemTemplate? TryReadItem(JsonElement record, Func<ItemType, int, ItemTemplate?> templateOf)
    {
        if (record.ValueKind != JsonValueKind.Object) return null;
        if (!record.TryGetProperty(ItemTypeName.EncodedUtf8Bytes, out var typeValue) || typeValue.ValueKind != JsonValueKind.String) return null;
        if (!record.TryGetProperty(StageName.EncodedUtf8Bytes, out var stageValue) || !SaveDataJson.TryReadInt(stageValue, out var stage)) return null;
        if (stage < 1 || stage > Templates.TemplatedStages) return null;
        // GetString throws on a lone surrogate escape: the whole entry counts as damaged then.
        if (!ItemSaveDataJson.TryParseItemType(typeValue.GetString()!, out var type)) return null;
        return templateOf(type, stage);
    }

    private static Entry? Damaged(string problem)
    {
        Log.Error($"Preference \"{Key}\" {problem}; the reward it held is not placed");
        return null;
    }

    /// <summary>A recorded reward: the level the game stands at once its end is saved, and the items.</summary>
    public sealed record Entry(int Level, List<ItemTemplate> Items)
    {
        /// <summary>"Gun 1, Shield 2" for a log line.</summary>
        public string Describe() =>
            Items.Count == 0 ? "no items" : string.Join(", ", Items.Select(i => string.Create(CultureInfo.InvariantCulture, $"{i.ItemConfig.ItemType} {i.ItemConfig.ConfigStage}")));
    }
}
