using System.Globalization;

namespace Scrapline.LaunchLoop;

/// <summary>How one launch ended.</summary>
public enum LaunchEnd
{
    /// <summary>Its window showed its merge stage and it quit with exit code 0 when asked.</summary>
    Clean,

    /// <summary>A signal ended it (a segmentation fault, an abort).</summary>
    Crashed,

    /// <summary>It did not reach its merge stage, or did not quit, in time, and was killed.</summary>
    Hung,

    /// <summary>It ended by itself, with an exit code, before its merge stage (no window, a content error).</summary>
    EndedEarly,

    /// <summary>It reached its merge stage but quit with an exit code other than 0.</summary>
    QuitUnclean,

    /// <summary>It could not be started (no free display for its screen, no executable).</summary>
    NotLaunched,
}

/// <summary>One launch: how it ended, its exit code, how long until its window showed the merge stage, and its last lines.</summary>
public sealed record LaunchOutcome(int Index, LaunchEnd End, int? ExitCode, TimeSpan? StartTime, int ErrorLines, bool Retried, string[] LastLines)
{
    /// <summary>How a launch that did (or did not) reach its merge stage and then ended with <paramref name="exitCode"/> ended.</summary>
    public static LaunchEnd Classify(bool reachedMergeStage, int? exitCode) => exitCode switch
    {
        null => LaunchEnd.Hung,
        >= 128 => LaunchEnd.Crashed,
        _ when !reachedMergeStage => LaunchEnd.EndedEarly,
        0 => LaunchEnd.Clean,
        _ => LaunchEnd.QuitUnclean,
    };
}

/// <summary>All the launches of one loop, and the lines that sum them up.</summary>
public sealed class LaunchReport
{
    public LaunchReport(IReadOnlyList<LaunchOutcome> outcomes, int parallel, TimeSpan took)
    {
        Outcomes = outcomes;
        Parallel = parallel;
        Took = took;
    }

    public IReadOnlyList<LaunchOutcome> Outcomes { get; }

    public int Parallel { get; }

    public TimeSpan Took { get; }

    public int Count(LaunchEnd end) => Outcomes.Count(o => o.End == end);

    /// <summary>Whether every launch was clean and wrote no error line.</summary>
    public bool AllClean => Outcomes.All(o => o.End == LaunchEnd.Clean && o.ErrorLines == 0);

    public IEnumerable<string> Summary()
    {
        yield return string.Create(CultureInfo.InvariantCulture,
            $"launches: {Outcomes.Count}, {Parallel} at a time, in {Took.TotalMinutes:0.0} min; clean: {Count(LaunchEnd.Clean)}, crashes: {Count(LaunchEnd.Crashed)}, hung: {Count(LaunchEnd.Hung)}, ended early: {Count(LaunchEnd.EndedEarly)}, unclean quits: {Count(LaunchEnd.QuitUnclean)}, not launched: {Count(LaunchEnd.NotLaunched)}");
        var codes = Outcomes.GroupBy(o => o.ExitCode).OrderBy(g => g.Key ?? int.MaxValue)
            .Select(g => $"{(g.Key is { } code ? code.ToString(CultureInfo.InvariantCulture) : "killed")} × {g.Count()}");
        yield return "exit codes: " + string.Join(", ", codes);
        var starts = Outcomes.Where(o => o.StartTime != null).OrderBy(o => o.StartTime).ToArray();
        if (starts.Length > 0)
        {
            var slowest = starts[^1];
            yield return string.Create(CultureInfo.InvariantCulture,
                $"start (until the window shows the merge stage): median {Seconds(starts[starts.Length / 2])}, 99th percentile {Seconds(starts[Math.Min(starts.Length - 1, starts.Length * 99 / 100)])}, slowest {Seconds(slowest)} (launch {slowest.Index})");
        }
        yield return $"error lines: {Outcomes.Sum(o => o.ErrorLines)}; launches whose display refused a first try: {Outcomes.Count(o => o.Retried)}";
        foreach (var failed in Outcomes.Where(o => o.End != LaunchEnd.Clean || o.ErrorLines > 0).Take(10))
        {
            yield return $"launch {failed.Index}: {failed.End}, exit {(failed.ExitCode?.ToString(CultureInfo.InvariantCulture) ?? "none (killed)")}{(failed.ExitCode >= 128 ? $" (signal {failed.ExitCode - 128})" : "")}; last lines:";
            foreach (var line in failed.LastLines) yield return "    " + line;
        }
    }

    private static string Seconds(LaunchOutcome outcome) =>
        string.Create(CultureInfo.InvariantCulture, $"{outcome.StartTime!.Value.TotalSeconds:0.00} s");
}
