using System.Globalization;

namespace Scrapline.Autoplay;

/// <summary>What the bot was asked to play, read from its command line.</summary>
public sealed record AutoplayOptions
{
    public const string Usage =
        "Autoplay [--levels N] [--strategy best|no-steer|no-fit|idle] [--data DIR] [--seed S] [--frame-time SECONDS] [--size WxH] [--sweep] [--state-hash] [--models] [--sound] [--verbose] [--quiet]";

    /// <summary>Level attempts to play, won or lost.</summary>
    public int Levels { get; init; } = 3;

    /// <summary>The data folder; null plays in a fresh temporary folder that is deleted at the end.</summary>
    public string? Data { get; init; }

    /// <summary>Seed of the game's random generator.</summary>
    public int Seed { get; init; } = 1234;

    /// <summary>Real seconds per stepped frame.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>The screen the game is played on, in pixels; none plays at the game's reference size.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// In the run, sweep the car from one edge of its steering band to the other and back, holding at each edge,
    /// instead of steering toward the emptiest lane.
    /// </summary>
    public bool Sweep { get; init; }

    /// <summary>Print the game state's fingerprint every <see cref="AutoplayDriver.HashInterval"/> frames.</summary>
    public bool StateHash { get; init; }

    /// <summary>Build the models and effects too, as the window shows them (slower; the play is the same).</summary>
    public bool Models { get; init; }

    /// <summary>
    /// Turn the sound and music switches on, as the player's toggles do, and give the world a mixer that the bot
    /// pulls one frame's worth from after every frame, as a sound card would: the per-frame figures then include
    /// the whole sound path.
    /// </summary>
    public bool Sound { get; init; }

    /// <summary>Print each move the bot makes.</summary>
    public bool Verbose { get; init; }

    /// <summary>How the bot plays.</summary>
    public AutoplayStrategy Strategy { get; init; } = AutoplayStrategy.Best;

    /// <summary>Leave the game's log out of the output (it still goes to the data folder's log file).</summary>
    public bool Quiet { get; init; }

    /// <summary>Reads the options; throws <see cref="ArgumentException"/> naming the bad one.</summary>
    public static AutoplayOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new AutoplayOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            options = name switch
            {
                "--levels" => options with { Levels = Whole(Value(args, ref i, name), name, 1, 100_000) },
                "--data" => options with { Data = Value(args, ref i, name) },
                "--seed" => options with { Seed = Whole(Value(args, ref i, name), name, int.MinValue, int.MaxValue) },
                "--frame-time" => options with { FrameTime = Seconds(Value(args, ref i, name), name) },
                "--size" => options with { Size = WindowSize(Value(args, ref i, name), name) },
                "--sweep" => options with { Sweep = true },
                "--state-hash" => options with { StateHash = true },
                "--models" => options with { Models = true },
                "--sound" => options with { Sound = true },
                "--verbose" => options with { Verbose = true },
                "--strategy" => options with { Strategy = AutoplayStrategy.Named(Value(args, ref i, name)) },
                "--quiet" => options with { Quiet = true },
                _ => throw new ArgumentException($"Unknown option '{name}'. Usage: {Usage}"),
            };
        }
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a value. Usage: {Usage}");
        return args[++i];
    }

    private static int Whole(string text, string name, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new ArgumentException($"{name} takes a whole number from {min} to {max}, not '{text}'.");
        return value;
    }

    private static (int, int) WindowSize(string text, string name)
    {
        var parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width < 100 || height < 100 || width > 8000 || height > 8000)
            throw new ArgumentException($"{name} takes a size as WIDTHxHEIGHT in pixels, from 100 to 8000 each, not '{text}'.");
        return (width, height);
    }

    private static float Seconds(string text, string name)
    {
        // A frame longer than a tenth of a second steps the cart and the zombies past each other.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value > 0f) || value > 0.1f)
            throw new ArgumentException($"{name} takes seconds above 0 and at most 0.1, not '{text}'.");
        return value;
    }
}
