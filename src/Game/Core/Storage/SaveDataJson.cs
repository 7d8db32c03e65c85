using System.Buffers;
using System.Text.Json;

namespace Core.Storage;

/// <summary>
/// The JSON side of the save data: encodes the dictionaries the modules fill, and reads entries back for them
/// without ever throwing on a bad file: what can't be read is reported on the <see cref="SaveFileData"/>.
/// </summary>
internal static class SaveDataJson
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>Encodes <paramref name="data"/> as one indented JSON object, members in the dictionary's order.</summary>
    public static string ToIndentedJson(IDictionary<string, object> data)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer, Indented))
        {
            WriteObject(writer, data, "");
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The object entry <paramref name="key"/> of <paramref name="data"/>. False when there is none; a value that is
    /// not an object is reported and also answers false.
    /// </summary>
    public static bool TryGetSection(IDictionary<string, object> data, string key, out JsonElement section)
    {
        section = default;
        if (!data.TryGetValue(key, out var value)) return false;
        var element = value as JsonElement? ?? ToElement(value, key);
        if (element.ValueKind == JsonValueKind.Object)
        {
            section = element;
            return true;
        }
        Report(data, $"\"{key}\" is {Describe(element)}, not an object");
        return false;
    }

    /// <summary>Reads a JSON number that is a whole 32-bit integer (so 7 and 7.0, but not 7.5 or 1e10).</summary>
    public static bool TryReadInt(JsonElement value, out int result)
    {
        result = 0;
        if (value.ValueKind != JsonValueKind.Number) return false;
        if (value.TryGetInt32(out result)) return true;
        if (value.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            result = (int)d;
            return true;
        }
        return false;
    }

    /// <summary>Reads a JSON true or false.</summary>
    public static bool TryReadBool(JsonElement value, out bool result)
    {
        result = value.ValueKind == JsonValueKind.True;
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    /// <summary>Notes a problem on the data when it came from a file; a plain dictionary has nobody to tell.</summary>
    public static void Report(IDictionary<string, object> data, string problem)
    {
        if (data is SaveFileData file) file.Problems.Add(problem);
    }

    /// <summary>A short description of a value for a log line: its kind and, for small values, the value itself.</summary>
    public static string Describe(JsonElement value)
    {
        var kind = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.String => "the text",
            JsonValueKind.Number => "the number",
            JsonValueKind.True or JsonValueKind.False => "the boolean",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
        if (value.ValueKind is JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.Null or JsonValueKind.Undefined)
            return kind;
        var raw = value.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return kind + " " + raw;
    }

    private static JsonElement ToElement(object value, string path)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteValue(writer, value, path);
        }
        using var document = JsonDocument.Parse(buffer.WrittenMemory);
        return document.RootElement.Clone();
    }

    private static void WriteObject(Utf8JsonWriter writer, IDictionary<string, object> data, string path)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in data)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value, path.Length == 0 ? key : path + "/" + key);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object value, string path)
    {
        switch (value)
        {
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f: writer.WriteNumberValue(f); break;
            case double d: writer.WriteNumberValue(d); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case string s: writer.WriteStringValue(s); break;
            case JsonElement e: e.WriteTo(writer); break;
            case IDictionary<string, object> nested: WriteObject(writer, nested, path); break;
            default:
                throw new ArgumentException(
                    $"Save data \"{path}\" holds a {value?.GetType().Name ?? "null"}, which the save file can't hold " +
                    "(numbers, booleans, texts and nested dictionaries only).",
                    nameof(value));
        }
    }
}
