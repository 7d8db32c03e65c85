using System.Text;
using System.Text.RegularExpressions;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;

namespace Scrapline.Fuzz;

/// <summary>
/// The queue of analytics events not sent yet: the input is written as "analytics.pending.jsonl" into a scratch data
/// folder and read back by the real uploader, as its background task reads it at start; then one more event is
/// queued, as the game queues one.
/// </summary>
/// <remarks>
/// Checked for every input: the read ends; at most one warning line, naming the file; every line of the input is
/// either taken as an event or counted in that line as damaged; what the clean-up wrote back reads again without a
/// word to the same events, byte for byte; and a queued event lands as the file's last, whole line. A start, when
/// asked, runs the whole game on the input with content/analytics.json naming a collector stand-in on 127.0.0.1.
/// </remarks>
public sealed partial class PendingTarget : IFuzzTarget
{
    // Nothing is ever sent by the reading checks: the uploader is never started, and this port takes no connection.
    private static readonly Uri Nowhere = new("http://127.0.0.1:9/v1/logs");

    private static readonly AnalyticsEvent Queued = new(new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc), "fuzz", 1, "hc_level_started");

    private readonly FuzzFolder _folder = new("scrapline-fuzz-pending-");
    private readonly FuzzFolder _content = new("scrapline-fuzz-pending-content-");
    private LocalCollector? _collector;

    public PendingTarget()
    {
        Seeds = MakeSeeds();
    }

    public string Name => "pending";

    public IReadOnlyList<FuzzInput> Seeds { get; }

    public int Starts { get; private set; }

    private string PendingPath => _folder.File(EventUploader.PendingFileName);

    public IReadOnlyList<string> Run(FuzzInput input, bool launch)
    {
        var kinds = Load(input.Bytes);
        if (launch) kinds.AddRange(Launch(input.Bytes));
        return kinds;
    }

    private List<string> Load(byte[] bytes)
    {
        ProcessState.Reset();
        _folder.WriteAlone(EventUploader.PendingFileName, bytes, null);
        var lines = Log.Capture();
        var path = PendingPath;
        int taken;
        using (var uploader = new EventUploader(Nowhere, _folder.Path))
        {
            uploader.LoadPendingAsync().GetAwaiter().GetResult();
            taken = uploader.PendingCount;
        }

        var told = lines.Where(l => l.Level != LogLevel.Info).ToList();
        FuzzCheckFailed.Unless(told.Count <= 1, $"reading the pending file wrote {told.Count} lines: {string.Join(" | ", told.Select(l => l.Text))}");
        foreach (var line in told)
            FuzzCheckFailed.Unless(line.Text.Contains(path, StringComparison.Ordinal), $"a {line.Level} line does not name the pending file: {line.Text}");
        var damaged = told.Count == 0 ? 0 : Damaged(told[0].Text);
        var written = LinesOf(bytes);
        FuzzCheckFailed.Unless(taken + damaged == written, $"{written} lines in the file, {taken} taken and {damaged} told of as damaged");
        var kinds = LogKinds.Of(lines, _folder.Path);

        // The clean-up's file is read again without a word, to the same events, and not changed by the reading.
        var after = File.Exists(path) ? File.ReadAllBytes(path) : [];
        FuzzCheckFailed.Unless(told.Count > 0 || after.AsSpan().SequenceEqual(bytes) || (LinesOf(bytes) == 0 && after.Length == 0),
            "a pending file read without a word was changed");
        lines.Clear();
        using (var again = new EventUploader(Nowhere, _folder.Path))
        {
            again.LoadPendingAsync().GetAwaiter().GetResult();
            FuzzCheckFailed.Unless(lines.Count == 0, "the pending file the clean-up wrote was not read without a word: " + string.Join(" | ", lines.Select(l => l.Text)));
            FuzzCheckFailed.Unless(again.PendingCount == taken, $"the clean-up kept {again.PendingCount} events, not the {taken} taken");

            // A queued event is the file's last line, whole, after whatever the file held.
            again.Enqueue(Queued);
        }
        var final = File.ReadAllBytes(path);
        var last = final.AsSpan(0, final.Length - 1).LastIndexOf((byte)'\n') + 1;
        FuzzCheckFailed.Unless(final[^1] == (byte)'\n', "the queued event's line does not end the file");
        FuzzCheckFailed.Unless(AnalyticsEvent.TryParseLine(final.AsMemory(last, final.Length - 1 - last), out var read) && read == Queued,
            "the file's last line is not the queued event");
        FuzzCheckFailed.Unless(final.AsSpan(0, last).SequenceEqual(after), "queueing an event changed what the file held before it");
        return kinds;
    }

    private IEnumerable<string> Launch(byte[] bytes)
    {
        Starts++;
        _collector ??= new LocalCollector();
        var content = _content.Path;
        if (!Directory.Exists(Path.Combine(content, "content")))
        {
            Directory.CreateDirectory(Path.Combine(content, "content"));
            foreach (var shipped in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content")))
                File.Copy(shipped, Path.Combine(content, "content", Path.GetFileName(shipped)));
            File.WriteAllText(Path.Combine(content, "content", "analytics.json"), $"{{ \"collector\": \"{_collector.Address}\" }}");
        }
        using var start = GameStart.On(_folder.Path, () =>
        {
            _folder.WriteAlone(EventUploader.PendingFileName, bytes, null);
            Scene.Content.ContentFiles.OverrideRoot(content);
        });
        start.CheckCopedWith("a start on a damaged pending file", PendingPath);
        return LogKinds.Of(start.Lines, _folder.Path).Select(k => "start " + k);
    }

    // The lines the reader looks at: every piece between line feeds that holds more than white space.
    private static int LinesOf(byte[] bytes)
    {
        var count = 0;
        foreach (var piece in bytes.AsSpan().Split((byte)'\n'))
        {
            var line = bytes.AsSpan(piece.Start.Value, piece.End.Value - piece.Start.Value);
            if (!line.Trim(" \t\r"u8).IsEmpty) count++;
        }
        return count;
    }

    private static int Damaged(string warning)
    {
        var match = DamagedCount().Match(warning);
        return match.Success ? int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    [GeneratedRegex(@"(\d+) damaged line\(s\)")]
    private static partial Regex DamagedCount();

    private static IReadOnlyList<FuzzInput> MakeSeeds()
    {
        var events = new[]
        {
            new AnalyticsEvent(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), "0123456789abcdef0123456789abcdef", 1, "hc_level_started"),
            new AnalyticsEvent(new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc), "0123456789abcdef0123456789abcdef", 2, "hc_level_1_start"),
            new AnalyticsEvent(new DateTime(2026, 1, 2, 3, 9, 0, DateTimeKind.Utc), "0123456789abcdef0123456789abcdef", 3, "hc_level_finished"),
            new AnalyticsEvent(new DateTime(2026, 12, 31, 23, 59, 59, DateTimeKind.Utc), "fedcba9876543210fedcba9876543210", 9_007_199_254_740_993, "ünïcödé 🚗 \"quoted\""),
        };
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using var writer = new System.Text.Json.Utf8JsonWriter(buffer);
        var seeds = new List<FuzzInput>();
        for (var n = 1; n <= events.Length; n++)
        {
            buffer.ResetWrittenCount();
            foreach (var e in events.Take(n)) e.WriteLine(buffer, writer);
            seeds.Add(new FuzzInput(EventUploader.PendingFileName, buffer.WrittenSpan.ToArray()));
        }
        seeds.Add(new FuzzInput(EventUploader.PendingFileName, Encoding.UTF8.GetBytes("{\"time\":\"2026-01-02T03:04:05Z\",\"session\":\"s\",\"seq\":1,\"name\":\"a\"}\n{\"time\":\"2026-01-0")));
        return seeds;
    }

    public void Dispose()
    {
        _collector?.Dispose();
        _folder.Dispose();
        _content.Dispose();
    }
}
