using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

namespace Scrapline.Fuzz;

/// <summary>What one target's run found.</summary>
public sealed class FuzzReport
{
    public required string Target { get; init; }
    public long Inputs { get; set; }
    public long Starts { get; set; }
    public long Crashes { get; set; }
    public long FailedChecks { get; set; }
    public long Hangs { get; set; }
    public HashSet<string> Kinds { get; } = new(StringComparer.Ordinal);
    public int CorpusAdded { get; set; }
    public TimeSpan Time { get; set; }
    public List<string> Faults { get; } = new();

    public bool Clean => Crashes == 0 && FailedChecks == 0 && Hangs == 0;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Target,-8} inputs {Inputs,9}  starts {Starts,6}  crashes {Crashes}  failed checks {FailedChecks}  hangs {Hangs}  log-line kinds {Kinds.Count,4}  corpus +{CorpusAdded,-3}  time {Time.TotalSeconds,7:F1} s  ({Inputs / Math.Max(Time.TotalSeconds, 0.001),7:F0}/s)");
}

/// <summary>
/// Runs a target over generated inputs on a worker thread, one at a time, while this thread watches the clock: an
/// input that takes longer than the hang limit is reported as a hang, with the input written down, and the run stops
/// there (a stuck thread can't be taken back). An escaped exception is a crash, a wrong handling a failed check; both
/// are written down and the run goes on.
/// </summary>
public sealed class FuzzRunner
{
    /// <summary>Inputs larger than this are never put in the corpus, which the tests replay.</summary>
    public const int MaxCorpusBytes = 4096;

    public required IFuzzTarget Target { get; init; }

    /// <summary>The folder of the target's corpus (…/corpus/&lt;target&gt;); null writes none.</summary>
    public string? CorpusFolder { get; init; }

    /// <summary>Where crashing and hanging inputs are written.</summary>
    public required string FaultFolder { get; init; }

    public int MaxCorpusFiles { get; init; } = 80;

    /// <summary>Every how many inputs one also starts the whole game (0: never).</summary>
    public int StartEvery { get; init; }

    public TimeSpan HangLimit { get; init; } = TimeSpan.FromSeconds(10);

    public TextWriter Output { get; init; } = Console.Out;

    public FuzzReport Run(IEnumerable<FuzzInput> inputs)
    {
        var report = new FuzzReport { Target = Target.Name };
        var known = new HashSet<string>(StringComparer.Ordinal);
        var corpusFiles = 0;
        if (CorpusFolder != null && Directory.Exists(CorpusFolder))
        {
            // What the corpus already covers is not new: replayed first, it sets the known kinds.
            foreach (var input in FuzzCorpus.Read(CorpusFolder, Target))
            {
                corpusFiles++;
                try
                {
                    known.UnionWith(Target.Run(input, launch: false));
                }
                catch (Exception e)
                {
                    known.Add("exception " + e.GetType().Name);
                }
            }
        }

        var startsBefore = Target.Starts;
        var clock = Stopwatch.StartNew();
        FuzzInput? current = null;
        var startedAt = 0L;
        var finished = false;
        var gate = new object();
        var worker = new Thread(() =>
        {
            long n = 0;
            foreach (var input in inputs)
            {
                var launch = StartEvery > 0 && n % StartEvery == StartEvery - 1;
                lock (gate)
                {
                    current = input;
                    startedAt = Stopwatch.GetTimestamp();
                }
                IReadOnlyList<string> kinds;
                try
                {
                    kinds = Target.Run(input, launch);
                }
                catch (FuzzCheckFailed e)
                {
                    report.FailedChecks++;
                    kinds = ["failed check " + LogKinds.Of(new Engine.Logging.LogEntry(Engine.Logging.LogLevel.Error, e.Message), "")];
                    Fault(report, "failed check", input, e.Message);
                }
                catch (Exception e)
                {
                    report.Crashes++;
                    kinds = ["exception " + e.GetType().Name];
                    Fault(report, "crash", input, e.ToString());
                }
                n++;
                report.Starts = Target.Starts - startsBefore;
                var isNew = false;
                foreach (var kind in kinds)
                {
                    report.Kinds.Add(kind);
                    isNew |= known.Add(kind);
                }
                if (isNew && CorpusFolder != null && input.Bytes.Length <= MaxCorpusBytes && corpusFiles < MaxCorpusFiles)
                {
                    FuzzCorpus.Write(CorpusFolder, input, byFile: Target is ContentTarget);
                    corpusFiles++;
                    report.CorpusAdded++;
                }
                lock (gate)
                {
                    current = null;
                    report.Inputs = n;
                }
                if (n % 50_000 == 0) Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Target.Name}: {n} inputs, {clock.Elapsed.TotalSeconds:F0} s"));
            }
            lock (gate) finished = true;
        })
        {
            IsBackground = true,
            Name = "fuzz " + Target.Name,
        };
        worker.Start();

        while (!worker.Join(200))
        {
            FuzzInput? stuck = null;
            lock (gate)
            {
                if (!finished && current != null && Stopwatch.GetElapsedTime(startedAt) > HangLimit) stuck = current;
            }
            if (stuck == null) continue;
            report.Hangs++;
            Fault(report, "hang", stuck, $"the input ran for more than {HangLimit.TotalSeconds:F0} s; the run stops here");
            break;
        }
        report.Time = clock.Elapsed;
        return report;
    }

    private void Fault(FuzzReport report, string what, FuzzInput input, string message)
    {
        Directory.CreateDirectory(FaultFolder);
        var path = Path.Combine(FaultFolder, $"{what.Replace(' ', '-')}-{Target.Name}-{FuzzCorpus.Hash(input.Bytes)}-{input.Name}");
        File.WriteAllBytes(path, input.Bytes);
        lock (report.Faults)
        {
            if (report.Faults.Count < 20) report.Faults.Add($"{what}: {message} (input: {path})");
        }
    }
}

/// <summary>The corpus of interesting inputs: one file each, under the target's folder (content: under the file's name).</summary>
public static class FuzzCorpus
{
    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..12];

    /// <summary>Writes <paramref name="input"/>; <paramref name="byFile"/> puts it under a folder named for its file.</summary>
    public static void Write(string folder, FuzzInput input, bool byFile)
    {
        var dir = byFile ? Path.Combine(folder, input.Name) : folder;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, Hash(input.Bytes) + ".bin"), input.Bytes);
    }

    /// <summary>The corpus of <paramref name="target"/> in <paramref name="folder"/>, in a fixed order.</summary>
    public static IEnumerable<FuzzInput> Read(string folder, IFuzzTarget target)
    {
        var name = target.Seeds[0].Name;
        foreach (var file in Directory.GetFiles(folder, "*.bin", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var parent = Path.GetDirectoryName(file)!;
            var fileName = Path.GetFullPath(parent) == Path.GetFullPath(folder) ? name : Path.GetFileName(parent);
            yield return new FuzzInput(fileName, File.ReadAllBytes(file));
        }
    }
}
