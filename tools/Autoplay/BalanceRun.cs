using System.Globalization;

namespace Scrapline.Autoplay;

/// <summary>
/// The attempts one strategy played from a fresh start on one seed, and what they add up to: how far it got, how
/// often the car came home damaged, how long the won runs took, and whether the strategy met its target.
/// </summary>
public sealed class BalanceRun
{
    /// <summary>The level <see cref="AutoplayStrategy.Best"/> must have won within its attempts.</summary>
    public const int BestMustWin = 30;

    /// <summary>Of the best strategy's first this many won levels, at least <see cref="BestDamagedWins"/> end below full health.</summary>
    public const int BestEarlyWins = 12;
    public const int BestDamagedWins = 8;

    /// <summary>Attempts the car, driving down the middle, must lose.</summary>
    public const int NoSteerMustLose = 3;

    /// <summary>The highest level the strategy that never fits a part may win: level 6 and beyond stay closed to it.</summary>
    public const int NoFitHighestWin = 5;

    /// <summary>The highest level that only pressing the buttons may win.</summary>
    public const int IdleHighestWin = 2;

    /// <summary>A won run, from FIGHT to the finish line, takes this many seconds or more, and at most <see cref="LongestWin"/>.</summary>
    public const float ShortestWin = 16f;
    public const float LongestWin = 46f;

    public BalanceRun(AutoplayStrategy strategy, int seed, IReadOnlyList<AutoplayAttempt> attempts)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        ArgumentNullException.ThrowIfNull(attempts);
        Strategy = strategy;
        Seed = seed;
        Attempts = attempts;
    }

    public AutoplayStrategy Strategy { get; }
    public int Seed { get; }
    public IReadOnlyList<AutoplayAttempt> Attempts { get; }

    public int Won => Attempts.Count(a => a.Won);
    public int Failed => Attempts.Count - Won;

    /// <summary>The highest level won; 0 when none was.</summary>
    public int HighestWon => Attempts.Where(a => a.Won).Select(a => a.Level).DefaultIfEmpty(0).Max();

    /// <summary>The attempt that won <paramref name="level"/>, or null when none did.</summary>
    public int? WonAt(int level) => Attempts.FirstOrDefault(a => a.Won && a.Level == level)?.Attempt;

    /// <summary>Of the first <see cref="BestEarlyWins"/> won attempts, those that ended below full health, and how many there were.</summary>
    public (int Damaged, int Of) EarlyWinsDamaged
    {
        get
        {
            var early = Attempts.Where(a => a.Won).Take(BestEarlyWins).ToList();
            return (early.Count(a => a.Damaged), early.Count);
        }
    }

    /// <summary>The shortest and longest won run in seconds; null when nothing was won.</summary>
    public (float Shortest, float Longest)? WonSeconds
    {
        get
        {
            var won = Attempts.Where(a => a.Won).Select(a => a.Seconds).ToList();
            return won.Count == 0 ? null : (won.Min(), won.Max());
        }
    }

    /// <summary>Hits the car took, on average per attempt.</summary>
    public float HitsPerAttempt => Attempts.Count == 0 ? 0f : (float)Attempts.Average(a => a.Hits);

    /// <summary>What this strategy must reach, in words.</summary>
    public string Target => Strategy.Name switch
    {
        "best" => $"wins level {BestMustWin}; {BestDamagedWins} of its first {BestEarlyWins} wins below full health",
        "no-steer" => $"loses {NoSteerMustLose} or more",
        "no-fit" => $"wins nothing past level {NoFitHighestWin}",
        "idle" => $"wins nothing past level {IdleHighestWin}",
        _ => "none",
    };

    /// <summary>Why the run misses its target (the won runs' length included); empty when it meets it.</summary>
    public IReadOnlyList<string> Misses()
    {
        var misses = new List<string>();
        switch (Strategy.Name)
        {
            case "best":
                if (WonAt(BestMustWin) == null) misses.Add($"level {BestMustWin} not won (highest {HighestWon})");
                var (damaged, of) = EarlyWinsDamaged;
                if (damaged < BestDamagedWins) misses.Add($"only {damaged} of its first {of} wins below full health");
                break;
            case "no-steer":
                if (Failed < NoSteerMustLose) misses.Add($"lost only {Failed}");
                break;
            case "no-fit":
                if (HighestWon > NoFitHighestWin) misses.Add($"won level {HighestWon}");
                break;
            case "idle":
                if (HighestWon > IdleHighestWin) misses.Add($"won level {HighestWon}");
                break;
        }
        if (WonSeconds is var (shortest, longest) && (shortest < ShortestWin || longest > LongestWin))
            misses.Add(string.Create(CultureInfo.InvariantCulture, $"won runs of {shortest:F1}-{longest:F1} s"));
        return misses;
    }

    /// <summary>"summary strategy=best seed=1 attempts=45 won=40 failed=5 highest_won=40 level30_won_at=36 damaged_early_wins=9/12 won_seconds=16.6-45.5 hits_per_attempt=2.4 target=met".</summary>
    public string SummaryLine
    {
        get
        {
            var (damaged, of) = EarlyWinsDamaged;
            var seconds = WonSeconds is var (s, l) ? string.Create(CultureInfo.InvariantCulture, $"{s:F1}-{l:F1}") : "none";
            var misses = Misses();
            return string.Create(CultureInfo.InvariantCulture,
                $"summary strategy={Strategy.Name} seed={Seed} attempts={Attempts.Count} won={Won} failed={Failed} highest_won={HighestWon} level{BestMustWin}_won_at={WonAt(BestMustWin)?.ToString(CultureInfo.InvariantCulture) ?? "none"} damaged_early_wins={damaged}/{of} won_seconds={seconds} hits_per_attempt={HitsPerAttempt:F2} target={(misses.Count == 0 ? "met" : "missed: " + string.Join("; ", misses))}");
        }
    }
}
