using System.Globalization;
using System.Text.Json;
using Scrapline.Engine.Analytics;

namespace Scrapline.Scene.Content;

/// <summary>From content/analytics.json: where analytics events are sent, if anywhere (no address: nowhere).</summary>
public sealed record AnalyticsContent(Uri? Collector)
{
    public const string File = "content/analytics.json";

    public static AnalyticsContent Load() => Parse(ContentFiles.ReadText(File), File);

    public static AnalyticsContent Parse(string json, string file)
    {
        using var document = ParseQuietly(json, file);
        var root = document.RootElement;
        // The errors of this file never quote a text of it as it stands: any text here may be an address with a secret.
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, "", $"must be an object, not {(root.ValueKind == JsonValueKind.String ? "a text" : ContentFiles.Describe(root))}.");
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name != "collector")
                throw new ContentException(file, "", $"has an unknown member \"{CollectorAddress.Redact(member.Name)}\"; the members are collector.");
        }
        if (!root.TryGetProperty("collector", out var collector) || collector.ValueKind == JsonValueKind.Null) return new AnalyticsContent((Uri?)null);
        if (collector.ValueKind != JsonValueKind.String)
            throw new ContentException(file, "collector", $"must be a text, not {ContentFiles.Describe(collector)}.");
        var text = collector.GetString()!.Trim();
        if (text.Length == 0) return new AnalyticsContent((Uri?)null);
        if (!CollectorAddress.TryParse(text, out var address, out var problem))
            throw new ContentException(file, "collector", problem + ".");
        return new AnalyticsContent(address);
    }

    // As ContentFiles.Parse, but the error leaves out the parser's own words: they quote the text around the fault,
    // which may be the user name, password or key of an address, and a log line never shows those.
    private static JsonDocument ParseQuietly(string json, string file)
    {
        try
        {
            return ContentFiles.Parse(json, file);
        }
        catch (ContentException e) when (e.InnerException is JsonException parse)
        {
            throw new ContentException(file, "", string.Create(CultureInfo.InvariantCulture,
                $"is not valid JSON (line {parse.LineNumber + 1}, byte {parse.BytePositionInLine + 1})."), parse);
        }
    }
}
