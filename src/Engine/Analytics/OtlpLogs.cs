using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// A batch of events as OpenTelemetry logs in the OTLP/HTTP JSON encoding, the body of a <c>POST …/v1/logs</c>: one
/// resource (the game, by <c>service.name</c> and <c>service.version</c>), one scope, and one log record per event,
/// with the event's time as <c>timeUnixNano</c>, its name as the body and as the <c>event.name</c> attribute, and the
/// launch's id and the event's place in it as the <c>session.id</c> and <c>event.sequence</c> attributes. 64-bit
/// integers are written as texts, as OTLP's JSON encoding asks.
/// </summary>
public static class OtlpLogs
{
    /// <summary>The content type of the body.</summary>
    public const string ContentType = "application/json";

    /// <summary>The instrumentation scope the records are filed under.</summary>
    public const string ScopeName = "Scrapline.Analytics";

    /// <summary>OTLP's severity number for information (SEVERITY_NUMBER_INFO).</summary>
    public const int SeverityInfo = 9;

    /// <summary>The longest part of a collector's own message a log line repeats.</summary>
    public const int MaxMessageChars = 200;

    /// <summary>Writes the request body for <paramref name="batch"/> to <paramref name="into"/>.</summary>
    public static void Write(IReadOnlyList<AnalyticsEvent> batch, string serviceName, string serviceVersion, IBufferWriter<byte> into)
    {
        using var writer = new Utf8JsonWriter(into);
        writer.WriteStartObject();
        writer.WriteStartArray("resourceLogs");
        writer.WriteStartObject();

        writer.WriteStartObject("resource");
        writer.WriteStartArray("attributes");
        WriteText(writer, "service.name", serviceName);
        WriteText(writer, "service.version", serviceVersion);
        writer.WriteEndArray();
        writer.WriteEndObject();

        writer.WriteStartArray("scopeLogs");
        writer.WriteStartObject();
        writer.WriteStartObject("scope");
        writer.WriteString("name", ScopeName);
        writer.WriteEndObject();
        writer.WriteStartArray("logRecords");
        foreach (var recorded in batch) WriteRecord(writer, recorded);
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.WriteEndArray();

        writer.WriteEndObject();
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteRecord(Utf8JsonWriter writer, in AnalyticsEvent recorded)
    {
        writer.WriteStartObject();
        writer.WriteString("timeUnixNano", UnixNanos(recorded.TimeUtc));
        writer.WriteNumber("severityNumber", SeverityInfo);
        writer.WriteStartObject("body");
        writer.WriteString("stringValue", recorded.Name);
        writer.WriteEndObject();
        writer.WriteStartArray("attributes");
        WriteText(writer, "event.name", recorded.Name);
        WriteText(writer, "session.id", recorded.Session);
        writer.WriteStartObject();
        writer.WriteString("key", "event.sequence");
        writer.WriteStartObject("value");
        writer.WriteString("intValue", recorded.Sequence.ToString(CultureInfo.InvariantCulture));
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteText(Utf8JsonWriter writer, string key, string value)
    {
        writer.WriteStartObject();
        writer.WriteString("key", key);
        writer.WriteStartObject("value");
        writer.WriteString("stringValue", value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>Nanoseconds since 1970-01-01 UTC, as text; a time before it is 0.</summary>
    public static string UnixNanos(DateTime utc)
    {
        var ticks = Math.Max(0, (utc - DateTime.UnixEpoch).Ticks);
        return (ticks * 100).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads how many records a collector's answer says it rejected (<c>partialSuccess.rejectedLogRecords</c>, a text
    /// or a number) and why (<c>errorMessage</c>, cut to <see cref="MaxMessageChars"/> with control characters
    /// taken out). False when the answer says nothing of the kind, or is no JSON. Never throws.
    /// </summary>
    public static bool TryReadRejected(ReadOnlySpan<byte> answer, out long rejected, out string message)
    {
        rejected = 0;
        message = "";
        try
        {
            var reader = new Utf8JsonReader(answer);
            using var document = JsonDocument.ParseValue(ref reader);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("partialSuccess", out var partial) || partial.ValueKind != JsonValueKind.Object)
                return false;
            if (partial.TryGetProperty("rejectedLogRecords", out var count))
            {
                if (count.ValueKind == JsonValueKind.Number) count.TryGetInt64(out rejected);
                else if (count.ValueKind == JsonValueKind.String) long.TryParse(count.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out rejected);
            }
            if (partial.TryGetProperty("errorMessage", out var error) && error.ValueKind == JsonValueKind.String) message = Clean(error.GetString()!);
            return rejected > 0;
        }
        catch (Exception)
        {
            // An answer that is no JSON, or cut short: the status already said the batch was taken.
            return false;
        }
    }

    private static string Clean(string text)
    {
        var clean = new StringBuilder(Math.Min(text.Length, MaxMessageChars));
        foreach (var c in text)
        {
            if (clean.Length == MaxMessageChars) break;
            clean.Append(char.IsControl(c) || char.IsSurrogate(c) ? ' ' : c);
        }
        return clean.ToString().Trim();
    }
}
