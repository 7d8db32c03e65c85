/*
 * Registers one report case whose setup populates a headless host with 400 walkers and whose step
 * advances that host.
 */
using Scrapline.Engine.Hosting;
using Scrapline.TestSupport.Crowds;

namespace Scrapline.Bench;

/// <summary>Frame workloads of agents and animators, for <see cref="FrameReport"/>.</summary>
internal static class WalkerFrameCases
{
    public static void Register() =>
        FrameReport.Add("engine frame, 400 wandering agents with animators", () =>
        {
            // Setup runs before the warm-up, so the cost of building stays out of the figures.
            var host = new HeadlessHost(seed: null);
            _ = new WalkerCrowd(host, 400);
            return () => host.Step();
        });
}
