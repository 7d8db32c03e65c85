using System.Buffers;
using System.Globalization;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// The files of events (the log and the queue of events to send): one JSON object a line, each line ended by a line
/// feed and written with one call, so a line is on the disk whole or, when a write stopped part-way (a full disk, a
/// kill), is the file's last, cut short. Opening mends such a tail; reading skips every line it can't take.
/// </summary>
public static class EventLines
{
    /// <summary>How much of a file's end opening looks at for the last whole line.</summary>
    public const int TailWindow = 64 * 1024;

    private const int ReadChunk = 256 * 1024;

    /// <summary>
    /// Makes <paramref name="file"/> end in a whole line: a tail cut short by a write that stopped part-way is taken
    /// off (or, with no line feed near the end, closed with one so the next line starts clean). Reads at most
    /// <see cref="TailWindow"/> bytes. Returns what was mended, as a phrase for a log line (null when nothing, or only
    /// blank space, was), and whether a cut line was taken off.
    /// </summary>
    public static (string? Mended, bool CutLineTakenOff) MendTail(FileStream file)
    {
        var length = file.Length;
        if (length == 0) return (null, false);
        var window = (int)Math.Min(length, TailWindow);
        var buffer = new byte[window];
        var start = length - window;
        var read = ReadAt(file, buffer, start);
        if (read == window && buffer[window - 1] == (byte)'\n') return (null, false);
        var lastFeed = buffer.AsSpan(0, read).LastIndexOf((byte)'\n');
        if (lastFeed < 0 && start > 0)
        {
            file.Write("\n"u8);
            return ("it ended in a line cut short, closed with a line feed so that the next line starts clean", false);
        }
        var keep = lastFeed < 0 ? 0 : start + lastFeed + 1;
        var blank = IsBlank(buffer.AsSpan(lastFeed + 1, read - lastFeed - 1));
        file.SetLength(keep);
        file.Seek(0, SeekOrigin.End);
        return blank
            ? (null, false)
            : (string.Create(CultureInfo.InvariantCulture, $"it ended in a line cut short ({length - keep} bytes, left by a write that stopped part-way), which was taken off"), true);
    }

    /// <summary>
    /// Cuts <paramref name="file"/> back to <paramref name="length"/> after a write that failed part-way, so it ends
    /// in a whole line; when even that fails, the next opening's <see cref="MendTail"/> does it.
    /// </summary>
    public static void TakeBack(FileStream? file, long length)
    {
        if (file == null || length < 0) return;
        try
        {
            if (file.Length > length) file.SetLength(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            // Left to the next opening.
        }
    }

    /// <summary>What <see cref="Read"/> found.</summary>
    public readonly record struct ReadOutcome(int Damaged, long Dropped, long Unread);

    /// <summary>
    /// Reads the events of the first <paramref name="length"/> bytes of <paramref name="file"/>, oldest first, into
    /// <paramref name="events"/>, keeping only the newest <paramref name="limit"/>. Only the last
    /// <paramref name="maxBytes"/> of that range are read; a line that is not an event (cut short, damaged, too long,
    /// of another shape) is counted and skipped. Any thread; never throws for what is in the file.
    /// </summary>
    public static ReadOutcome Read(FileStream file, long length, long maxBytes, int limit, Queue<AnalyticsEvent> events, CancellationToken cancel)
    {
        var damaged = 0;
        long dropped = 0;
        var from = Math.Max(0, length - maxBytes);
        var unread = from;
        var buffer = ArrayPool<byte>.Shared.Rent(ReadChunk + AnalyticsEvent.MaxLineBytes + 1);
        try
        {
            var held = 0;
            var skippingToFeed = from > 0;
            var skippingLong = false;
            var at = from;
            while (at < length && !cancel.IsCancellationRequested)
            {
                var want = (int)Math.Min(ReadChunk, length - at);
                var read = ReadAt(file, buffer.AsSpan(held, want), at);
                if (read == 0) break;
                at += read;
                var end = held + read;
                var lineStart = 0;
                while (true)
                {
                    var next = buffer.AsSpan(lineStart, end - lineStart).IndexOf((byte)'\n');
                    if (next < 0) break;
                    var feed = lineStart + next;
                    if (skippingToFeed)
                    {
                        // The line the read started in the middle of belongs to what was not read.
                        skippingToFeed = false;
                        unread += feed + 1 - lineStart;
                    }
                    else if (skippingLong)
                    {
                        skippingLong = false;
                        damaged++;
                    }
                    else if (feed > lineStart)
                    {
                        Take(buffer.AsMemory(lineStart, feed - lineStart), ref damaged, ref dropped);
                    }
                    lineStart = feed + 1;
                }
                held = end - lineStart;
                if (held > AnalyticsEvent.MaxLineBytes)
                {
                    // Too long to be an event: the rest of it is passed over up to its line feed.
                    if (skippingToFeed) unread += held;
                    else skippingLong = true;
                    held = 0;
                }
                else if (held > 0)
                {
                    buffer.AsSpan(lineStart, held).CopyTo(buffer);
                }
            }
            // A last line without its line feed was cut short by a write that stopped part-way.
            if (skippingToFeed) unread += held;
            else if (skippingLong || !IsBlank(buffer.AsSpan(0, held))) damaged++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // The rest can't be read: what was read stands.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return new ReadOutcome(damaged, dropped, unread);

        void Take(ReadOnlyMemory<byte> line, ref int damagedLines, ref long droppedEvents)
        {
            if (IsBlank(line.Span)) return;
            if (!AnalyticsEvent.TryParseLine(line, out var read))
            {
                damagedLines++;
                return;
            }
            if (events.Count == limit)
            {
                events.Dequeue();
                droppedEvents++;
            }
            events.Enqueue(read);
        }
    }

    /// <summary>Writes each event of <paramref name="events"/> as one line to <paramref name="buffer"/>.</summary>
    public static void Write(IEnumerable<AnalyticsEvent> events, ArrayBufferWriter<byte> buffer, System.Text.Json.Utf8JsonWriter writer)
    {
        foreach (var recorded in events) recorded.WriteLine(buffer, writer);
    }

    private static bool IsBlank(ReadOnlySpan<byte> line) => line.Trim(" \t\r"u8).IsEmpty;

    private static int ReadAt(FileStream file, Span<byte> into, long offset)
    {
        var total = 0;
        while (total < into.Length)
        {
            var read = RandomAccess.Read(file.SafeFileHandle, into[total..], offset + total);
            if (read == 0) break;
            total += read;
        }
        return total;
    }
}
