using Scrapline.TestSupport;
using Scrapline.TestSupport.Crowds;
using Xunit;

namespace Scrapline.Engine.Tests.Physics;

/// <summary>The runner's busiest frames (a big crowd, its triggers, a stream of bullets) allocate nothing once warmed up.</summary>
public class RunnerAllocationTests : ProcessStateTest
{
    [Fact]
    public void Frames_of_400_moving_colliders_12_triggers_and_200_live_bullets_allocate_nothing()
    {
        var crowd = new RunnerCrowd(400, bulletsPerSecond: 600);
        for (var i = 0; i < 120; i++) crowd.Step();
        var hits = crowd.Hits.Count;
        var live = 0;

        // Measured once: the rider starts over at the band's end, so a second window would ride another stretch of the crowd.
        var allocated = Allocations.MeasureOnce(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                crowd.Step();
                live = Math.Min(live == 0 ? int.MaxValue : live, crowd.Bullets!.AliveCount);
            }
        });

        Assert.True(live >= 150, $"only {live} bullets alive at the thinnest frame");
        Assert.True(crowd.Hits.Count - hits > 500, $"only {crowd.Hits.Count - hits} hits");
        Assert.True(crowd.World.Physics.ContactCount > 50, $"only {crowd.World.Physics.ContactCount} open contacts");
        Assert.Equal(0, allocated);
    }
}
