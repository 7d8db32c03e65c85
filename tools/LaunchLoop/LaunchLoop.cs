using System.Diagnostics;
using System.Globalization;
using Scrapline.TestSupport;

namespace Scrapline.LaunchLoop;

/// <summary>
/// Launches the built game again and again, several at a time: each launch on a virtual screen of its own (or one
/// given display) with a fresh data folder, until its merge stage is shown in the window, then a quit as the system
/// asks for one (SIGTERM).
/// Any launch that crashes, hangs, ends early or quits with an error is reported with its last lines.
/// </summary>
public sealed class LaunchLoop
{
    /// <summary>The log line of the merge stage a launch must reach.</summary>
    public const string MergeStageLine = "Prepare -> MergeStage";

    /// <summary>The log line that says the window has shown the scene: without it a launch had no window.</summary>
    public const string SceneShownLine = "Scene shown";

    private readonly LaunchOptions _options;
    private readonly string _game;

    public LaunchLoop(LaunchOptions options)
    {
        _options = options;
        _game = options.Game ?? DefaultGame();
    }

    /// <summary>Runs every launch; <paramref name="progress"/> gets a line every hundred of them.</summary>
    public LaunchReport Run(TextWriter? progress = null)
    {
        var outcomes = new LaunchOutcome[_options.Launches];
        var next = -1;
        var done = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, _options.Parallel).Select(_ => new Thread(() =>
        {
            int index;
            while ((index = Interlocked.Increment(ref next)) < outcomes.Length)
            {
                outcomes[index] = Launch(index + 1);
                var finished = Interlocked.Increment(ref done);
                if (progress != null && finished % 100 == 0)
                    lock (progress) progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{finished}/{outcomes.Length} after {clock.Elapsed.TotalMinutes:0.0} min: {outcomes.Count(o => o != null && o.End != LaunchEnd.Clean)} not clean"));
            }
        })).ToArray();
        foreach (var worker in workers) worker.Start();
        foreach (var worker in workers) worker.Join();
        return new LaunchReport(outcomes, _options.Parallel, clock.Elapsed);
    }

    private LaunchOutcome Launch(int index)
    {
        var data = Directory.CreateTempSubdirectory("scrapline-launch-").FullName;
        XvfbScreen? screen = null;
        try
        {
            if (_options.Display == null) screen = XvfbScreen.Start(first: _options.FirstDisplay, last: _options.LastDisplay);
            using var game = GameProcess.Start(_game, data, _options.Display ?? screen!.Name);
            // The merge stage begins while the scene is built, before the window shows it; a start without a window
            // gets that far too.
            var reached = game.WaitForLine(MergeStageLine, _options.Timeout) != null ? game.WaitForLine(SceneShownLine, _options.Timeout) : null;
            int? exit;
            if (reached != null || !game.HasExited)
            {
                game.Terminate();
                exit = game.WaitForExit(_options.Timeout);
            }
            else exit = game.WaitForExit(_options.Timeout);
            var lines = game.Lines;
            return new LaunchOutcome(index, LaunchOutcome.Classify(reached != null, exit), exit, reached,
                game.Errors.Count(l => l.StartsWith("[error]", StringComparison.Ordinal)),
                lines.Any(l => l.Contains("refused the window", StringComparison.Ordinal)),
                lines.TakeLast(8).ToArray());
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return new LaunchOutcome(index, LaunchEnd.NotLaunched, null, null, 0, false, new[] { e.Message });
        }
        finally
        {
            screen?.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    // The Debug build of the game, as the window smoke runs it.
    private static string DefaultGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Scrapline.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory + "; give --game");
        return Path.Combine(dir.FullName, "src", "Scrapline", "bin", "Debug", "net10.0", "Scrapline");
    }
}
