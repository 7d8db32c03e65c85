using Core;
using Scrapline.Engine.Logging;
using Scrapline.Scene.Content;
using Scrapline.TestSupport;

namespace Scrapline.Fuzz;

/// <summary>
/// The content files: the input replaces one shipped file (its name says which) in a scratch copy of the content
/// folder, and that file's own loader reads it from there. A file its loader takes is, when asked, also started with:
/// the whole game on the scratch content, through the program's own launch.
/// </summary>
/// <remarks>
/// Checked for every input: the loader either returns or fails with a content error that names the file; nothing
/// else escapes. A start either reaches the merge stage without an error line or ends with exit code 2 and exactly one
/// line, "The game can't start: " and the file at fault.
/// </remarks>
public sealed class ContentTarget : IFuzzTarget
{
    public static readonly string[] Files = ["items.json", "rewards.json", "levels.json", "car.json", "zombies.json", "roulette.json"];

    private static readonly Templates ShippedTemplates = ItemTemplateFactory.LoadTemplates(static (_, _) => { });

    private readonly FuzzFolder _root = new("scrapline-fuzz-content-");
    private readonly FuzzFolder _data = new("scrapline-fuzz-content-data-");
    private readonly Dictionary<string, byte[]> _shipped = new(StringComparer.Ordinal);

    public ContentTarget()
    {
        Directory.CreateDirectory(_root.File("content"));
        foreach (var file in Files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", file));
            _shipped[file] = bytes;
            File.WriteAllBytes(ContentPath(file), bytes);
        }
        Seeds = Files.Select(f => new FuzzInput(f, _shipped[f])).ToList();
    }

    public string Name => "content";

    public IReadOnlyList<FuzzInput> Seeds { get; }

    public int Starts { get; private set; }

    public IReadOnlyList<string> Run(FuzzInput input, bool launch)
    {
        if (!_shipped.ContainsKey(input.Name)) throw new ArgumentException($"no content file is called {input.Name}", nameof(input));
        var file = "content/" + input.Name;
        File.WriteAllBytes(ContentPath(input.Name), input.Bytes);
        try
        {
            ProcessState.Reset();
            ContentFiles.OverrideRoot(_root.Path);
            var kinds = new List<string>();
            var taken = true;
            try
            {
                Load(input.Name);
                kinds.Add("taken " + input.Name);
            }
            catch (ContentException e)
            {
                FuzzCheckFailed.Unless(e.File == file, $"a fault in {file} was blamed on {e.File}: {e.Message}");
                FuzzCheckFailed.Unless(e.Message.StartsWith(file, StringComparison.Ordinal), $"the content error does not start with the file: {e.Message}");
                kinds.Add("refused: " + LogKinds.Of(new LogEntry(LogLevel.Error, e.Message), _root.Path));
                taken = false;
            }
            if (launch && taken) kinds.AddRange(Start(file));
            return kinds;
        }
        finally
        {
            File.WriteAllBytes(ContentPath(input.Name), _shipped[input.Name]);
        }
    }

    private static void Load(string name)
    {
        switch (name)
        {
            case "items.json": ItemContent.Load(); break;
            case "rewards.json": RewardContent.Load(ShippedTemplates); break;
            case "levels.json": LevelContent.Load(); break;
            case "car.json": CarContent.Load(); break;
            case "zombies.json": ZombieContent.Load(); break;
            case "roulette.json": RouletteContent.Load(); break;
        }
    }

    private IEnumerable<string> Start(string file)
    {
        Starts++;
        using var start = GameStart.On(_data.Path, () =>
        {
            _data.Clear();
            ContentFiles.OverrideRoot(_root.Path);
        });
        foreach (var line in start.Lines)
            FuzzCheckFailed.Unless(!line.Text.Contains("   at ", StringComparison.Ordinal), $"a start on {file}: an exception reached the log: {line.Text}");
        var errors = start.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        if (start.ExitCode == 0)
        {
            FuzzCheckFailed.Unless(start.StepToMergeStage(), $"a start on {file} did not reach the merge stage within {GameStart.FrameBudget} frames");
            FuzzCheckFailed.Unless(start.Lines.All(l => l.Level == LogLevel.Info), $"a start on {file} went on with a line: " + string.Join(" | ", start.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
            return ["start reached the merge stage"];
        }
        FuzzCheckFailed.Unless(start.ExitCode == Scene.GameLaunch.ContentErrorExitCode, $"a start on {file} ended with exit code {start.ExitCode}");
        FuzzCheckFailed.Unless(errors.Count == 1, $"a start on {file} ended with {errors.Count} error lines, not one");
        FuzzCheckFailed.Unless(errors[0].Text.StartsWith("The game can't start: content/", StringComparison.Ordinal), $"a start on {file} ended with: {errors[0].Text}");
        return ["start refused: " + LogKinds.Of(errors[0], _root.Path)];
    }

    private string ContentPath(string name) => Path.Combine(_root.Path, "content", name);

    public void Dispose()
    {
        _root.Dispose();
        _data.Dispose();
    }
}
