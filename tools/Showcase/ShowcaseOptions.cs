using System.Globalization;

namespace Scrapline.Showcase;

/// <summary>One part the showcase puts on the board before the run: "Gun 3@26" is a stage-3 gun on cell 26.</summary>
public readonly record struct BoardEntry(ItemType Type, int Stage, int CellIndex);

/// <summary>
/// One frame the showcase saves: at a render scale when one is given, and with <paramref name="Whole"/> drawn whole
/// at scale 1 with nothing kept (the picture to compare the kept one with).
/// </summary>
public readonly record struct ShowcaseShot(string Path, float? Scale, bool Whole = false);

/// <summary>What the showcase was asked to show, read from its command line.</summary>
public sealed record ShowcaseOptions
{
    public const string Usage =
        "Showcase [--level N] [--board \"Gun 3@26,Shield 2@27,MeteorDevice 1@28\"] [--wreck] [--stress N] [--camera2] [--at SECONDS] [--freeze SECONDS] [--finish-freeze SECONDS] [--wreck-freeze SECONDS] [--end-freeze SECONDS] [--quit SECONDS] [--size WxH] [--drag \"11>10,10>26\"] [--sound FILE.wav] [--scale S] [--no-cache] [--measure-run] [--shot FILE[@SCALE|@whole],…]";

    /// <summary>The level whose layout the run plays (the layouts repeat in a cycle).</summary>
    public int Level { get; init; } = 1;

    /// <summary>The board the run starts with; null keeps the board the game set up.</summary>
    public IReadOnlyList<BoardEntry>? Board { get; init; }

    /// <summary>A run meant to be lost: nothing fitted, on the longest layout unless a level is given.</summary>
    public bool Wreck { get; init; }

    /// <summary>How many zombies the group holds; 0 keeps the group from content/zombies.json.</summary>
    public int Stress { get; init; }

    /// <summary>The higher, wider runner camera instead of the chase camera.</summary>
    public bool Camera2 { get; init; }

    /// <summary>Real seconds after the start at which the run begins (the game first reaches its merge stage).</summary>
    public float At { get; init; } = 1.5f;

    /// <summary>Seconds of run after which game time stops, so a frame stays on screen; negative never.</summary>
    public float Freeze { get; init; } = -1f;

    /// <summary>
    /// Seconds of game time after the finish camera takes over at which the whole world stops, the level flow's
    /// real-time steps too (the win moment before its window); negative never.
    /// </summary>
    public float FinishFreeze { get; init; } = -1f;

    /// <summary>Seconds of game time after the car is wrecked at which the whole world stops, as for <see cref="FinishFreeze"/>; negative never.</summary>
    public float WreckFreeze { get; init; } = -1f;

    /// <summary>
    /// Real seconds after the finish or failed window comes up at which game time stops (the reels stand still
    /// wherever they are), so a shot finds the window mid-spin or at rest; negative never.
    /// </summary>
    public float EndFreeze { get; init; } = -1f;

    /// <summary>The window's size in pixels; none opens it at the game's own size.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// A render scale held for the whole run, with the full look otherwise (the quality does not adapt), for fair
    /// comparisons; none lets the quality controller choose as the game does.
    /// </summary>
    public float? Scale { get; init; }

    /// <summary>Every frame drawn whole, without the still picture of what does not move, to compare with.</summary>
    public bool NoCache { get; init; }

    /// <summary>
    /// PNGs of the window saved once game time has stood still for a second (with --freeze or --end-freeze), one after
    /// the other, each at its own render scale with the full look when one is given, as the game chose it otherwise
    /// ("run.png@1,half.png@0.5": the same frozen moment at two scales; "@whole" draws it whole at scale 1 with nothing
    /// kept), with the health bar's place in window pixels
    /// written to the console at each; the window then closes.
    /// </summary>
    public IReadOnlyList<ShowcaseShot>? Shots { get; init; }

