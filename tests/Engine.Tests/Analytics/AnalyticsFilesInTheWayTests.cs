using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Analytics;

/// <summary>
/// Whatever stands where the analytics files go (a link out of the folder, a link to a device, a pipe nobody reads, a
/// folder) is never written through, never read from and never waited on: it is put aside with one warning line and
/// the events go into a regular file of the game's own.
/// </summary>
public sealed class AnalyticsFilesInTheWayTests : ProcessStateTest
{
    private const string LinkToDevZero = "a link to /dev/zero";

    private readonly string _folder;
    private readonly EntriesInTheWay _entries;
    private readonly List<LogEntry> _log;
    private readonly LocalCollector _collector = new();

    public AnalyticsFilesInTheWayTests()
    {
        // After the base class has reset the process state, which removes scratch folders.
        _folder = ScratchFolder.Create("scrapline-analytics-way-");
        _entries = new EntriesInTheWay();
        _log = Log.Capture();
    }

    private static readonly UploadOptions Quick = new() { BatchDelay = TimeSpan.Zero, RequestTimeout = TimeSpan.FromSeconds(10) };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { EventLogAnalyticsClient.FileName, EventUploader.PendingFileName, EventUploader.PendingFileName + PendingEventFile.StagingSuffix })
            foreach (var kind in EntriesInTheWay.Kinds.Append(LinkToDevZero))
                data.Add(file, kind);
        return data;
    }

    private void Make(string kind, string path)
    {
        if (kind == LinkToDevZero) File.CreateSymbolicLink(path, "/dev/zero");
        else _entries.Make(kind, path);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_entry_in_the_way_of_an_analytics_file_is_put_aside_and_the_events_go_into_a_file_of_the_game_s_own(string file, string kind)
    {
        var path = Path.Combine(_folder, file);
        Make(kind, path);
        var pending = Path.Combine(_folder, EventUploader.PendingFileName);
        if (file.EndsWith(PendingEventFile.StagingSuffix, StringComparison.Ordinal))
        {
            // A damaged line makes the start replace the pending file, through the staging name.
            File.WriteAllText(pending, "{\"cut\n");
        }

        var sent = await NoWait.Within(async () =>
        {
            var uploader = new EventUploader(_collector.Address, _folder, Quick);
            using var client = new EventLogAnalyticsClient(_folder, session: "s", uploader: uploader);
            client.LogEvent("one");
            client.LogEvent("two");
            await uploader.LoadPendingAsync();
            Assert.Equal(2, uploader.PendingCount);
            return await uploader.SendPendingAsync();
        }, $"the analytics files with {kind} at {file}");

        Assert.True(sent);
        Assert.True(_entries.OutsideIsUntouched(), $"{kind} at {file}: something was written outside the folder");
        Assert.Equal(new[] { "s#1 one", "s#2 two" }, _collector.TakenEvents());
        Assert.Equal(new[] { "one", "two" }, File.ReadAllLines(Path.Combine(_folder, EventLogAnalyticsClient.FileName)).Select(l => Read(l).Name));
        var log = new FileInfo(Path.Combine(_folder, EventLogAnalyticsClient.FileName));
        Assert.True(log.Exists && log.LinkTarget == null, "the log is not a regular file of the game's own");
        // One line for what was in the way (and, for the staging name, the one for the damaged line that made the replace).
        var warnings = _log.Where(l => l.Level != LogLevel.Info).ToArray();
        var staging = file.EndsWith(PendingEventFile.StagingSuffix, StringComparison.Ordinal);
        Assert.True(warnings.Length == (staging ? 2 : 1), $"{kind} at {file}: {string.Join(" | ", warnings.Select(w => w.Text))}");
        Assert.Contains(warnings, w => w.Text.Contains(path, StringComparison.Ordinal));
        if (kind == EntriesInTheWay.Folder) Assert.True(EntriesInTheWay.FolderKeptAside(path), "the folder was not kept aside");
        Assert.False(File.Exists(pending + PendingEventFile.StagingSuffix));
    }

    private static AnalyticsEvent Read(string line)
    {
        Assert.True(AnalyticsEvent.TryParseLine(System.Text.Encoding.UTF8.GetBytes(line), out var e), line);
        return e;
    }

    public override void Dispose()
    {
        _collector.Dispose();
        _entries.Dispose();
        base.Dispose();
    }
}
