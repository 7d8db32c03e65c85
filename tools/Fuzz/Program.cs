/*
 * Runs the chosen fuzz targets one after another and turns their reports into an exit code. Option
 * pairs overwrite the defaults in one dictionary, and the numbers are read from it before any
 * target is made. Each target then supplies the seeds for its own input stream, which a fresh
 * runner works through. The process ends with 0 when every report was clean, 1 when one was not,
 * and 64 when the options can't be read.
 */
using System.Globalization;
using Scrapline.Fuzz;

// dotnet run -c Release --project tools/Fuzz -- --target save|items|prefs|content|pending|eventlog|analytics-content|all --inputs N --seed S
//   [--start-every K] [--corpus DIR|none] [--hang-seconds S]
var options = new Dictionary<string, string>(StringComparer.Ordinal)
{
    ["--target"] = "all",
    ["--inputs"] = "10000",
    ["--seed"] = "1",
    ["--start-every"] = "500",
    ["--hang-seconds"] = "10",
};
// Stops before an option without a value: with three arguments only the first pair is read, and
// the parity check below rejects the rest.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    // "--corpus" has no default entry, so that its absence can be told from a given folder later
    // on.
    if (!options.ContainsKey(args[i]) && args[i] != "--corpus")
    {
        Console.Error.WriteLine($"unknown option {args[i]}");
        return 64;
    }
    options[args[i]] = args[i + 1];
}
if (args.Length % 2 != 0)
{
    Console.Error.WriteLine("options come in pairs: --target save --inputs 100000 --seed 7");
    return 64;
}

var names = options["--target"] == "all" ? new[] { "save", "items", "prefs", "content", "pending", "eventlog", "analytics-content" } : new[] { options["--target"] };
var count = long.Parse(options["--inputs"], CultureInfo.InvariantCulture);
var seed = ulong.Parse(options["--seed"], CultureInfo.InvariantCulture);
var startEvery = int.Parse(options["--start-every"], CultureInfo.InvariantCulture);
var hang = TimeSpan.FromSeconds(double.Parse(options["--hang-seconds"], CultureInfo.InvariantCulture));
// "--corpus none" keeps nothing: the extra shards of a long run leave the committed corpus to the first.
var corpusRoot = options.TryGetValue("--corpus", out var given) ? (given == "none" ? null : given) : DefaultCorpus();
var faults = Path.Combine(Path.GetTempPath(), "scrapline-fuzz-faults");

var clean = true;
foreach (var name in names)
{
    using IFuzzTarget target = name switch
    {
        "save" => new SaveTarget(),
        "items" => new ItemsTarget(),
        "prefs" => new PrefsTarget(),
        "content" => new ContentTarget(),
        "pending" => new PendingTarget(),
        "eventlog" => new EventLogTarget(),
        "analytics-content" => ContentTarget.Analytics(),
        _ => throw new ArgumentException($"no target is called {name}: save, items, prefs, content, pending, eventlog, analytics-content or all"),
    };
    // Each target gets a corpus subfolder of its own name, while the fault folder is shared.
    var runner = new FuzzRunner
    {
        Target = target,
        CorpusFolder = corpusRoot == null ? null : Path.Combine(corpusRoot, name),
        FaultFolder = faults,
        StartEvery = startEvery,
        HangLimit = hang,
    };
    Console.WriteLine($"{name}: {count} inputs from seed {seed}, a whole start every {startEvery}");
    var report = runner.Run(FuzzInputs.Stream(FuzzInputs.For(target.Seeds), seed, count));
    Console.WriteLine(report);
    foreach (var fault in report.Faults) Console.WriteLine("  " + fault);
    if (report.Hangs > 0)
    {
        // The stuck input's thread can't be taken back: stop the process here.
        Console.Out.Flush();
        // Leaves at once, without disposing the target or running those after it: a hang in "save"
        // means "items" never starts.
        Environment.Exit(1);
    }
    clean &= report.Clean;
}
return clean ? 0 : 1;

// The corpus the tests replay, when run from inside the repository.
static string? DefaultCorpus()
{
    // Climbs from the current directory to the nearest folder holding the solution; past the root,
    // Parent is null and no corpus is used.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Scrapline.sln"))) return Path.Combine(dir.FullName, "tests", "Fuzz", "corpus");
    return null;
}
