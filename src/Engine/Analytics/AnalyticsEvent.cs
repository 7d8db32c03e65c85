using System.Buffers;
using System.Text.Json;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// One recorded event: when it happened (UTC), the launch it belongs to, its place in that launch and its name.
/// Session and sequence together name an event once, so a collector can drop a batch it got twice.
/// </summary>
public readonly record struct AnalyticsEvent(DateTime TimeUtc, string Session, long Sequence, string Name)
{
    /// <summary>The longest line read back as an event; the game's own lines are a few hundred bytes.</summary>
    public const int MaxLineBytes = 16 * 1024;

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

    /// <summary>
    /// Appends the event to <paramref name="buffer"/> as one line (the object and a line feed), through
    /// <paramref name="writer"/>, which is reset onto the buffer.
    /// </summary>
    public void WriteLine(ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer)
    {
        writer.Reset(buffer);
        WriteTo(writer);
        writer.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
    }

    /// <summary>
    /// Reads an object written by <see cref="WriteTo"/>; false for anything else: another shape, a member of the
    /// wrong type, a text that is not whole UTF-16 (a lone surrogate). Never throws.
    /// </summary>
    public static bool TryRead(JsonElement element, out AnalyticsEvent read)
    {
        read = default;
        try
        {
            if (element.ValueKind != JsonValueKind.Object) return false;
            if (!element.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String || !time.TryGetDateTime(out var at)) return false;
            if (!TryText(element, "session", out var session)) return false;
            if (!element.TryGetProperty("seq", out var seq) || seq.ValueKind != JsonValueKind.Number || !seq.TryGetInt64(out var sequence)) return false;
            if (!TryText(element, "name", out var name)) return false;
            read = new AnalyticsEvent(at.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(at, DateTimeKind.Utc) : at.ToUniversalTime(), session, sequence, name);
            return true;
        }
        catch (Exception)
        {
            // Whatever the reader makes of a line it can't take (a member name with a lone surrogate, say), the line
            // is one damaged line, never a fault of the game.
            return false;
        }
    }

    /// <summary>Reads one line of UTF-8 as an event (see <see cref="TryRead(JsonElement, out AnalyticsEvent)"/>). Never throws.</summary>
    public static bool TryParseLine(ReadOnlyMemory<byte> line, out AnalyticsEvent read)
    {
        read = default;
        if (line.Length > MaxLineBytes) return false;
        try
        {
            using var document = JsonDocument.Parse(line);
            return TryRead(document.RootElement, out read);
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool TryText(JsonElement element, string member, out string text)
    {
        text = "";
        if (!element.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String) return false;
        text = value.GetString()!;
        return IsWholeText(text);
    }

    // True unless the text holds a surrogate without its partner: such a text can't be written back as it was.
    private static bool IsWholeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }
}
