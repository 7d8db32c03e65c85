using System.Diagnostics;
using Scrapline.Engine.Hosting;
using Xunit;

namespace Scrapline.Game.Tests;

internal static class HostStepping
{
    /// <summary>Steps frames until <paramref name="done"/> holds; fails after 10 s of wall time rather than hang.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"gave up waiting for {what}");
            Thread.Sleep(1);
            host.Step();
        }
    }
}
