/*
 * Steps a crowd of 400 until it is warm, then measures the allocations of 600 further frames.
 */
using Scrapline.Engine.Hosting;
using Scrapline.TestSupport.Crowds;
using Xunit;

namespace Scrapline.Engine.Tests.Animation;

/// <summary>The runner stage walks hundreds of animated agents every frame; once warmed up that must not allocate.</summary>
public class CrowdAllocationTests
{
    [Fact]
    public void Four_hundred_wandering_agents_with_animators_allocate_nothing_per_frame()
    {
        var host = new HeadlessHost(seed: null);
        var crowd = new WalkerCrowd(host, 400);
        host.Step(300);
        var walked = 0f;
        var mostWalking = 0;

        var allocated = Allocations.Measure(() =>
        {
            // Both figures are set anew inside the measured action, so they describe its latest
            // run if it is run more than once.
            walked = crowd.DistanceWalked;
            mostWalking = 0;
            for (var i = 0; i < 600; i++)
            {
                host.Step();
                mostWalking = Math.Max(mostWalking, crowd.Walking);
            }
        });

        // Zero allocations would prove little if the agents stood still, so the crowd must have
        // covered ground during the measured frames.
        Assert.True(crowd.DistanceWalked - walked > 2000 && mostWalking > 100, $"too little walking to prove anything: {crowd.DistanceWalked - walked} units, at most {mostWalking} walking");
        Assert.Equal(0, allocated);
    }
}
