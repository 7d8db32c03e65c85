using System.Diagnostics;
using Scrapline.Autoplay;
using Xunit;

namespace Scrapline.Game.Tests.Autoplay;

/// <summary>
/// The balance check: what each strategy's run must reach and how a miss is named, the table's place in its file,
/// and the one command that plays every strategy in child processes and prints the table.
/// </summary>
public sealed class BalanceTests : ProcessStateTest
{
    /// <summary>
    /// Attempts from a plan of "w" (won at full health), "d" (won damaged) and "f" (failed), one letter an attempt,
    /// each won run lasting <paramref name="seconds"/>; a failure replays its level.
    /// </summary>
    private static List<AutoplayAttempt> Attempts(string plan, float seconds = 25f)
    {
        var attempts = new List<AutoplayAttempt>();
        var level = 1;
        foreach (var step in plan)
        {
            var won = step != 'f';
            var end = step switch { 'w' => 75, 'd' => 45, _ => -5 };
            attempts.Add(new AutoplayAttempt(attempts.Count + 1, level, "Desert", won, 10, (75 - end) / 10, end, 75, won ? seconds : 12f, 0, 1, 1, 0, 3));
            if (won) level++;
        }
        return attempts;
    }

    private static string Repeat(string part, int times) => string.Concat(Enumerable.Repeat(part, times));

    public static TheoryData<string, string, float, string?> Runs => new()
    {
        // The best player: level 30 within the attempts, 8 of its first 12 wins damaged.
        { "best", "ddddddddwwww" + Repeat("w", 18) + "fff", 25f, null },
        { "best", "ddddddddwwww" + Repeat("w", 17) + "fff", 25f, "level 30 not won (highest 29)" },
        { "best", "dddddddfwwwww" + Repeat("w", 18), 25f, "only 7 of its first 12 wins below full health" },
        // A failure among the first wins is no win: the 8th damaged one still counts.
        { "best", "ddddfdddd" + Repeat("w", 22), 25f, null },
        // Every won run lasts 16 to 46 s.
        { "best", "ddddddddwwww" + Repeat("w", 18), 15.9f, "won runs of 15.9-15.9 s" },
        { "best", "ddddddddwwww" + Repeat("w", 18), 46.1f, "won runs of 46.1-46.1 s" },
        { "best", "ddddddddwwww" + Repeat("w", 18), 46f, null },
        { "no-steer", Repeat("w", 40) + "ff", 25f, "lost only 2" },
        { "no-steer", Repeat("w", 40) + "fff", 25f, null },
        { "no-fit", "wwwww" + Repeat("f", 40), 25f, null },
        { "no-fit", "wwwwwwf", 25f, "won level 6" },
        { "idle", "ww" + Repeat("f", 43), 25f, null },
        { "idle", "wwfw", 25f, "won level 3" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_meets_its_strategys_target_or_names_the_miss(string strategy, string plan, float seconds, string? miss)
    {
        var run = new BalanceRun(AutoplayStrategy.Named(strategy), 1, Attempts(plan, seconds));
        var misses = run.Misses();
        if (miss == null) Assert.Empty(misses);
        else Assert.Equal(miss, Assert.Single(misses));
        Assert.EndsWith(miss == null ? "target=met" : "target=missed: " + miss, run.SummaryLine);
    }

    [Fact]
    public void The_table_goes_between_its_markers_and_the_rest_of_the_file_stays()
    {
        var folder = ScratchFolder.Create("balance-table-");
        var path = Path.Combine(folder, "balance.md");
        var runs = new[] { new BalanceRun(AutoplayStrategy.Idle, 7, Attempts("wwff")), new BalanceRun(AutoplayStrategy.Best, 7, Attempts("dwf" + Repeat("w", 5))) };
        var table = BalanceTable.Write(runs, 4, [7], TimeSpan.FromSeconds(3), curveLevels: 4);
        Assert.StartsWith(BalanceTable.Begin, table);
        Assert.Contains("| idle | 7 | 2 of 4 | 2 |", table);
        // The best player's levels one by one up to the fourth (the third failed once), the rest in one row.
        Assert.Contains("| 3 | Desert | 2 | 1 |", table);
        Assert.Contains("| 4 | Desert | 1 | 1 |", table);
        Assert.DoesNotContain("| 5 | Desert", table);
        Assert.Contains("| 5–7 | the cycle again | 3 | 3 |", table);
        File.WriteAllText(path, $"# Balance\n\nbefore\n{BalanceTable.Begin}\nold table\n{BalanceTable.End}\nafter\n");

        Assert.Null(BalanceTable.Replace(path, table));
        Assert.Equal($"# Balance\n\nbefore\n{table}after\n", File.ReadAllText(path));
        // Again: the table replaces itself.
        Assert.Null(BalanceTable.Replace(path, table));
        Assert.Equal($"# Balance\n\nbefore\n{table}after\n", File.ReadAllText(path));

        File.WriteAllText(path, "# Balance without a table\n");
        Assert.Contains("has no table between", BalanceTable.Replace(path, table));
        Assert.Equal("# Balance without a table\n", File.ReadAllText(path));
        Assert.Contains("cannot be read", BalanceTable.Replace(Path.Combine(folder, "missing.md"), table));
    }

    [Fact]
    public async Task The_balance_command_plays_every_strategy_in_its_own_process_and_writes_the_table()
    {
        var doc = Path.Combine(ScratchFolder.Create("balance-command-"), "balance.md");
        File.WriteAllText(doc, $"# Balance\n{BalanceTable.Begin}\n{BalanceTable.End}\n");
        var start = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Autoplay.dll"), "--balance", "--levels", "2", "--seeds", "5,6", "--jobs", "4", "--write", doc })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
        // Two attempts reach no target of the best player: the command says so in its exit code.
        Assert.True(process.ExitCode == 3, $"exit code {process.ExitCode}: {await error}");
        var summaries = output.Split('\n').Where(l => l.StartsWith("summary ", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, summaries.Count);
        foreach (var strategy in AutoplayStrategy.All)
            foreach (var seed in new[] { 5, 6 })
            {
                Assert.Contains(summaries, l => l.StartsWith($"summary strategy={strategy.Name} seed={seed} attempts=2 ", StringComparison.Ordinal));
                Assert.Contains($"| {strategy.Name} | {seed} | ", output);
            }
        var written = File.ReadAllText(doc);
        Assert.StartsWith("# Balance\n" + BalanceTable.Begin, written);
        Assert.Contains("| best | 5 | ", written);
        Assert.EndsWith(BalanceTable.End + "\n", written);
    }
}