    /// <summary>The frame summary covers the run alone: counted from its start, the window closed when the end window shows.</summary>
    public bool MeasureRun { get; init; }

    /// <summary>Real seconds after which the window closes (its frame summary goes to the log); negative never.</summary>
    public float Quit { get; init; } = -1f;

    /// <summary>Drags made through the game's drag source before the run starts, one after another.</summary>
    public IReadOnlyList<DragEntry> Drags { get; init; } = Array.Empty<DragEntry>();

    /// <summary>
    /// Where to write the window's sound as a WAV file: the sound and music switches are turned on and the mix goes to
    /// the null output, recorded; none leaves the sound as the game has it (off, on the sound card).
    /// </summary>
    public string? Sound { get; init; }

    /// <summary>Reads the options; throws <see cref="ArgumentException"/> naming the bad one.</summary>
    public static ShowcaseOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ShowcaseOptions();
        var levelGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            switch (name)
            {
                case "--level":
                    options = options with { Level = Whole(args, ref i, name, 1, 1000) };
                    levelGiven = true;
                    break;
                case "--board":
                    options = options with { Board = ParseBoard(Value(args, ref i, name)) };
                    break;
                case "--wreck":
                    options = options with { Wreck = true };
                    break;
                case "--stress":
                    options = options with { Stress = Whole(args, ref i, name, 1, 2000) };
                    break;
                case "--camera2":
                    options = options with { Camera2 = true };
                    break;
                case "--at":
                    options = options with { At = Seconds(args, ref i, name) };
                    break;
                case "--freeze":
                    options = options with { Freeze = Seconds(args, ref i, name) };
                    break;
                case "--finish-freeze":
                    options = options with { FinishFreeze = Seconds(args, ref i, name) };
                    break;
                case "--wreck-freeze":
                    options = options with { WreckFreeze = Seconds(args, ref i, name) };
                    break;
                case "--end-freeze":
                    options = options with { EndFreeze = Seconds(args, ref i, name) };
                    break;
                case "--size":
                    options = options with { Size = WindowSize(Value(args, ref i, name)) };
                    break;
                case "--quit":
                    options = options with { Quit = Seconds(args, ref i, name) };
                    break;
                case "--scale":
                    options = options with { Scale = Share(args, ref i, name) };
                    break;
                case "--no-cache":
                    options = options with { NoCache = true };
                    break;
                case "--shot":
                    options = options with { Shots = ParseShots(Value(args, ref i, name)) };
                    break;
                case "--measure-run":
                    options = options with { MeasureRun = true };
                    break;
                case "--drag":
                    options = options with { Drags = ParseDrags(Value(args, ref i, name)) };
                    break;
                case "--sound":
                    var file = Value(args, ref i, name);
                    if (string.IsNullOrWhiteSpace(file)) throw new ArgumentException("--sound needs the path of the WAV file to write.");
                    options = options with { Sound = file };
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{name}'. Usage: {Usage}");
            }
        }
        if (options.Wreck)
        {
            if (options.Board is { Count: > 0 }) throw new ArgumentException("--wreck runs with nothing fitted; leave out --board.");
            options = options with { Board = Array.Empty<BoardEntry>(), Level = levelGiven ? options.Level : LongestLevel() };
        }
        return options;
    }

    /// <summary>The first level that plays the layout with the furthest finish line.</summary>
    public static int LongestLevel()
    {
        var layouts = Scrapline.Scene.Content.LevelContent.Load();
        var longest = 0;
        for (var i = 1; i < layouts.Count; i++)
            if (layouts[i].Finish > layouts[longest].Finish) longest = i;
        return longest + 1;
    }

    /// <summary>"Gun 3@26,Shield 2@27": comma-separated entries of type, stage and cell index; an empty text is an empty board.</summary>
    public static IReadOnlyList<BoardEntry> ParseBoard(string text)
    {
        var entries = new List<BoardEntry>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = raw.Split('@');
            var typeAndStage = at[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (at.Length != 2 || typeAndStage.Length != 2
                || !Enum.TryParse<ItemType>(typeAndStage[0], ignoreCase: false, out var type) || !Enum.IsDefined(type) || type == ItemType.Default
                || !int.TryParse(typeAndStage[1], NumberStyles.None, CultureInfo.InvariantCulture, out var stage) || stage < 1
                || !int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out var cell) || cell >= Scene.BoardLayout.CellCount)
                throw new ArgumentException($"Board entry '{raw}' is not \"Type stage@cell\" (a type of Gun, Shield, Wheel or MeteorDevice, a stage from 1, a cell from 0 to {Scene.BoardLayout.CellCount - 1}).");
            if (entries.Exists(e => e.CellIndex == cell)) throw new ArgumentException($"Board entry '{raw}': cell {cell} is given twice.");
            entries.Add(new BoardEntry(type, stage, cell));
        }
        return entries;
    }

    /// <summary>"11>10,10>26": comma-separated drags from one cell index to another.</summary>
    public static IReadOnlyList<DragEntry> ParseDrags(string text)
    {
        var drags = new List<DragEntry>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var cells = raw.Split('>');
            if (cells.Length != 2
                || !int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out var from) || from >= Scene.BoardLayout.CellCount
                || !int.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out var to) || to >= Scene.BoardLayout.CellCount)
                throw new ArgumentException($"Drag '{raw}' is not \"from>to\" (two cells from 0 to {Scene.BoardLayout.CellCount - 1}).");
            drags.Add(new DragEntry(from, to));
        }
        return drags;
    }

    private static (int, int) WindowSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 200 and <= 8000
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 200 and <= 8000)
            return (w, h);
        throw new ArgumentException($"--size takes WIDTHxHEIGHT in pixels from 200 to 8000, not '{text}'.");
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{name} needs a value.");
        return args[++i];
    }

    private static int Whole(IReadOnlyList<string> args, ref int i, string name, int min, int max)
    {
        var text = Value(args, ref i, name);
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new ArgumentException($"{name} takes a whole number from {min} to {max}, not '{text}'.");
        return v;
    }

    /// <summary>"a.png@1,b.png@0.5,c.png@whole": files to save, each with the render scale to save it at, or none.</summary>
    public static IReadOnlyList<ShowcaseShot> ParseShots(string text)
    {
        var shots = new List<ShowcaseShot>();
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = entry.LastIndexOf('@');
            if (at < 0)
            {
                shots.Add(new ShowcaseShot(entry, null));
                continue;
            }
            var path = entry[..at];
            var how = entry[(at + 1)..];
            if (path.Length > 0 && how == "whole")
            {
                shots.Add(new ShowcaseShot(path, 1f, Whole: true));
                continue;
            }
            if (path.Length == 0 || !float.TryParse(how, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale)
                || !(scale >= Engine.Rendering.RaylibRenderer.SmallestRenderScale) || scale > 1f)
                throw new ArgumentException($"--shot entry '{entry}' is not FILE, FILE@SCALE (a scale from {Engine.Rendering.RaylibRenderer.SmallestRenderScale} to 1) or FILE@whole.");
            shots.Add(new ShowcaseShot(path, scale));
        }
        if (shots.Count == 0) throw new ArgumentException("--shot needs a file to save.");
        return shots;
    }

    private static float Share(IReadOnlyList<string> args, ref int i, string name)
    {
        var text = Value(args, ref i, name);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= Engine.Rendering.RaylibRenderer.SmallestRenderScale) || v > 1f)
            throw new ArgumentException($"{name} takes a share of the window from {Engine.Rendering.RaylibRenderer.SmallestRenderScale} to 1, not '{text}'.");
        return v;
    }

    private static float Seconds(IReadOnlyList<string> args, ref int i, string name)
    {
        var text = Value(args, ref i, name);
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= 0f) || float.IsInfinity(v))
            throw new ArgumentException($"{name} takes seconds of 0 or more, not '{text}'.");
        return v;
    }
}
