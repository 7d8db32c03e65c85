using System.Globalization;
using System.Text;

namespace Scrapline.Autoplay;

/// <summary>
/// The measured part of docs/balance.md: one row per strategy and seed with its figures and whether it met its
/// target, then the best strategy level by level over all seeds (the curve as played). Written between two marker
/// lines so that the rest of the file stays as its authors wrote it.
/// </summary>
public static class BalanceTable
{
    public const string Begin = "<!-- balance table: written by the balance command, edits between these lines are lost -->";
    public const string End = "<!-- end of balance table -->";

    /// <summary>
    /// The table as Markdown, between <see cref="Begin"/> and <see cref="End"/>: the best strategy's levels one by one
    /// up to <paramref name="curveLevels"/> (the first cycle and the breather after it), the levels after it in one row.
    /// </summary>
    public static string Write(IReadOnlyList<BalanceRun> runs, int attempts, IReadOnlyList<int> seeds, TimeSpan took, int curveLevels = 13)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(seeds);
        var b = new StringBuilder();
        void Line(FormattableString text) => b.Append(text.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Line($"{Begin}");
        Line($"{attempts} attempts per strategy from a fresh start on seeds {string.Join(", ", seeds)} ({runs.Sum(r => r.Attempts.Count)} attempts, {took.TotalSeconds:F0} s).");
        Line($"");
        Line($"| strategy | seed | won | highest level won | level {BalanceRun.BestMustWin} won at attempt | first {BalanceRun.BestEarlyWins} wins below full health | won runs (s) | hits per attempt | target | met |");
        Line($"|---|---|---|---|---|---|---|---|---|---|");
        foreach (var run in runs)
        {
            var (damaged, of) = run.EarlyWinsDamaged;
            var seconds = run.WonSeconds is var (s, l) ? string.Create(CultureInfo.InvariantCulture, $"{s:F1}–{l:F1}") : "–";
            var misses = run.Misses();
            Line($"| {run.Strategy.Name} | {run.Seed} | {run.Won} of {run.Attempts.Count} | {run.HighestWon} | {run.WonAt(BalanceRun.BestMustWin)?.ToString(CultureInfo.InvariantCulture) ?? "–"} | {damaged} of {of} | {seconds} | {run.HitsPerAttempt:F1} | {run.Target} | {(misses.Count == 0 ? "yes" : "no: " + string.Join("; ", misses))} |");
        }

        var best = runs.Where(r => r.Strategy == AutoplayStrategy.Best).SelectMany(r => r.Attempts).ToList();
        if (best.Count > 0)
        {
            Line($"");
            Line($"The {AutoplayStrategy.Best.Name} strategy level by level, all seeds together (parts fitted when FIGHT was pressed):");
            Line($"");
            Line($"| level | layout | attempts | won | hits per attempt | health left on a win | kills per attempt | won run (s) | gun | shield | meteor |");
            Line($"|---|---|---|---|---|---|---|---|---|---|---|");
            void Row(string level, string layout, List<AutoplayAttempt> all)
            {
                var won = all.Where(a => a.Won).ToList();
                var left = won.Count == 0 ? "–" : string.Create(CultureInfo.InvariantCulture, $"{won.Average(a => 100.0 * a.HealthEnd / a.HealthMax):F0} %");
                var seconds = won.Count == 0 ? "–" : string.Create(CultureInfo.InvariantCulture, $"{won.Average(a => a.Seconds):F1}");
                Line($"| {level} | {layout} | {all.Count} | {won.Count} | {all.Average(a => a.Hits):F1} | {left} | {all.Average(a => a.Kills):F1} | {seconds} | {Stages(all, a => a.Gun)} | {Stages(all, a => a.Shield)} | {Stages(all, a => a.Meteor)} |");
            }
            foreach (var level in best.Where(a => a.Level <= curveLevels).GroupBy(a => a.Level).OrderBy(g => g.Key))
                Row(level.Key.ToString(CultureInfo.InvariantCulture), level.First().Layout, level.ToList());
            var later = best.Where(a => a.Level > curveLevels).ToList();
            if (later.Count > 0)
                Row($"{curveLevels + 1}–{later.Max(a => a.Level)}", "the cycle again", later);
        }
        Line($"{End}");
        return b.ToString();
    }

    private static string Stages(List<AutoplayAttempt> attempts, Func<AutoplayAttempt, int> stage)
    {
        var low = attempts.Min(stage);
        var high = attempts.Max(stage);
        return low == high ? low.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{low}–{high}");
    }

    /// <summary>Puts <paramref name="table"/> in place of the marked table in <paramref name="path"/>; what went wrong, or null.</summary>
    public static string? Replace(string path, string table)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(table);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be read: {e.Message}";
        }
        var begin = text.IndexOf(Begin, StringComparison.Ordinal);
        var end = begin < 0 ? -1 : text.IndexOf(End, begin, StringComparison.Ordinal);
        if (begin < 0 || end < 0) return $"{path} has no table between the lines \"{Begin}\" and \"{End}\"";
        var rest = end + End.Length;
        if (rest < text.Length && text[rest] == '\n') rest++;
        try
        {
            File.WriteAllText(path, text[..begin] + table + text[rest..]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be written: {e.Message}";
        }
        return null;
    }
}
