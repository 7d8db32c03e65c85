using System.Text.Json;
using Analytics;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Analytics;

/// <summary>The clients a real launch gives the game, and the content file that says where events are sent.</summary>
public sealed class AnalyticsWiringTests : ProcessStateTest
{
    private static readonly string[] LevelOnePair = { "hc_level_started", "hc_level_1_start" };

    private static (GameLaunch Launch, HeadlessHost Host, List<LogEntry> Lines) Launch(string folder, Uri? collector = null)
    {
        DataFolder.Override(folder);
        if (collector != null) NameCollector(collector);
        var lines = Log.Capture();
        var launch = GameLaunch.Begin(logToFile: false);
        var host = new HeadlessHost();
        host.Bind();
        // Building the scene opens the analytics files: it never waits on what stands there.
        Assert.NotNull(NoWait.Within(() => launch.Build(host.World, host, withModels: false), "the start"));
        host.StepUntil(() => lines.Exists(l => l.Text == "Prepare -> MergeStage"), "the merge stage");
        return (launch, host, lines);
    }

    [Fact]
    public void A_launch_appends_its_events_to_the_log_in_the_data_folder_and_sends_nothing_without_a_collector()
    {
        var folder = ScratchFolder.Create("scrapline-wired-");
        var (launch, host, lines) = Launch(folder);
        using (host)
        using (launch)
        {
            Assert.IsType<EventLogAnalyticsClient>(launch.Analytics!.Analytics);
            Assert.Contains("FIREBASE Dependencies: Available", lines.Select(l => l.Text));
        }

        // Read after the launch has been disposed. Each line of the file is a JSON object of its
        // own, so lines are parsed one at a time.
        var names = File.ReadAllLines(Path.Combine(folder, EventLogAnalyticsClient.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(LevelOnePair, names);
        // The pending file belongs to the uploader, so its absence shows that nothing was queued
        // for sending.
        Assert.False(File.Exists(Path.Combine(folder, EventUploader.PendingFileName)));
    }

    // The shipped content, with content/analytics.json naming the collector, as a studio's build would.
    private static void NameCollector(Uri collector)
    {
        var root = ScratchFolder.Create("scrapline-collector-content-");
        Directory.CreateDirectory(Path.Combine(root, "content"));
        foreach (var shipped in Directory.GetFiles(Path.Combine(ContentFiles.Root, "content")))
            File.Copy(shipped, Path.Combine(root, "content", Path.GetFileName(shipped)));
        File.WriteAllText(Path.Combine(root, AnalyticsContent.File), $"{{ \"collector\": \"{collector}\" }}");
        ContentFiles.OverrideRoot(root);
    }

    public static TheoryData<string, string> OddFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { EventLogAnalyticsClient.FileName, EventUploader.PendingFileName })
            foreach (var kind in new[] { DamagedEntries.Pipe, DamagedEntries.LinkToDevZero, DamagedEntries.Folder })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void A_pipe_a_device_or_a_folder_at_an_analytics_file_is_put_aside_and_the_game_starts_and_reports_as_ever(string file, string kind)
    {
        using var collector = new LocalCollector();
        var folder = ScratchFolder.Create("scrapline-odd-analytics-");
        DamagedEntries.Make(kind, Path.Combine(folder, file), "");
        var (launch, host, lines) = Launch(folder, collector.Address);
        using (host)
        using (launch)
        {
            Assert.True(SpinWait.SpinUntil(() => collector.TakenEvents().Length >= 2, TimeSpan.FromSeconds(10)), "the collector got the level-start pair");
            Assert.Equal(LevelOnePair, collector.TakenEvents().Select(e => e.Split(' ', 2)[1]));
            var warning = Assert.Single(lines, l => l.Level != LogLevel.Info);
            Assert.Contains(Path.Combine(folder, file), warning.Text);
        }
        Assert.Equal(2, File.ReadAllLines(Path.Combine(folder, EventLogAnalyticsClient.FileName)).Length);
    }

    [Fact]
    public void Without_a_usable_data_folder_the_events_are_kept_in_memory_and_the_game_plays_on()
    {
        var root = ScratchFolder.Create("scrapline-nofolder-");
        // A plain file stands where a parent directory is needed, so the "Scrapline" folder
        // beneath it cannot be created.
        var blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "in the way");
        var (launch, host, lines) = Launch(Path.Combine(blocker, "Scrapline"));
        using (host)
        using (launch)
        {
            var client = Assert.IsType<EventLogAnalyticsClient>(launch.Analytics!.Analytics);
            Assert.Equal(LevelOnePair, client.KeptEvents().Select(e => e.Name));
            Assert.Contains("FIREBASE Dependencies: Available", lines.Select(l => l.Text));
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
            // The folder's own warning, and none of the analytics log's: it does not try a folder known to be unusable.
            Assert.Single(lines, l => l.Level == LogLevel.Warning);
        }
    }

