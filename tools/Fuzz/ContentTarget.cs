using Core;
using Scrapline.Engine.Analytics;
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

    /// <summary>The file that names the analytics collector, fuzzed by a target of its own ("analytics-content").</summary>
    public const string AnalyticsFile = "analytics.json";

    // Secrets the analytics seeds carry in their addresses: a content error must never repeat them.
    private static readonly string[] Secrets = ["hunter2", "s3cr3tk3y"];

    private static readonly Templates ShippedTemplates = ItemTemplateFactory.LoadTemplates(static (_, _) => { });

    private readonly FuzzFolder _root = new("scrapline-fuzz-content-");
    private readonly FuzzFolder _data = new("scrapline-fuzz-content-data-");
    private readonly Dictionary<string, byte[]> _shipped = new(StringComparer.Ordinal);

    public ContentTarget()
        : this("content", Files, [])
    {
    }

    private ContentTarget(string name, string[] files, IEnumerable<string> extraSeeds)
    {
        Name = name;
        Directory.CreateDirectory(_root.File("content"));
        // Every shipped file, so a start reads the same content as the game's; the fuzzed ones are kept to put back.
        foreach (var shipped in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content")))
            File.Copy(shipped, ContentPath(Path.GetFileName(shipped)));
        foreach (var file in files) _shipped[file] = File.ReadAllBytes(ContentPath(file));
        Seeds = files.Select(f => new FuzzInput(f, _shipped[f]))
            .Concat(extraSeeds.Select(text => new FuzzInput(files[0], System.Text.Encoding.UTF8.GetBytes(text))))
            .ToList();
    }

    /// <summary>
    /// content/analytics.json alone, from the shipped file and addresses good and bad (with credentials among them).
    /// Besides the content checks: an address taken is http or https with a host and no user name, and a refusal
    /// never repeats a secret the address held. A start runs only on a file that names no collector or is refused,
    /// so the fuzzer never sends anything anywhere.
    /// </summary>
    public static ContentTarget Analytics() => new("analytics-content", [AnalyticsFile],
    [
        """{ "collector": "http://127.0.0.1:4318/v1/logs" }""",
        """{ "collector": "https://collect.example.org:8443/v1/logs?tenant=blue" }""",
        """{ "collector": "https://game:hunter2@collect.example.org/v1/logs" }""",
        """{ "collector": "http://127.0.0.1:4318/v1/logs?api_key=s3cr3tk3y" }""",
        "{\n  // where events go\n  \"collector\": null,\n}",
    ]);

    public string Name { get; }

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
                var sends = Load(input.Name);
                kinds.Add("taken " + input.Name + (sends ? " naming a collector" : ""));
                // A start on a file that names a collector would post events to wherever the input says.
                if (sends) launch = false;
            }
            catch (ContentException e)
            {
                FuzzCheckFailed.Unless(e.File == file, $"a fault in {file} was blamed on {e.File}: {e.Message}");
                FuzzCheckFailed.Unless(e.Message.StartsWith(file, StringComparison.Ordinal), $"the content error does not start with the file: {e.Message}");
                var text = System.Text.Encoding.UTF8.GetString(input.Bytes);
                foreach (var secret in Secrets)
                    FuzzCheckFailed.Unless(!e.Message.Contains(secret, StringComparison.Ordinal) || !HoldsAsSecret(text, secret),
                        $"the content error repeats a secret of the address: {e.Message}");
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

    // Loads the file with its own loader; true when it names a collector to send to.
    private static bool Load(string name)
    {
        switch (name)
        {
            case "items.json": ItemContent.Load(); break;
            case "rewards.json": RewardContent.Load(ShippedTemplates); break;
            case "levels.json": LevelContent.Load(); break;
            case "car.json": CarContent.Load(); break;
            case "zombies.json": ZombieContent.Load(); break;
            case "roulette.json": RouletteContent.Load(); break;
            case AnalyticsFile:
                var collector = AnalyticsContent.Load().Collector;
                if (collector == null) return false;
                FuzzCheckFailed.Unless(collector.Scheme is "http" or "https" && collector.Host.Length > 0, $"an address without an http or https host was taken: {CollectorAddress.Describe(collector)}");
                FuzzCheckFailed.Unless(collector.UserInfo.Length == 0, $"an address with a user name or password was taken: {CollectorAddress.Describe(collector)}");
                return true;
        }
        return false;
    }

    // Whether the secret stands once in the text, where a secret does: a password right before the '@', or a value
    // in the query after its "=".
    private static bool HoldsAsSecret(string text, string secret)
    {
        var at = text.IndexOf(secret, StringComparison.Ordinal);
        if (at < 0 || text.IndexOf(secret, at + 1, StringComparison.Ordinal) >= 0) return false;
        var end = at + secret.Length;
        var beforeAt = end < text.Length && text[end] == '@';
        var query = text.IndexOf('?');
        var inQuery = at > 0 && text[at - 1] == '=' && query >= 0 && query < at;
        return beforeAt || inQuery;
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
