using System.Text;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;

namespace Scrapline.Fuzz;

/// <summary>
/// The event log a launch appends to: the input is written as "analytics.jsonl" into a scratch data folder, as an
/// earlier launch (or a crash, or a careless hand) left it, and the real event-log client opens it and logs three
/// events.
/// </summary>
/// <remarks>
/// Checked for every input: at most one warning line, naming the file; the file keeps what the input held up to its
/// last line feed, byte for byte; a tail after it is taken off, or closed with a line feed when no line feed is near;
/// and the three events follow as three whole lines that read back as logged. A start, when asked, runs the whole
/// game on the input and checks that the level-start pair follows it the same way.
/// </remarks>
public sealed class EventLogTarget : IFuzzTarget
{
    private static readonly string[] Names = ["hc_level_started", "hc_level_1_start", "a \"quoted\" ünïcödé name"];

    private readonly FuzzFolder _folder = new("scrapline-fuzz-eventlog-");

    public EventLogTarget()
    {
        Seeds = MakeSeeds();
    }

    public string Name => "eventlog";

    public IReadOnlyList<FuzzInput> Seeds { get; }

    public int Starts { get; private set; }

    private string LogPath => _folder.File(EventLogAnalyticsClient.FileName);

    public IReadOnlyList<string> Run(FuzzInput input, bool launch)
    {
        ProcessState.Reset();
        _folder.WriteAlone(EventLogAnalyticsClient.FileName, input.Bytes, null);
        var lines = Log.Capture();
        var clock = new FixedClock();
        using (var client = new EventLogAnalyticsClient(_folder.Path, clock, session: "fuzz"))
            foreach (var name in Names) client.LogEvent(name);

        CheckLines(lines, "logging three events");
        CheckAppended(input.Bytes, Names, "fuzz");
        var kinds = LogKinds.Of(lines, _folder.Path);
        if (launch) kinds.AddRange(Launch(input.Bytes));
        return kinds;
    }

    private void CheckLines(List<LogEntry> lines, string what)
    {
        var told = lines.Where(l => l.Level != LogLevel.Info).ToList();
        FuzzCheckFailed.Unless(told.Count <= 1, $"{what} wrote {told.Count} lines: {string.Join(" | ", told.Select(l => l.Text))}");
        foreach (var line in told)
            FuzzCheckFailed.Unless(line.Text.Contains(LogPath, StringComparison.Ordinal), $"{what}: a {line.Level} line does not name the log: {line.Text}");
    }

    // The file is the input up to its last line feed (then, for a tail with no line feed near it, the tail and one),
    // followed by one whole line per event, in order.
    private void CheckAppended(byte[] before, string[] names, string? session)
    {
        var after = File.ReadAllBytes(LogPath);
        var kept = before.AsSpan().LastIndexOf((byte)'\n') + 1;
        var tail = before.AsSpan(kept);
        var closed = tail.Length > 0 && before.Length > EventLines.TailWindow && tail.Length >= EventLines.TailWindow;
        var prefix = closed ? before.Length + 1 : kept;
        FuzzCheckFailed.Unless(after.Length >= prefix && after.AsSpan(0, kept).SequenceEqual(before.AsSpan(0, kept)),
            "the log does not keep what it held up to its last line feed");
        var added = Encoding.UTF8.GetString(after.AsSpan(prefix)).Split('\n');
        FuzzCheckFailed.Unless(added.Length == names.Length + 1 && added[^1].Length == 0,
            $"the log gained {added.Length - 1} lines after what it held, not {names.Length} whole ones");
        for (var i = 0; i < names.Length; i++)
        {
            var ok = AnalyticsEvent.TryParseLine(Encoding.UTF8.GetBytes(added[i]), out var read);
            FuzzCheckFailed.Unless(ok && read.Name == names[i] && (session == null || read.Session == session) && read.Sequence == i + 1,
                $"line {i + 1} after what the log held is not the event logged: {added[i]}");
        }
    }

    private IEnumerable<string> Launch(byte[] bytes)
    {
        Starts++;
        List<string> kinds;
        using (var start = GameStart.On(_folder.Path, () => _folder.WriteAlone(EventLogAnalyticsClient.FileName, bytes, null)))
        {
            start.CheckCopedWith("a start on a damaged event log", LogPath);
            kinds = LogKinds.Of(start.Lines, _folder.Path).Select(k => "start " + k).ToList();
        }
        CheckAppended(bytes, ["hc_level_started", "hc_level_1_start"], null);
        return kinds;
    }

    private static IReadOnlyList<FuzzInput> MakeSeeds()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using var writer = new System.Text.Json.Utf8JsonWriter(buffer);
        var at = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        new AnalyticsEvent(at, "0123456789abcdef0123456789abcdef", 1, "hc_level_started").WriteLine(buffer, writer);
        var one = buffer.WrittenSpan.ToArray();
        new AnalyticsEvent(at.AddSeconds(1), "0123456789abcdef0123456789abcdef", 2, "hc_level_1_start").WriteLine(buffer, writer);
        var two = buffer.WrittenSpan.ToArray();
        return
        [
            new FuzzInput(EventLogAnalyticsClient.FileName, []),
            new FuzzInput(EventLogAnalyticsClient.FileName, one),
            new FuzzInput(EventLogAnalyticsClient.FileName, two),
            new FuzzInput(EventLogAnalyticsClient.FileName, two[..^20]),
        ];
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>A wall clock that stands still: every event gets the same time.</summary>
    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    }
}
