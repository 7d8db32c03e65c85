using System.Text;
using System.Text.Json;

namespace Scrapline.Fuzz;

/// <summary>
/// What a target expects of a stored file, worked out from the bytes alone: whether they are a whole JSON object.
/// Text is taken as a reader takes a file (a byte-order mark picks the encoding, UTF-8 otherwise, bad bytes become
/// replacement characters).
/// </summary>
public static class StoredText
{
    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Whether <paramref name="text"/> holds nothing but blanks, zero characters and byte-order marks.</summary>
    public static bool IsBlank(string text) => text.All(c => c == '\0' || c == '\uFEFF' || char.IsWhiteSpace(c));

    /// <summary>
    /// The whole JSON object in <paramref name="text"/>, or null: not JSON, not an object, or holding a name or text
    /// that is not valid (a lone surrogate escape). <paramref name="maxDepth"/> is the nesting the reader allows.
    /// </summary>
    public static JsonDocument? WholeObject(string text, int maxDepth = 64)
    {
        if (IsBlank(text)) return null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = maxDepth });
        }
        catch (JsonException)
        {
            return null;
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object || !TextsAreValid(document.RootElement))
        {
            document.Dispose();
            return null;
        }
        return document;
    }

    private static bool TextsAreValid(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        _ = member.Name;
                        if (!TextsAreValid(member.Value)) return false;
                    }
                    return true;
                case JsonValueKind.Array:
                    return element.EnumerateArray().All(TextsAreValid);
                case JsonValueKind.String:
                    _ = element.GetString();
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
