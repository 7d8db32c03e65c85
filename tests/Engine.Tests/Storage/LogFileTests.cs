/*
 * Checks how the static Log rolls over and writes its file in the data folder. The constructor
 * points DataFolder at a fresh temporary folder, and most tests then run OpenFile, some log calls
 * and CloseFile before reading log.txt and log.prev.txt from disk. Log and DataFolder are state of
 * the whole process, so each test depends on the override being in place before the file is
 * opened.
 */
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Storage;

/// <summary>The log file: the last run's file is kept, levels are marked, and a file that can't be opened is a warning.</summary>
public sealed class LogFileTests : ProcessStateTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the log files of another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("scrapline-log-").FullName;

    public LogFileTests() => DataFolder.Override(_folder);

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Null means the file does not exist, while an empty string means it exists with no content.
    /// An empty log still counts as a run and must replace the older log.prev.txt.
    /// </summary>
    public static TheoryData<string, string?, string?> Leftovers => new()
    {
        // what the folder holds before the run: log.txt, log.prev.txt
        { "a first run", null, null },
        { "a run after one other", "run 1\n", null },
        { "a run after two others", "run 2\n", "run 1\n" },
        { "a run after an empty log", "", "run 1\n" },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void Opening_the_file_keeps_the_last_run_as_log_prev_and_starts_a_fresh_log(string what, string? last, string? beforeLast)
    {
        if (last != null) File.WriteAllText(PathOf("log.txt"), last);
        if (beforeLast != null) File.WriteAllText(PathOf("log.prev.txt"), beforeLast);

        Log.OpenFile();
        Log.Info("this run");
        Log.CloseFile();

        // With "run 2" in log.txt and "run 1" in log.prev.txt, opening moves "run 2" to
        // log.prev.txt and "run 1" is gone; log.txt then holds only the new line.
        Assert.Equal("this run\n", File.ReadAllText(PathOf("log.txt")));
        if (last != null) Assert.Equal(last, File.ReadAllText(PathOf("log.prev.txt")));
        else Assert.False(File.Exists(PathOf("log.prev.txt")), what);
    }

    [Fact]
    public void Each_level_is_marked_in_the_file_so_a_search_for_errors_finds_only_errors()
    {
        Log.OpenFile();
        Log.Info("plain");
        Log.Warning("careful");
        Log.Error("broken");
        Log.CloseFile();

        Assert.Equal(new[] { "plain", "[warning] careful", "[error] broken" }, File.ReadAllLines(PathOf("log.txt")));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_one_warning_and_the_log_goes_on_in_memory()
    {
        var gone = PathOf("gone");
        // Replaces the constructor's override with a folder that does not exist, so the log file
        // can't be created.
        DataFolder.Override(gone);
        // Capture starts before OpenFile, because the warning is logged during that call.
        var lines = Log.Capture();

        Log.OpenFile();
        Log.Info("still logged");

        var warning = Assert.Single(lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(Path.Combine(gone, "log.txt"), warning.Text);
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
        Assert.Contains(new LogEntry(LogLevel.Info, "still logged"), lines);
        Assert.False(Directory.Exists(gone));
    }

    public static TheoryData<string, string> OddLogNames()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in EntriesInTheWay.Kinds)
        {
            data.Add(kind, "log.txt");
            data.Add(kind, "log.prev.txt");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OddLogNames))]
    public void Something_else_at_either_log_name_is_cleared_with_a_warning_in_the_new_file_and_nothing_outside_is_written(string kind, string name)
    {
        using var outside = new EntriesInTheWay();
        // Written only when the odd entry goes to log.prev.txt; in the other case log.txt must
        // stay free for the entry itself.
        if (name == "log.prev.txt") File.WriteAllText(PathOf("log.txt"), "the last run\n");
        outside.Make(kind, PathOf(name));

        NoWait.Within(() => Log.OpenFile(), "opening the log");
        Log.Info("this run");
        Log.CloseFile();

        var lines = File.ReadAllLines(PathOf("log.txt"));
        // A folder's name stays in the line it is named in, a link or pipe at log.prev.txt is simply renamed over.
        var warned = name == "log.txt" || kind == EntriesInTheWay.Folder;
        Assert.Equal(warned ? 2 : 1, lines.Length);
        if (warned) Assert.StartsWith("[warning] ", lines[0]);
        if (warned) Assert.Contains(PathOf(name), lines[0]);
        Assert.Equal("this run", lines[^1]);
        // The last run must still reach log.prev.txt even though that name was taken.
        if (name == "log.prev.txt") Assert.Equal("the last run\n", File.ReadAllText(PathOf("log.prev.txt")));
        Assert.True(outside.OutsideIsUntouched(), "the log was written outside the folder");
    }

    public override void Dispose()
    {
        // The base class is disposed first, while the temporary folder still exists.
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
