using System.Text;
using System.Text.Json;
using Scrapline.Engine.Storage;

namespace Core.Storage;

/// <summary>
/// The save file's text: one JSON object whose top-level members become the entries the modules read. Every name
/// and text in it is checked on the way in, so a module walking its entry later never meets text it can't read.
/// </summary>
internal sealed class SaveFileDecoder : IStoredFileDecoder<SaveFileData>
{
    public static readonly SaveFileDecoder Instance = new();

    public bool TryDecode(string text, out SaveFileData value, out string damage)
    {
        value = new SaveFileData();
        damage = "";
        if (SafeFile.LooksUnwritten(text))
        {
            damage = text.Length == 0 ? "it is empty" : "it holds no data, only blank or zero characters";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                damage = $"it holds {SaveDataJson.Describe(root)} instead of a JSON object";
                return false;
            }
            CheckTexts(root);
            foreach (var member in root.EnumerateObject()) value[member.Name] = member.Value.Clone();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            damage = "it is not valid JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The top-level entries whose values are whole, up to the first fault: a save cut off in its last entry still
    /// gives the entries before it.
    /// </summary>
    public SaveFileData Salvage(string text, out string kept)
    {
        var found = new SaveFileData();
        var bytes = Encoding.UTF8.GetBytes(text);
        // Not the final block: running out of data ends the walk quietly instead of throwing.
        var reader = new Utf8JsonReader(bytes, isFinalBlock: false, state: default);
        try
        {
            if (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
            {
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    if (!reader.Read()) break;
                    var start = (int)reader.TokenStartIndex;
                    if (!reader.TrySkip()) break;
                    var end = (int)reader.BytesConsumed;
                    using var entry = JsonDocument.Parse(bytes.AsMemory(start, end - start));
                    CheckTexts(entry.RootElement);
                    found[name] = entry.RootElement.Clone();
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The first fault ends the walk; what was whole before it is kept.
        }
        kept = found.Count == 0 ? "no values could be read" : "kept the values of " + string.Join(", ", found.Keys.Select(k => "\"" + k + "\""));
        return found;
    }

    // Reading a name or a text decodes it, which throws for text that is not valid (a lone surrogate escape).
    private static void CheckTexts(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    _ = member.Name;
                    CheckTexts(member.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CheckTexts(item);
                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }
}
