using System.Text.Json;

namespace Scrapline.Scene.Content;

/// <summary>Where the content files are and how they are opened: a missing or malformed file fails naming itself.</summary>
public static class ContentFiles
{
    public const string ItemsFile = "content/items.json";
    public const string RewardsFile = "content/rewards.json";
    public const string LevelsFile = "content/levels.json";

    /// <summary>The folder the content files are copied to next to the game's binaries.</summary>
    public static string Root => AppContext.BaseDirectory;

    /// <summary>Reads <paramref name="name"/> (a path like "content/items.json") under <see cref="Root"/>.</summary>
    public static string ReadText(string name)
    {
        var path = Path.Combine(Root, name);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, "", $"cannot be read from {path}: {e.Message}", e);
        }
    }

    /// <summary>Parses <paramref name="json"/>; comments and trailing commas are allowed so the files stay easy to edit.</summary>
    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>Fails when <paramref name="element"/> is not an object or has a member outside <paramref name="allowed"/> (a typo, most likely).</summary>
    internal static void ExpectObject(JsonElement element, string file, string entry, params string[] allowed)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new ContentException(file, entry, $"must be an object, not {Describe(element)}.");
        foreach (var member in element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, member.Name) < 0)
                throw new ContentException(file, entry, $"has an unknown member \"{member.Name}\"; the members are {string.Join(", ", allowed)}.");
        }
    }

    internal static JsonElement Member(JsonElement obj, string name, JsonValueKind kind, string file, string entry)
    {
        if (!obj.TryGetProperty(name, out var value)) throw new ContentException(file, entry, $"lacks the member \"{name}\".");
        if (value.ValueKind != kind && !(kind == JsonValueKind.True && value.ValueKind == JsonValueKind.False))
            throw new ContentException(file, entry, $"\"{name}\" must be {Article(kind)}, not {Describe(value)}.");
        return value;
    }

    internal static int Int(JsonElement obj, string name, string file, string entry)
    {
        var value = Member(obj, name, JsonValueKind.Number, file, entry);
        if (!value.TryGetInt32(out var result)) throw new ContentException(file, entry, $"\"{name}\" must be a whole number, not {value.GetRawText()}.");
        return result;
    }

    internal static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {element.GetRawText()}",
        _ => "null",
    };

    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "true or false",
    };
}
