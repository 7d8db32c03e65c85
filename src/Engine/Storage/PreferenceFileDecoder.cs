using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Scrapline.Engine.Storage;

/// <summary>
/// The preference file's text: one JSON object of text values, read token by token rather than as one document,
/// so a cut-off file still gives its whole entries.
/// </summary>
internal sealed class PreferenceFileDecoder : IStoredFileDecoder<List<KeyValuePair<string, string>>>
{
    public static readonly PreferenceFileDecoder Instance = new();

    public bool TryDecode(string text, out List<KeyValuePair<string, string>> value, out string damage)
    {
        value = new List<KeyValuePair<string, string>>();
        return Walk(text, value, out damage);
    }

    public List<KeyValuePair<string, string>> Salvage(string text, out string kept)
    {
        var entries = new List<KeyValuePair<string, string>>();
        Walk(text, entries, out _);
        kept = string.Create(CultureInfo.InvariantCulture, $"kept the {entries.Count} entries that could be read");
        return entries;
    }

    /// <summary>Adds the text entries up to the first fault; false with the reason when the file is not whole.</summary>
    private static bool Walk(string text, List<KeyValuePair<string, string>> entries, out string damage)
    {
        if (SafeFile.LooksUnwritten(text))
        {
            damage = text.Length == 0 ? "it is empty" : "it holds no data, only blank or zero bytes";
            return false;
        }

        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 8 });
        var skipped = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                damage = "it does not hold a JSON object";
                return false;
            }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    // Anything but white space after the object makes this read throw.
                    reader.Read();
                    damage = skipped == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{skipped} entries are not text");
                    return skipped == 0;
                }
                var key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.String)
                {
                    entries.Add(new KeyValuePair<string, string>(key, reader.GetString()!));
                }
                else
                {
                    skipped++;
                    reader.Skip();
                }
            }
            damage = "it is cut short";
            return false;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            damage = "it is not valid JSON: " + e.Message;
            return false;
        }
    }
}
