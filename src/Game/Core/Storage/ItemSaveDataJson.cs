using System.Buffers;
using System.Text;
using System.Text.Json;
using Scrapline.Engine.Logging;

namespace Core.Storage;

/// <summary>
/// The board's entry in the preference store: under "Items", a compact JSON array of one object per item,
/// members "ItemType", "Stage", "CellIndex" in that order.
/// </summary>
public static class ItemSaveDataJson
{
    /// <summary>The preference key that holds the board.</summary>
    public const string ItemsKey = "Items";

    private static readonly JsonEncodedText ItemTypeName = JsonEncodedText.Encode("ItemType");
    private static readonly JsonEncodedText StageName = JsonEncodedText.Encode("Stage");
    private static readonly JsonEncodedText CellIndexName = JsonEncodedText.Encode("CellIndex");

    /// <summary>Encodes the records in their order, with no white space; no records give "[]".</summary>
    public static string Write(IReadOnlyList<ItemSaveData> items)
    {
        var buffer = new ArrayBufferWriter<byte>(32 + items.Count * 48);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                writer.WriteStartObject();
                writer.WriteString(ItemTypeName, item.ItemType);
                writer.WriteNumber(StageName, item.Stage);
                writer.WriteNumber(CellIndexName, item.CellIndex);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Decodes the records in their order. A value that is not an array gives no records, and a record without a
    /// text "ItemType" and integer "Stage" and "CellIndex" is left out; each such fault writes one error line, so a
    /// damaged entry costs the board its unreadable items, never the launch.
    /// </summary>
    public static List<ItemSaveData> Read(string json)
    {
        var items = new List<ItemSaveData>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error($"Preference \"{ItemsKey}\" is not valid JSON ({e.Message}); the board starts without its saved items");
            return items;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Preference \"{ItemsKey}\" holds {SaveDataJson.Describe(root)} instead of an array; the board starts without its saved items");
                return items;
            }
            var index = 0;
            foreach (var record in root.EnumerateArray())
            {
                if (TryReadRecord(record, out var item)) items.Add(item);
                else Log.Error($"Preference \"{ItemsKey}\" entry {index} is not an item record ({Shorten(record.GetRawText())}); left it off the board");
                index++;
            }
        }
        return items;
    }

    private static bool TryReadRecord(JsonElement record, out ItemSaveData item)
    {
        item = default;
        if (record.ValueKind != JsonValueKind.Object) return false;
        if (!record.TryGetProperty(ItemTypeName.EncodedUtf8Bytes, out var type) || type.ValueKind != JsonValueKind.String) return false;
        if (!record.TryGetProperty(StageName.EncodedUtf8Bytes, out var stage) || !SaveDataJson.TryReadInt(stage, out var stageValue)) return false;
        if (!record.TryGetProperty(CellIndexName.EncodedUtf8Bytes, out var cell) || !SaveDataJson.TryReadInt(cell, out var cellValue)) return false;
        // A text with an escape that is no character (a lone surrogate) can't be read: not a record either.
        string typeName;
        try
        {
            typeName = type.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        item = new ItemSaveData(typeName, stageValue, cellValue);
        return true;
    }

    /// <summary>
    /// The item type a saved record names: exactly one of the four part types' member names ("Gun"), never
    /// "Default", and none of the other forms the enumeration's own parser takes (a number, " Gun", "Gun, Shield").
    /// </summary>
    public static bool TryParseItemType(string name, out ItemType type) =>
        Enum.TryParse(name, ignoreCase: false, out type) && type != ItemType.Default && Enum.IsDefined(type) && type.ToString() == name;

    private static string Shorten(string raw) => raw.Length > 60 ? raw[..57] + "..." : raw;
}
