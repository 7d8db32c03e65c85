/*
 * Turns the launch loop's command line into an immutable set of options. Parse starts from the
 * defaults and replaces one property per option and value pair, so a repeated option keeps its
 * last value. The first pair that doesn't fit prints the usage and yields null, which the caller
 * must check before launching anything.
 */
using System.Globalization;

namespace Scrapline.LaunchLoop;

/// <summary>What the launch loop is asked to do, from its command line.</summary>
public sealed record LaunchOptions
{
    public const string Usage = """
        LaunchLoop [--launches N] [--parallel K] [--game PATH] [--displays FIRST-LAST] [--display :N] [--timeout SECONDS]

          --launches N        how many launches (default 100)
          --parallel K        how many run at once (default 4)
          --game PATH         the game's executable or Scrapline.dll (default: the Debug build beside the repository)
          --displays A-B      the X display numbers its virtual screens take (default 250-299); each launch gets a
                              fresh Xvfb there
          --display :N        launch every copy on this display instead of a fresh Xvfb each
          --timeout SECONDS   how long a launch may take to reach its merge stage, and to quit (default 60)

        Each launch gets a fresh data folder, runs until its log says "Prepare -> MergeStage" and then "Scene shown"
        (the window shows it), is asked to quit with SIGTERM and must end with exit code 0. Prints crashes, exit codes and the slowest start; exits 1 unless every
        launch was clean.
        """;

    public int Launches { get; init; } = 100;

    public int Parallel { get; init; } = 4;

    /// <summary>
    /// Null makes the loop look for the Debug build above its own folder.
    /// </summary>
    public string? Game { get; init; }

    public int FirstDisplay { get; init; } = 250;

    public int LastDisplay { get; init; } = 299;

    /// <summary>
    /// When set, no virtual screen is started and the display range goes unused.
    /// </summary>
    public string? Display { get; init; }

    /// <summary>
    /// Applies to each wait separately: merge stage, scene shown and exit can take up to 60 seconds
    /// each, 180 in all.
    /// </summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Reads the command line; null (after a line on <paramref name="error"/>) when it can't be read.</summary>
    public static LaunchOptions? Parse(string[] args, TextWriter error)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Null after the last argument, which fails every guard below, so a trailing option is
            // reported as unreadable.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--launches" when PositiveInt(value) is { } n:
                    options = options with { Launches = n };
                    break;
                case "--parallel" when PositiveInt(value) is { } k:
                    options = options with { Parallel = k };
                    break;
                case "--game" when value != null:
                    options = options with { Game = Path.GetFullPath(value) };
                    break;
                case "--display" when value is [':', ..]:
                    options = options with { Display = value };
                    break;
                case "--timeout" when PositiveInt(value) is { } s:
                    options = options with { Timeout = TimeSpan.FromSeconds(s) };
                    break;
                // Needs exactly two positive numbers in order: "250-299" and "250-250" pass,
                // "299-250", "250" and "1-2-3" fall to the default case.
                case "--displays" when value?.Split('-') is [var a, var b] && PositiveInt(a) is { } first && PositiveInt(b) is { } last && first <= last:
                    options = options with { FirstDisplay = first, LastDisplay = last };
                    break;
                default:
                    // The range is clipped to the array's end, so an option without a value is
                    // quoted alone.
                    error.WriteLine($"launch-loop: can't read '{string.Join(' ', args[i..Math.Min(i + 2, args.Length)])}'");
                    error.WriteLine(Usage);
                    return null;
            }
            // Steps over the value just used; the loop's own increment then moves to the next
            // option.
            i++;
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", "-5" and " 5" give null, as do "0" and a
    /// number too large for an int.
    /// </summary>
    private static int? PositiveInt(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
}
