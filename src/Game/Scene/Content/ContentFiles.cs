using System.Text.Json;
using Scrapline.Engine.Storage;

namespace Scrapline.Scene.Content;

/// <summary>Where the content files are and how they are opened: a missing or malformed file fails naming itself.</summary>
public static class ContentFiles
{
    public const string ItemsFile = "content/items.json";
    public const string RewardsFile = "content/rewards.json";
    public const string LevelsFile = "content/levels.json";

    private static string? _rootOverride;

    /// <summary>
    /// The folder the content files are read from: the one they are copied to next to the game's binaries, unless a
    /// tool has pointed it elsewhere with <see cref="OverrideRoot"/>.
    /// </summary>
    public static string Root => _rootOverride ?? AppContext.BaseDirectory;

    /// <summary>Reads the content files from under <paramref name="root"/> from now on; null goes back to the binaries' folder.</summary>
    public static void OverrideRoot(string? root) => _rootOverride = root;

    /// <summary>The most a content file may hold: far above any authored one, far below what would stall the start.</summary>
    public const int MaxBytes = StoredFileReader.MaxBytes;

    /// <summary>
    /// Reads <paramref name="name"/> (a path like "content/items.json") under <see cref="Root"/>. Only a regular file
    /// within <see cref="MaxBytes"/> is read, and the open never waits (a pipe in its place answers at once); anything
    /// else fails naming the file and what stands there. A content file is never moved or changed.
    /// </summary>
    public static string ReadText(string name)
    {
        var path = Path.Combine(Root, name);
        var read = StoredFileReader.ReadText(path, MaxBytes);
        return read.Kind switch
        {
            StoredFileReadKind.Read => read.Text,
            StoredFileReadKind.Missing => throw new ContentException(name, "", $"cannot be read from {path}: there is no such file"),
            _ => throw new ContentException(name, "", $"cannot be read from {path}: {read.Damage}"),
        };
    }

    /// <summary>Parses <paramref name="json"/>; comments and trailing commas are allowed so the files stay easy to edit.</summary>
    public static JsonDocument Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        try
        {
            CheckTexts(document.RootElement, file, "");
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }

    // JSON lets a text hold an escape that is no character (a lone surrogate, "\uDFAA"); reading it throws. Every
    // name and text is read once here, so the loaders and their error messages never meet one.
    private static void CheckTexts(JsonElement element, string file, string entry)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = member.Name;
                    }
                    catch (InvalidOperationException e)
                    {
                        throw new ContentException(file, entry, $"has a member name that is not valid text: {e.Message}", e);
                    }
                    CheckTexts(member.Value, file, entry.Length == 0 ? name : entry + "." + name);
                }
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                    CheckTexts(item, file, $"{entry}[{index++.ToString(System.Globalization.CultureInfo.InvariantCulture)}]");
                break;
            case JsonValueKind.String:
                try
                {
                    _ = element.GetString();
                }
                catch (InvalidOperationException e)
                {
                    throw new ContentException(file, entry, $"holds a text that is not valid: {e.Message}", e);
                }
                break;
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
