using Scrapline.Engine.Hosting;
using Xunit;

namespace Scrapline.Engine.Tests.Timing;

public class FrameStatsTests
{
    [Fact]
    public void The_summary_covers_only_the_latest_frames_with_their_rate_percentile_and_slowest()
    {
        var stats = new FrameStats(capacity: 20);
        for (var i = 0; i < 100; i++) stats.Record(0.5f); // the slow start falls out of the window
        for (var i = 0; i < 19; i++) stats.Record(0.02f);
        stats.Record(0.04f);

        Assert.Equal("Frames: 120; last 20: 47.6 fps, 95% within 20.0 ms, slowest 40.0 ms", stats.Summary());
    }

    [Fact]
    public void Before_the_first_frame_the_summary_says_so()
    {
        Assert.Equal("Frames: 0", new FrameStats().Summary());
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameStats(0));
    }
}
