/*
 * Gives each upload test parts of its own, since xUnit builds a new instance per test: the
 * constructor makes the folder and captures the log, and Uploader joins that folder to the
 * collector's address.
 */
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Analytics;

/// <summary>
/// What the uploader's tests share: a scratch folder for the pending file, the captured log and a collector on
/// 127.0.0.1 that each test starts, stops and brings back.
/// </summary>
public abstract class UploaderTest : ProcessStateTest
{
    /// <summary>
    /// Retries wait 20 ms, at most 40 ms, and a request gives up after 300 ms, so failure paths
    /// finish quickly.
    /// </summary>
    protected static readonly UploadOptions Quick = new()
    {
        BatchDelay = TimeSpan.Zero,
        RetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryDelay = TimeSpan.FromMilliseconds(40),
        RequestTimeout = TimeSpan.FromMilliseconds(300),
    };

    protected readonly string _folder;
    protected readonly List<LogEntry> _log;
    protected readonly LocalCollector _collector = new();

    protected UploaderTest()
    {
        _folder = ScratchFolder.Create("scrapline-upload-");
        _log = Log.Capture();
    }

    protected string PendingFile => Path.Combine(_folder, EventUploader.PendingFileName);

    protected static AnalyticsEvent Event(long seq, string session = "s1") =>
        new(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), session, seq, "event " + seq);

    /// <summary>
    /// Matches events made by Event with its default session only: Names(3) gives "s1#3 event 3".
    /// </summary>
    protected static string[] Names(params long[] seqs) => seqs.Select(s => $"s1#{s} event {s}").ToArray();

    protected static string[] Names(IEnumerable<int> seqs) => Names(seqs.Select(s => (long)s).ToArray());

    protected EventUploader Uploader(UploadOptions? options = null) => new(_collector.Address, _folder, options ?? Quick);

    /// <summary>
    /// Builds the JSON by hand without escaping, so session and name must hold no quotes or
    /// backslashes. The Z is literal text: the time must already be UTC, and fractions of a second
    /// are lost.
    /// </summary>
    protected static string Line(AnalyticsEvent e) => $"{{\"time\":\"{e.TimeUtc:yyyy-MM-ddTHH:mm:ssZ}\",\"session\":\"{e.Session}\",\"seq\":{e.Sequence},\"name\":\"{e.Name}\"}}";

    protected static AnalyticsEvent Read(string line)
    {
        Assert.True(AnalyticsEvent.TryParseLine(System.Text.Encoding.UTF8.GetBytes(line), out var e), line);
        return e;
    }

    protected long[] PendingSequences() => File.ReadAllLines(PendingFile).Select(l => Read(l).Sequence).ToArray();

    public override void Dispose()
    {
        _collector.Dispose();
        base.Dispose();
    }
}
