using System.Text.Json;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Analytics;

public sealed class EventLogAnalyticsClientTests : ProcessStateTest
{
    /// <summary>
    /// The quarter second shows how fractions are written: one second later the expected text ends
    /// in 31.25, without a trailing zero.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 30, 250, TimeSpan.Zero);
    private readonly string _folder;
    private readonly List<LogEntry> _log;

    /// <summary>
    /// xUnit makes a new instance for every test case, so this runs before each of them. The
    /// captured list goes on filling while the test runs, which is why tests read it at the end.
    /// </summary>
    public EventLogAnalyticsClientTests()
    {
        _folder = ScratchFolder.Create("scrapline-analytics-");
        _log = Log.Capture();
    }

    private string LogFile => Path.Combine(_folder, EventLogAnalyticsClient.FileName);

    /// <summary>A wall clock that stands where the test puts it.</summary>
    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Settable, so a test moves time between two events without waiting for it.
        /// </summary>
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Names that would damage a file of one event per line if written raw: a bare line break would
    /// split the event, and a bare quote or back-slash would end or change the JSON string.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "hc_level_started",
        "hc_level_12_finish",
        "a \"quoted\" name with a \\ back-slash",
        "two\nlines and a\ttab",
        "ünïcödé 🚗",
        "",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_event_is_one_line_of_json_with_the_utc_time_the_session_its_place_and_its_name(string name)
    {
        var clock = new StoppedClock(Noon);
        using (var client = new EventLogAnalyticsClient(_folder, clock, session: "launch-a"))
        {
            // An event goes first so that the one under test has sequence number 2 and a later
            // time than the first.
            client.LogEvent("first");
            clock.Now = Noon.AddSeconds(1);
            client.LogEvent(name);
        }

        var lines = File.ReadAllLines(LogFile);
        // Two events give two lines, even when the name holds a line break, which has to be
        // escaped.
        Assert.Equal(2, lines.Length);
        using var document = JsonDocument.Parse(lines[1]);
        var e = document.RootElement;
        // 12:00:30.250 plus one second.
        Assert.Equal("2026-03-14T12:00:31.25Z", e.GetProperty("time").GetString());
        Assert.Equal("launch-a", e.GetProperty("session").GetString());
        Assert.Equal(2, e.GetProperty("seq").GetInt64());
        Assert.Equal(name, e.GetProperty("name").GetString());
        // Compared as a sequence, so an added, missing or reordered property fails too.
        Assert.Equal(new[] { "time", "session", "seq", "name" }, e.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void The_log_is_only_appended_to_and_each_launch_has_its_own_session()
    {
        // Stands for the log of an earlier launch. It ends with a line break, so the next event
        // starts on a line of its own.
        File.WriteAllText(LogFile, "{\"earlier\":true}\n");
        string first, second;
        // No session is passed, so the client makes one up; the pattern at the end holds it to 32
        // lowercase hex digits.
        using (var launch = new EventLogAnalyticsClient(_folder))
        {
            first = launch.Session;
            launch.LogEvent("a");
        }
        using (var launch = new EventLogAnalyticsClient(_folder))
        {
            second = launch.Session;
            launch.LogEvent("b");
            launch.LogEvent("c");
        }

        var lines = File.ReadAllLines(LogFile);
        Assert.Equal("{\"earlier\":true}", lines[0]);
        var events = lines.Skip(1).Select(Read).ToArray();
        // Sequence numbers start again at 1 with each client, so it takes session and number
        // together to identify an event.
        Assert.Equal(new[] { (first, 1L, "a"), (second, 1L, "b"), (second, 2L, "c") }, events.Select(e => (e.Session, e.Sequence, e.Name)));
        Assert.NotEqual(first, second);
        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    [Fact]
    public void Each_event_is_on_the_disk_as_soon_as_it_is_logged()
    {
        using var client = new EventLogAnalyticsClient(_folder);

        client.LogEvent("hc_level_started");

        // Read by another handle while the client still holds the file: nothing waits in a buffer.
        Assert.Equal("hc_level_started", Read(File.ReadAllLines(LogFile).Single()).Name);
        // An event that reached the file is not kept in memory as well.
        Assert.Empty(client.KeptEvents());
    }

    public static TheoryData<string, Func<string, string?>, bool> NoUsableFile => new()
    {
        { "no folder", _ => null, false },
        { "a folder that is not there", f => Path.Combine(f, "missing", "deeper"), true },
    };

    [Theory]
    [MemberData(nameof(NoUsableFile))]
    public async Task Without_a_usable_file_events_are_kept_in_memory_and_the_check_still_answers_available(string what, Func<string, string?> folderOf, bool warns)
    {
        using var client = new EventLogAnalyticsClient(folderOf(_folder));

        client.LogEvent("hc_level_started");
        client.LogEvent("hc_level_1_start");

        Assert.Equal(AnalyticsStatus.Available, await client.CheckDependenciesAsync());
        Assert.Null(client.LogPath);
        Assert.Equal(new[] { "hc_level_started", "hc_level_1_start" }, client.KeptEvents().Select(e => e.Name));
        var warnings = _log.Where(l => l.Level == LogLevel.Warning).ToArray();
        // Where a warning is due there is exactly one, although two events were logged.
        Assert.True(warns == (warnings.Length == 1), $"{what}: {warnings.Length} warning(s)");
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
    }

    public static TheoryData<string, int> FullDisks => new()
    {
        { "no room at all", 0 },
        { "room for part of a line", 17 },
    };

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void A_disk_that_fills_warns_once_keeps_the_events_in_memory_and_leaves_only_whole_lines(string what, int room)
    {
        using (var client = new EventLogAnalyticsClient(_folder))
        {
            client.LogEvent("one");
            AnalyticsDiskFaults.FillLog(room);
            client.LogEvent("two");
            client.LogEvent("three");

            Assert.Equal(new[] { "two", "three" }, client.KeptEvents().Select(e => e.Name));
            Assert.Equal(new long[] { 2, 3 }, client.KeptEvents().Select(e => e.Sequence));
            var warning = Assert.Single(_log, l => l.Level == LogLevel.Warning);
            Assert.Contains("can't be written", warning.Text);
        }

        // What reached the disk of the cut line was taken back: the file ends in a whole line.
        Assert.True(File.ReadAllText(LogFile).EndsWith('\n'), what);
        Assert.Equal("one", Read(Assert.Single(File.ReadAllLines(LogFile))).Name);
    }

    public static TheoryData<string, string> CutTails => new()
    {
        { "a line cut short after whole ones", "{\"time\":\"2026-01-01T00:00:00Z\",\"session\":\"a\",\"seq\":1,\"name\":\"old\"}\n{\"time\":\"2026-01-0" },
        { "nothing but a cut line", "{\"time\":\"2026-01-0" },
    };

    [Theory]
    [MemberData(nameof(CutTails))]
    public void A_tail_cut_short_by_an_earlier_crash_is_taken_off_so_the_next_event_starts_its_own_line(string what, string before)
    {
        File.WriteAllText(LogFile, before);

        using (var client = new EventLogAnalyticsClient(_folder)) client.LogEvent("next");

        var lines = File.ReadAllLines(LogFile);
        Assert.Equal("next", Read(lines[^1]).Name);
        Assert.All(lines, l => Read(l));
        Assert.True(before.Count(c => c == '\n') == lines.Length - 1, what);
        Assert.Contains("cut short", Assert.Single(_log, l => l.Level == LogLevel.Warning).Text);
    }

    [Fact]
    public void The_log_is_set_aside_as_it_reaches_its_size_keeping_a_few_earlier_ones_and_never_cuts_a_line()
    {
        var kept = Enumerable.Range(1, EventLogAnalyticsClient.KeptFiles + 1).Select(n => Path.Combine(_folder, EventLogAnalyticsClient.KeptFileName(n))).ToArray();
        var name = new string('x', 1000);
        var perFile = (int)(EventLogAnalyticsClient.RotateBytes / (name.Length + 80));
        using (var client = new EventLogAnalyticsClient(_folder))
            for (var i = 0; i < perFile * (EventLogAnalyticsClient.KeptFiles + 2); i++) client.LogEvent(name);

        Assert.All(kept[..^1], f => Assert.True(File.Exists(f), f));
        Assert.False(File.Exists(kept[^1]));
        var all = kept[..^1].Reverse().Append(LogFile).SelectMany(File.ReadAllLines).Select(Read).ToArray();
        // The newest events, in order, each whole, none lost at a rotation; no file past the size.
        Assert.Equal(Enumerable.Range(1, all.Length).Select(i => (long)i + all[0].Sequence - 1), all.Select(e => e.Sequence));
        Assert.All(kept[..^1].Append(LogFile), f => Assert.InRange(new FileInfo(f).Length, 1, EventLogAnalyticsClient.RotateBytes));
        Assert.Equal(perFile * (EventLogAnalyticsClient.KeptFiles + 2), all[^1].Sequence);
        Assert.DoesNotContain(_log, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Events_logged_after_closing_are_kept_in_memory_rather_than_thrown()
    {
        // No using here, because the test closes the client halfway and goes on calling it.
        var client = new EventLogAnalyticsClient(_folder);
        client.LogEvent("before");
        client.Dispose();

        client.LogEvent("after");

        Assert.Equal("after", Assert.Single(client.KeptEvents()).Name);
        // Just "before" is in the file; the late event does not open it again.
        Assert.Single(File.ReadAllLines(LogFile));
    }

    [Fact]
    public void Memory_keeps_the_newest_events_up_to_its_limit()
    {
        using var client = new EventLogAnalyticsClient(null);

        // Three more than fit, so e0, e1 and e2 drop out, e3 is the oldest left and the last is
        // the limit plus 2.
        for (var i = 0; i < EventLogAnalyticsClient.MemoryLimit + 3; i++) client.LogEvent("e" + i);

        var kept = client.KeptEvents();
        Assert.Equal(EventLogAnalyticsClient.MemoryLimit, kept.Length);
        Assert.Equal("e3", kept[0].Name);
        Assert.Equal("e" + (EventLogAnalyticsClient.MemoryLimit + 2), kept[^1].Name);
    }

    /// <summary>
    /// Reads a line through the same parser that the product code offers, and shows the line itself
    /// when that refuses it.
    /// </summary>
    private static AnalyticsEvent Read(string line)
    {
        using var document = JsonDocument.Parse(line);
        Assert.True(AnalyticsEvent.TryRead(document.RootElement, out var e), line);
        return e;
    }
}