    [Fact]
    public void An_analytics_log_that_cannot_be_written_is_one_warning_and_the_game_plays_on()
    {
        var folder = ScratchFolder.Create("scrapline-full-");
        AnalyticsDiskFaults.FillLog();
        var (launch, host, lines) = Launch(folder);
        using (host)
        using (launch)
        {
            host.Run(1f);
            var client = Assert.IsType<EventLogAnalyticsClient>(launch.Analytics!.Analytics);
            Assert.Equal(LevelOnePair, client.KeptEvents().Select(e => e.Name));
            Assert.Contains("can't be written", Assert.Single(lines, l => l.Level == LogLevel.Warning).Text);
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void With_a_collector_set_the_game_s_events_reach_it_from_the_background_while_the_log_keeps_them_too()
    {
        using var collector = new LocalCollector();
        // Not a scratch folder: starting the game resets the process state, scratch folders included.
        var folder = Directory.CreateTempSubdirectory("scrapline-collect-").FullName;
        // A zero delay keeps the uploader from waiting to gather a larger batch, which would only
        // slow the test.
        var clients = AnalyticsClients.EventLog(folder, collector.Address, new UploadOptions { BatchDelay = TimeSpan.Zero });
        using (clients)
        using (var game = HeadlessGame.Start(clients: clients))
        {
            // Not an await: the bound host's main-thread queue is this thread's context, and it runs only when stepped.
            // The pair may come in one batch or two, as the background task happens to wake.
            Assert.True(SpinWait.SpinUntil(() => collector.TakenEvents().Length >= 2, TimeSpan.FromSeconds(10)), "the collector got the level-start pair");
            // Drops everything up to the first space of each taken entry and keeps the event name
            // after it.
            Assert.Equal(LevelOnePair, collector.TakenEvents().Select(e => e.Split(' ', 2)[1]));
        }
        // The log is read once the game and clients are disposed. Two lines remain, so uploading
        // an event does not remove it from the log.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(folder, EventLogAnalyticsClient.FileName)).Length);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_shipped_content_file_names_no_collector()
    {
        Assert.Null(AnalyticsContent.Load().Collector);
    }

    /// <summary>
    /// A missing, empty, blank or null entry means no collector. The last row shows that comments,
    /// a trailing comma and spaces around the address are accepted, and that the spaces are
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData("{}", null)]
    [InlineData("{ \"collector\": \"\" }", null)]
    [InlineData("{ \"collector\": \"  \" }", null)]
    [InlineData("{ \"collector\": null }", null)]
    [InlineData("{ \"collector\": \"https://collect.example.org/v1\" }", "https://collect.example.org/v1")]
    [InlineData("{ // where to\n \"collector\": \" http://127.0.0.1:9000/e \", }", "http://127.0.0.1:9000/e")]
    public void The_content_file_gives_the_collector_address_or_none(string json, string? address)
    {
        // OriginalString is the text the Uri was built from, so the comparison sees the trimmed
        // entry and not a normalised form of it.
        Assert.Equal(address, AnalyticsContent.Parse(json, AnalyticsContent.File).Collector?.OriginalString);
    }

    [Theory]
    [InlineData("{ \"collector\": \"ftp://collect.example.org\" }", "content/analytics.json, collector: \"ftp://collect.example.org\" must start with http:// or https://")]
    [InlineData("{ \"collector\": \"collect.example.org\" }", "content/analytics.json, collector: \"collect.example.org\" is not an absolute address")]
    [InlineData("{ \"collector\": \"https://game:hunter2@collect.example.org/v1/logs\" }", "content/analytics.json, collector: \"https://collect.example.org:443\" holds credentials")]
    [InlineData("{ \"collector\": \"http://127.0.0.1:4318/v1/logs?api_key=hunter2\" }", "content/analytics.json, collector: \"http://127.0.0.1:4318\" holds credentials")]
    [InlineData("{ \"collector\": \"ftp://game:hunter2@collect.example.org\" }", "content/analytics.json, collector: \"ftp://…@collect.example.org\" must start with http:// or https://")]
    [InlineData("{ \"collector\": 8080 }", "content/analytics.json, collector: must be a text, not the number 8080")]
    [InlineData("{ \"colector\": \"http://a\" }", "content/analytics.json: has an unknown member \"colector\"")]
    [InlineData("[]", "content/analytics.json: must be an object")]
    [InlineData("\"https://game:hunter2@collect.example.org/v1/logs\"", "content/analytics.json: must be an object, not a text.")]
    [InlineData("{ \"game:hunter2@collect.example.org\": 1 }", "content/analytics.json: has an unknown member \"…@collect.example.org\"")]
    [InlineData("{ \"collector\": \"https://game:hunter2@collect.example.org/v1/logs ", "content/analytics.json: is not valid JSON (line 1, byte")]
    [InlineData("{ \"collector\": ", "content/analytics.json: is not valid JSON")]
    public void A_bad_content_file_fails_naming_the_file_and_the_entry(string json, string message)
    {
        var error = Assert.Throws<ContentException>(() => AnalyticsContent.Parse(json, AnalyticsContent.File));
        Assert.StartsWith(message, error.Message);
        // A secret in the file never reaches the line that refuses it.
        Assert.DoesNotContain("hunter2", error.Message);
    }
}
