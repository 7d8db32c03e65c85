using System.Diagnostics;
using System.Globalization;

namespace Scrapline.Autoplay;

/// <summary>
/// The balance check in one command: every strategy plays the same number of attempts from a fresh start on each of
/// several seeds, each run in its own process (the game is one per process), a few at a time. The attempt lines of
/// all runs become the table of docs/balance.md (<see cref="BalanceTable"/>), printed, and with --write put into the
/// named file between its two marker lines. The exit code is 1 when a run broke and 3 when a target was missed.
/// </summary>
public static class BalanceCommand
{
    public const string Usage = "Autoplay --balance [--levels N] [--seeds 1,2,3] [--jobs N] [--write FILE]";

    /// <summary>Attempts per run, the seeds, and how many runs play at once.</summary>
    public sealed record Options(int Attempts, IReadOnlyList<int> Seeds, int Jobs, string? Write)
    {
        public static readonly IReadOnlyList<int> DefaultSeeds = [1, 2, 3];

        public static Options Parse(IReadOnlyList<string> args)
        {
            var options = new Options(45, DefaultSeeds, Math.Clamp(Environment.ProcessorCount / 2, 1, 6), null);
            for (var i = 0; i < args.Count; i++)
            {
                var name = args[i];
                string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value. Usage: {Usage}");
                options = name switch
                {
                    "--balance" => options,
                    "--levels" => options with { Attempts = Whole(Next(), name, 1, 1000) },
                    "--seeds" => options with { Seeds = Next().Split(',').Select(s => Whole(s, name, int.MinValue, int.MaxValue)).ToList() },
                    "--jobs" => options with { Jobs = Whole(Next(), name, 1, 64) },
                    "--write" => options with { Write = Next() },
                    _ => throw new ArgumentException($"Unknown option '{name}' with --balance. Usage: {Usage}"),
                };
            }
            return options;
        }

        private static int Whole(string text, string name, int min, int max) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
                ? value
                : throw new ArgumentException($"{name} takes whole numbers from {min} to {max}, not '{text}'.");
    }

    public static int Run(IReadOnlyList<string> args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var wall = Stopwatch.StartNew();
        var jobs = (from strategy in AutoplayStrategy.All from seed in options.Seeds select (strategy, seed)).ToList();
        var results = new BalanceRun?[jobs.Count];
        var broken = new List<string>();
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
        {
            var (strategy, seed) = jobs[i];
            var (run, problem) = Play(strategy, seed, options.Attempts);
            results[i] = run;
            if (problem != null)
                lock (broken) broken.Add($"{strategy.Name} seed {seed}: {problem}");
            Console.Error.WriteLine($"balance: {strategy.Name} seed {seed} {(problem == null ? "done" : "broke")}");
        });
        wall.Stop();
        foreach (var problem in broken) Console.Error.WriteLine($"balance: {problem}");
        if (broken.Count > 0) return 1;

        var runs = results.Select(r => r!).ToList();
        // The first cycle of places and the breather that starts the next.
        var table = BalanceTable.Write(runs, options.Attempts, options.Seeds, wall.Elapsed, Scene.Content.LevelContent.Load().Count + 1);
        Console.Out.Write(table);
        foreach (var run in runs) Console.Out.WriteLine(run.SummaryLine);
        if (options.Write != null)
        {
            var problem = BalanceTable.Replace(options.Write, table);
            if (problem != null)
            {
                Console.Error.WriteLine($"balance: {problem}");
                return 2;
            }
            Console.Error.WriteLine($"balance: the table in {options.Write} is rewritten");
        }
        return runs.All(r => r.Misses().Count == 0) ? 0 : 3;
    }

    /// <summary>Plays one strategy on one seed in a child process of this bot; the run, or what went wrong.</summary>
    private static (BalanceRun? Run, string? Problem) Play(AutoplayStrategy strategy, int seed, int attempts)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet Autoplay.dll", the child is started the same way.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(BalanceCommand).Assembly.Location);
        foreach (var arg in new[] { "--strategy", strategy.Name, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--levels", attempts.ToString(CultureInfo.InvariantCulture), "--quiet" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The bot could not start a child process.");
        var errors = process.StandardError.ReadToEndAsync();
        var played = new List<AutoplayAttempt>();
        while (process.StandardOutput.ReadLine() is { } line)
            if (AutoplayAttempt.Parse(line) is { } attempt) played.Add(attempt);
        process.WaitForExit();
        var stderr = errors.Result.Trim();
        if (process.ExitCode != 0) return (null, $"exit code {process.ExitCode}: {stderr}");
        if (played.Count != attempts) return (null, $"{played.Count} attempt lines for {attempts} attempts");
        return (new BalanceRun(strategy, seed, played), null);
    }
}
