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
        using var document = ContentFiles.Parse(json, file);
        var root = document.RootElement;
        ContentFiles.ExpectObject(root, file, "", "collector");
        if (!root.TryGetProperty("collector", out var collector) || collector.ValueKind == JsonValueKind.Null) return new AnalyticsContent((Uri?)null);
        if (collector.ValueKind != JsonValueKind.String)
            throw new ContentException(file, "collector", $"must be a text, not {ContentFiles.Describe(collector)}.");
        var text = collector.GetString()!.Trim();
        if (text.Length == 0) return new AnalyticsContent((Uri?)null);
        if (!CollectorAddress.TryParse(text, out var address, out var problem))
            throw new ContentException(file, "collector", problem + ".");
        return new AnalyticsContent(address);
    }
}
