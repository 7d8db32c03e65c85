using Scrapline.Engine.Hosting;
using Xunit;

namespace Scrapline.Game.Tests;

internal static class HostStepping
{
    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> of them (ten seconds of
    /// game time at 60 frames a second). The headless host finishes background reads at the next step, so a wait is
    /// counted in frames, never in wall time.
    /// </summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> done, string what, int maxFrames = 600)
    {
        for (var frame = 0; !done(); frame++)
        {
            Assert.True(frame < maxFrames, $"{what} did not happen within {maxFrames} frames");
            host.Step();
        }
    }
}
