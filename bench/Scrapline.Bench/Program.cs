using BenchmarkDotNet.Running;

namespace Scrapline.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Scrapline.Bench -- --filter '*'</c>,
/// or <c>-- frames [--count N] [words]</c> for the quick frame-allocation report (of the cases whose name holds the
/// words, over N measured frames each, 2,000 unless told: a long run is what a profiler wants).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            var rest = args[1..];
            var count = 2000;
            if (rest.Length > 1 && rest[0] == "--count")
            {
                count = int.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture);
                rest = rest[2..];
            }
            FrameReport.Run(rest.Length > 0 ? string.Join(' ', rest) : null, count);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
