using BenchmarkDotNet.Running;

namespace Scrapline.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Scrapline.Bench -- --filter '*'</c>,
/// or <c>-- frames [words]</c> for the quick frame-allocation report (of the cases whose name holds the words).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            FrameReport.Run(args.Length > 1 ? string.Join(' ', args[1..]) : null);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
