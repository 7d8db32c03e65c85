using Scrapline.Engine.Analytics;
using Xunit;

namespace Scrapline.Engine.Tests.Analytics;

public sealed class MemoryAnalyticsClientTests
{
    // Guards against the in-memory client holding every event of a long session: a level start and finish each level
    // added new strings to it for as long as the game ran.
    [Theory]
    [InlineData(3)]
    [InlineData(MemoryAnalyticsClient.Capacity)]
    [InlineData(MemoryAnalyticsClient.Capacity * 4 + 7)]
    public void It_keeps_the_latest_events_in_order_and_never_more_than_its_capacity(int sent)
    {
        var client = new MemoryAnalyticsClient();
        for (var i = 0; i < sent; i++) client.LogEvent($"hc_level_{i}_start");

        var kept = Math.Min(sent, MemoryAnalyticsClient.Capacity);
        Assert.Equal(kept, client.Events.Count);
        Assert.Equal($"hc_level_{sent - kept}_start", client.Events[0]);
        Assert.Equal($"hc_level_{sent - 1}_start", client.Events[^1]);
    }
}
