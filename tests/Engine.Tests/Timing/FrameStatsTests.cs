/*
 * Checks the text that `FrameStats` builds from recorded frame times, given in seconds and printed
 * in milliseconds. A bounded window holds the latest frames for the rate, percentiles and means,
 * while the frame total runs on beyond it. Work, draw and empty-frame times are optional and add
 * their parts to the line only when they were recorded. The expected strings are exact, so a
 * change in wording, rounding or percentile rank shows up here.
 */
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

        // The window holds 19 × 20 ms + 40 ms = 420 ms, and 20 / 0.42 s = 47.6 fps. The 19th of 20
        // sorted times is the 95% mark; 99% of 20 is 19.8, which rounds up to the 20th, the 40 ms
        // frame.
        Assert.Equal("Frames: 120; last 20: 47.6 fps, 95% within 20.0 ms, 99% within 40.0 ms, slowest 40.0 ms", stats.Summary());
    }

    [Fact]
    public void The_rare_slow_frames_show_between_the_95th_percentile_and_the_slowest()
    {
        var stats = new FrameStats(capacity: 200);
        for (var i = 0; i < 190; i++) stats.Record(0.010f);
        for (var i = 0; i < 8; i++) stats.Record(0.020f);
        for (var i = 0; i < 2; i++) stats.Record(0.050f);

        // Sorted, rank 190 is the last 10 ms frame and rank 198 the last 20 ms frame, so the two
        // 50 ms frames show only as the slowest. The rate is 200 / 2.16 s = 92.6 fps.
        Assert.Equal("Frames: 200; last 200: 92.6 fps, 95% within 10.0 ms, 99% within 20.0 ms, slowest 50.0 ms", stats.Summary());
    }

    [Fact]
    public void A_restart_leaves_the_frames_before_it_out_and_keeps_the_empty_frame()
    {
        var stats = new FrameStats(capacity: 100);
        for (var i = 0; i < 60; i++) stats.Record(0.1f, 0.09f, 0.05f);
        stats.RecordEmptyFrame(0.002f);

        // Empties the window but not the total: 60 + 10 frames are counted, yet the figures cover
        // 10. The empty frame recorded earlier still serves for the ratio, 4.0 / 2.0 = 2.00.
        stats.Restart();
        for (var i = 0; i < 10; i++) stats.Record(0.0167f, 0.004f, 0.002f);

        Assert.Equal(
            "Frames: 70; last 10: 59.9 fps, 95% within 16.7 ms, 99% within 16.7 ms, slowest 16.7 ms; work 4.0 ms mean, 95% within 4.0 ms, draw 2.0 ms mean; empty frame 2.0 ms, work 2.00 × empty",
            stats.Summary());
    }

    [Fact]
    public void Before_the_first_frame_the_summary_says_so()
    {
        Assert.Equal("Frames: 0", new FrameStats().Summary());
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameStats(0));
    }

    [Fact]
    public void Work_and_draw_time_are_summed_apart_from_the_wait_and_compared_with_the_empty_frame()
    {
        var stats = new FrameStats(capacity: 20);
        // A slow start that falls out of the window, then 16.7 ms frames of which 5 or 9 ms were work.
        for (var i = 0; i < 30; i++) stats.Record(0.1f, 0.09f, 0.08f);
        for (var i = 0; i < 10; i++) stats.Record(0.0167f, 0.005f, 0.003f);
        for (var i = 0; i < 10; i++) stats.Record(0.0167f, 0.009f, 0.005f);
        // Sorted, the middle of these five is 2 ms. Their mean would be 7.7 ms, so one 30 ms
        // outlier must not decide the figure. They don't count as frames either: the total stays
        // at 30 + 20 = 50.
        foreach (var empty in new[] { 0.004f, 0.0005f, 0.002f, 0.002f, 0.03f }) stats.RecordEmptyFrame(empty);
        Assert.Equal(0.009f, stats.LastWorkSeconds);

        // Mean work is (10 × 5 + 10 × 9) / 20 = 7 ms, and 7 / 2 gives 3.50 × empty. The wait is
        // left out, as the 16.7 ms frame time would give a far higher ratio.
        Assert.Equal(
            "Frames: 50; last 20: 59.9 fps, 95% within 16.7 ms, 99% within 16.7 ms, slowest 16.7 ms; work 7.0 ms mean, 95% within 9.0 ms, draw 4.0 ms mean; empty frame 2.0 ms, work 3.50 × empty",
            stats.Summary());
    }

    [Fact]
    public void Without_an_empty_frame_the_work_is_given_alone_and_without_work_the_line_is_as_before()
    {
        var worked = new FrameStats(capacity: 4);
        for (var i = 0; i < 4; i++) worked.Record(0.02f, 0.01f, 0.004f);
        Assert.Equal("Frames: 4; last 4: 50.0 fps, 95% within 20.0 ms, 99% within 20.0 ms, slowest 20.0 ms; work 10.0 ms mean, 95% within 10.0 ms, draw 4.0 ms mean", worked.Summary());

        var plain = new FrameStats(capacity: 4);
        // The empty frame is stored and can be read below, but with no work to compare it with,
        // the summary leaves it out.
        plain.RecordEmptyFrame(0.002f);
        for (var i = 0; i < 4; i++) plain.Record(0.02f);
        Assert.Equal("Frames: 4; last 4: 50.0 fps, 95% within 20.0 ms, 99% within 20.0 ms, slowest 20.0 ms", plain.Summary());
        Assert.Equal(0.002f, plain.EmptyFrameSeconds);
    }
}
