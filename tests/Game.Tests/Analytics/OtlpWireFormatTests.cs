using System.Diagnostics;
using System.Text.Json;
using Analytics;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Xunit;

namespace Scrapline.Game.Tests.Analytics;

/// <summary>
/// The batches as the collector stand-in gets them, checked against the official OTLP protobuf definitions (the
/// generated ones of the npm package @opentelemetry/otlp-transformer 0.57, run by node through
/// tools/OtlpCheck/check-logs.js), not against our own reading of the schema. Without node or the package this skips
/// with the reason, except under CI, which installs both and must run it.
/// </summary>
public sealed class OtlpWireFormatTests : ProcessStateTest
{
    private static readonly string? Checker = FindChecker(out WhyNot);
    private static readonly string WhyNot;

    private static string? FindChecker(out string whyNot)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Scrapline.sln"))) dir = dir.Parent;
        whyNot = "";
        if (dir == null)
        {
            whyNot = "the repository is not above the test's folder";
            return null;
        }
        var tool = Path.Combine(dir.FullName, "tools", "OtlpCheck");
        if (!File.Exists(Path.Combine(tool, "node_modules", "@opentelemetry", "otlp-transformer", "build", "src", "generated", "root.js")))
        {
            whyNot = "the OTLP definitions are not installed (npm install --prefix tools/OtlpCheck, as .ci/run does)";
            return null;
        }
        try
        {
            using var node = Process.Start(new ProcessStartInfo("node", "--version") { RedirectStandardOutput = true, UseShellExecute = false })!;
            node.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            whyNot = "node is not on the PATH";
            return null;
        }
        return Path.Combine(tool, "check-logs.js");
    }

    private static void SkipUnlessChecked()
    {
        if (Checker != null) return;
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail("CI must check the wire format, but " + WhyNot);
        Skip.If(true, "The OTLP wire-format check needs node and the OTLP definitions: " + WhyNot);
    }

    /// <summary>Runs the schema check on <paramref name="body"/>: whether it passed, and what it printed.</summary>
    private static (bool Passed, string Output) Check(string body)
    {
        using var node = Process.Start(new ProcessStartInfo("node", Checker!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        node.StandardInput.Write(body);
        node.StandardInput.Close();
        var output = node.StandardOutput.ReadToEnd() + node.StandardError.ReadToEnd();
        Assert.True(node.WaitForExit(30_000), "the schema check did not end");
        return (node.ExitCode == 0, output.Trim());
    }

    // A batch the game itself posts: its real clients, a level's events and one with a name that needs escaping.
    // The uploader's first round goes out at once (for what earlier launches left), so an event logged while it runs
    // may leave alone; one event is sent first, and the three that follow join one batch.
    private static LocalCollector.Request PostedBatch(LocalCollector collector, string folder)
    {
        var options = new UploadOptions { BatchDelay = TimeSpan.FromMilliseconds(500) };
        using (var clients = AnalyticsClients.EventLog(folder, collector.Address, options))
        {
            clients.Analytics.LogEvent("hc_game_start");
            Assert.True(SpinWait.SpinUntil(() => collector.TakenEvents().Length == 1, TimeSpan.FromSeconds(10)), "the collector got the first event");
            clients.Analytics.LogEvent("hc_level_started");
            clients.Analytics.LogEvent("hc_level_1_start");
            clients.Analytics.LogEvent("a \"quoted\" ünïcödé name 🚗");
            Assert.True(SpinWait.SpinUntil(() => collector.TakenEvents().Length == 4, TimeSpan.FromSeconds(10)), "the collector got the three events");
        }
        Assert.Equal(2, collector.Requests.Length);
        return collector.Requests[1];
    }

    [SkippableFact]
    public void A_posted_batch_is_an_otlp_logs_request_the_official_definitions_take_whole()
    {
        SkipUnlessChecked();
        using var collector = new LocalCollector();
        var request = PostedBatch(collector, ScratchFolder.Create("scrapline-otlp-"));

        Assert.Equal(("POST", "/v1/logs", "application/json"), (request.Method, request.Path, request.ContentType));
        var (passed, output) = Check(request.Body);
        Assert.True(passed, output);
        Assert.Equal("ok", output);

        // What the schema took is what the game meant: the service, and per event its time, name, session and place.
        using var body = JsonDocument.Parse(request.Body);
        var resource = body.RootElement.GetProperty("resourceLogs")[0];
        var service = resource.GetProperty("resource").GetProperty("attributes").EnumerateArray()
            .ToDictionary(a => a.GetProperty("key").GetString()!, a => a.GetProperty("value").GetProperty("stringValue").GetString());
        Assert.Equal("Scrapline", service["service.name"]);
        Assert.Equal(AnalyticsClients.ServiceVersion, service["service.version"]);
        Assert.StartsWith("1.", service["service.version"]);
        var records = resource.GetProperty("scopeLogs")[0].GetProperty("logRecords");
        Assert.Equal(3, records.GetArrayLength());
        var nanos = records.EnumerateArray().Select(r => long.Parse(r.GetProperty("timeUnixNano").GetString()!)).ToArray();
        var now = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks * 100;
        Assert.All(nanos, n => Assert.InRange(n, now - 60_000_000_000L, now));
        Assert.Equal("a \"quoted\" ünïcödé name 🚗", records[2].GetProperty("body").GetProperty("stringValue").GetString());
        Assert.Matches("^[0-9a-f]{32}#4 a \"quoted\" ünïcödé name 🚗$", collector.TakenEvents()[3]);
    }

    public static TheoryData<string, string, string, string> PlantedFaults => new()
    {
        { "a field name the schema does not know", "\"timeUnixNano\"", "\"timeUnixNanos\"", "timeUnixNanos: unknown to the schema" },
        { "a misspelt value kind", "\"stringValue\":\"hc_level_started\"", "\"stringVal\":\"hc_level_started\"", "stringVal: unknown to the schema" },
        { "a number where a text goes", "\"stringValue\":\"Scrapline\"", "\"stringValue\":7", "7 came back as \"7\"" },
        { "a time that is no number", "\"timeUnixNano\":\"", "\"timeUnixNano\":\"soon", "logRecords[0].timeUnixNano: \"soon" },
    };

    [SkippableTheory]
    [MemberData(nameof(PlantedFaults))]
    public void The_check_fails_on_a_planted_fault_in_the_posted_batch(string what, string from, string to, string said)
    {
        SkipUnlessChecked();
        using var collector = new LocalCollector();
        var body = PostedBatch(collector, ScratchFolder.Create("scrapline-otlp-fault-")).Body;
        Assert.Contains(from, body);

        var (passed, output) = Check(body.Replace(from, to));

        Assert.False(passed, what);
        Assert.Contains(said, output);
    }

    [Fact]
    public async Task Records_a_collector_rejected_in_a_2xx_answer_are_told_of_in_one_warning_and_not_sent_again()
    {
        using var collector = new LocalCollector
        {
            Body = """{"partialSuccess":{"rejectedLogRecords":"2","errorMessage":"event.name too long\nfor us"}}""",
        };
        var log = Log.Capture();
        using var uploader = new EventUploader(collector.Address, ScratchFolder.Create("scrapline-partial-"), new UploadOptions { BatchDelay = TimeSpan.Zero });
        for (var i = 1; i <= 3; i++) uploader.Enqueue(new AnalyticsEvent(DateTime.UtcNow, "s", i, "e" + i));

        Assert.True(await uploader.SendPendingAsync());
        Assert.True(await uploader.SendPendingAsync());

        Assert.Single(collector.Requests);
        Assert.Equal(0, uploader.PendingCount);
        var warning = Assert.Single(log, l => l.Level == LogLevel.Warning).Text;
        Assert.Equal($"The collector at {CollectorAddress.Describe(collector.Address)} rejected 2 of the 3 analytics events of a batch (event.name too long for us); they are not sent again", warning);
    }
}
