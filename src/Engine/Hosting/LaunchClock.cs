using System.Diagnostics;
using System.Globalization;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// How long ago the process started, for the start-up lines in the log ("First frame after 85 ms since process
/// start"). The start is the kernel's record of the process's start, so the runtime's own start-up is counted too;
/// on Linux that record comes in 10 ms steps.
/// </summary>
public static class LaunchClock
{
    /// <summary>Milliseconds from the process's start to <paramref name="utcNow"/>.</summary>
    public static double MillisecondsSinceStart(DateTime utcNow)
    {
        using var self = Process.GetCurrentProcess();
        return (utcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>"<paramref name="what"/> after N ms since process start", N taken at <paramref name="utcNow"/>.</summary>
    public static string Line(string what, DateTime utcNow) =>
        string.Create(CultureInfo.InvariantCulture, $"{what} after {MillisecondsSinceStart(utcNow):F0} ms since process start");
}
