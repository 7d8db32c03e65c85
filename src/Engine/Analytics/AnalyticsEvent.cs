using System.Text.Json;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// One recorded event: when it happened (UTC), the launch it belongs to, its place in that launch and its name.
/// Session and sequence together name an event once, so a collector can drop a batch it got twice.
/// </summary>
public readonly record struct AnalyticsEvent(DateTime TimeUtc, string Session, long Sequence, string Name)
{
    /// <summary>Writes the event as one JSON object: {"time":"…Z","session":"…","seq":n,"name":"…"}.</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("time", TimeUtc);
        writer.WriteString("session", Session);
        writer.WriteNumber("seq", Sequence);
        writer.WriteString("name", Name);
        writer.WriteEndObject();
    }

    /// <summary>Reads an object written by <see cref="WriteTo"/>; false for anything else.</summary>
    public static bool TryRead(JsonElement element, out AnalyticsEvent read)
    {
        read = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        if (!element.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String || !time.TryGetDateTime(out var at)) return false;
        if (!element.TryGetProperty("session", out var session) || session.ValueKind != JsonValueKind.String) return false;
        if (!element.TryGetProperty("seq", out var seq) || !seq.TryGetInt64(out var sequence)) return false;
        if (!element.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String) return false;
        read = new AnalyticsEvent(at.ToUniversalTime(), session.GetString()!, sequence, name.GetString()!);
        return true;
    }
}
