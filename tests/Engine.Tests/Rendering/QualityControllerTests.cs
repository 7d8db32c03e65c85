using Scrapline.Engine.Logging;
using Scrapline.Engine.Rendering;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Rendering;

// The controller writes a log line on every change, so these tests hold the process-wide log.
public sealed class QualityControllerTests : ProcessStateTest
{
    // 13 ms budget, 30 frames decide a step down, 120 a step up.
    private static QualityController Controller() => new(0.013f, downWindow: 30, upWindow: 120);

    // Just over the budget: one step down, never a jump.
    private const float JustOver = 13.2f;

    // Feeds frames of the given milliseconds; returns the 1-based frame numbers (within this call) at which the step changed.
    private static List<int> Feed(QualityController controller, int frames, float milliseconds)
    {
        var changes = new List<int>();
        for (var i = 1; i <= frames; i++)
            if (controller.Observe(milliseconds / 1000f)) changes.Add(i);
        return changes;
    }

    /// <summary>
    /// Takes a separate time for each frame, where the other overload repeats one. Numbering starts
    /// at 1 here too.
    /// </summary>
    private static List<int> Feed(QualityController controller, IEnumerable<float> milliseconds)
    {
        var changes = new List<int>();
        var i = 0;
        foreach (var ms in milliseconds)
        {
            i++;
            if (controller.Observe(ms / 1000f)) changes.Add(i);
        }
        return changes;
    }

    [Fact]
    public void Frames_kept_over_the_budget_step_down_once_the_window_has_seen_them_and_not_before()
    {
        var quality = Controller();

        Assert.Empty(Feed(quality, 29, JustOver));
        Assert.Equal(0, quality.Step);
        Assert.Equal([1], Feed(quality, 1, JustOver));
        Assert.Equal(1, quality.Step);
        // The first thing given up is the size the world is drawn at, not the smoothing.
        Assert.True(quality.Current.SmoothEdges);
        Assert.Equal(0.85f, quality.RenderScale);
        // The frames before the change belong to the old step: the next step down needs a whole window of its own.
        Assert.Equal([30], Feed(quality, 30, JustOver));
        Assert.Equal(2, quality.Step);
    }

    /// <summary>
    /// A plain mean over 30 frames would pass 13 ms in the first three rows: (29 · 10 + 200) / 30 =
    /// 16.3, (25 · 10 + 5 · 30) / 30 = 13.3 and (5 · 9 + 40) / 6 = 14.2. The controller must hold
    /// still all the same. The last row requires work equal to the budget to count as within it.
    /// </summary>
    public static TheoryData<string, float[]> Spikes => new()
    {
        { "one long stall among good frames", Pattern(120, 10f, (60, 200f)) },
        { "a short burst of slow frames", Pattern(120, 10f, (40, 30f), (41, 30f), (42, 30f), (43, 30f), (44, 30f)) },
        { "every sixth frame slow", Every(180, 9f, 6, 40f) },
        { "frames right at the budget", Pattern(120, 13f) },
    };

    [Theory]
    [MemberData(nameof(Spikes))]
    public void Slow_frames_that_are_not_sustained_keep_the_full_look(string what, float[] frames)
    {
        var quality = Controller();

        Assert.True(Feed(quality, frames).Count == 0, what);
        Assert.Equal(0, quality.Step);
        Assert.True(quality.Current.SmoothEdges, what);
    }

    [Fact]
    public void However_long_frames_stay_slow_the_controller_stops_at_its_lowest_step()
    {
        var quality = Controller();
        var steps = new List<int>();

        for (var i = 0; i < 5000; i++)
            if (quality.Observe(0.08f)) steps.Add(quality.Step);

        // Down the scale in one jump (no scale could bring 80 ms under the budget), then the rest one by one.
        Assert.Equal([7, 8, 9, 10], steps);
        Assert.Equal(QualityController.LowestStep, quality.Step);
        Assert.Equal(QualityController.Steps[^1], quality.Current);
    }

    public static TheoryData<string, float, int> Climbs => new()
    {
        // Stepping down from 13.2 ms to 8.2 ms shows the full scale costs 5 ms; a climb must leave 10 % of the 13 ms budget.
        { "no quicker than just after the step down", 8.2f, 1 },
        { "quicker, but the step above would come back at 12 ms", 7f, 1 },
        { "quick enough for the step above to come back at 11.5 ms", 6.5f, 0 },
        { "far quicker", 3f, 0 },
    };

    [Theory]
    [MemberData(nameof(Climbs))]
    public void A_step_up_waits_for_room_for_what_the_step_above_was_seen_to_cost(string what, float later, int expected)
    {
        var quality = Controller();
        Feed(quality, 30, JustOver);
        Feed(quality, 30, 8.2f);
        Assert.Equal(1, quality.Step);

        Feed(quality, 1000, later);

        Assert.True(expected == quality.Step, $"{what}: step {quality.Step}");
    }

    [Fact]
    public void A_step_up_needs_a_whole_up_window_at_the_lower_step()
    {
        var quality = Controller();
        Feed(quality, 30, JustOver);

        Assert.Empty(Feed(quality, 119, 5f));
        Assert.Equal([1], Feed(quality, 1, 5f));
        Assert.Equal(0, quality.Step);
        Assert.True(quality.Current.SmoothEdges);
    }

    [Fact]
    public void A_step_up_that_falls_straight_back_waits_twice_as_long_before_the_next_try()
    {
        var quality = Controller();
        Feed(quality, 30, JustOver);
        Feed(quality, 120, 6f);
        Assert.Equal(0, quality.Step);

        // The room was not really there: back down at once.
        Assert.Equal([30], Feed(quality, 30, JustOver));
        Assert.Equal(1, quality.Step);

        Assert.Empty(Feed(quality, 239, 6f));
        Assert.Equal([1], Feed(quality, 1, 6f));
        Assert.Equal(0, quality.Step);
    }

    [Fact]
    public void Each_change_writes_one_line_naming_the_step_and_quiet_frames_write_none()
    {
        var lines = Log.Capture();
        var quality = Controller();

        Feed(quality, 30, JustOver);
        Feed(quality, 120, 5f);
        Feed(quality, 2000, 9f);
        Feed(quality, 30, 80f);
        Feed(quality, 30, 80f);

        Assert.Equal(
        [
            "Quality: step 1 (render scale 0.85) from step 0, work 13.2 ms over the 13.0 ms budget, next try up after 120 frames",
            "Quality: step 0 (full) from step 1, work 5.0 ms under the 13.0 ms budget",
            // Four in five of the window over the budget: the step down comes with the 24th slow frame.
            "Quality: step 7 (render scale 0.3) from step 0, work 65.8 ms over the 13.0 ms budget, next try up after 120 frames",
            "Quality: step 8 (edge smoothing off, render scale 0.3) from step 7, work 80.0 ms over the 13.0 ms budget, next try up after 120 frames",
        ], lines.ConvertAll(l => l.Text));
    }

    [Fact]
    public void Frames_that_change_nothing_allocate_nothing()
    {
        var quality = Controller();
        quality.FitTo(1920, 1080);
        Feed(quality, 30, JustOver);

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 2000; i++) quality.Observe(i % 7 == 0 ? 0.03f : 0.011f);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(1, quality.Step);
    }

    public static TheoryData<float> NotWork => new() { 0f, -0.02f, float.NaN, float.PositiveInfinity };

    [Theory]
    [MemberData(nameof(NotWork))]
    public void A_frame_without_a_work_time_is_not_counted(float seconds)
    {
        var quality = Controller();
        Feed(quality, 20, 16f);

        // Fifty is more than a whole down window. If these values were counted, infinity would
        // force a step down and zeros would push out the slow frames already seen.
        for (var i = 0; i < 50; i++) Assert.False(quality.Observe(seconds));
        // The twenty slow frames before still count: ten more make the window.
        Assert.Equal([10], Feed(quality, 10, 16f));
    }

    [Fact]
    public void Every_step_gives_up_something_the_one_before_kept()
    {
        var steps = QualityController.Steps;
        Assert.True(steps[0].SmoothEdges);
        Assert.Equal(1f, steps[0].SimplerDistance);
        Assert.Equal(1f, steps[0].RenderScale);
        for (var i = 1; i < steps.Count; i++)
        {
            var (before, after) = (steps[i - 1], steps[i]);
            Assert.True((before.SmoothEdges && !after.SmoothEdges) || after.SimplerDistance > before.SimplerDistance || after.RenderScale < before.RenderScale,
                $"{after.Name} gives up nothing over {before.Name}");
            Assert.False(!before.SmoothEdges && after.SmoothEdges, $"{after.Name} smooths again");
            Assert.True(after.SimplerDistance >= before.SimplerDistance, $"{after.Name} keeps more detail than {before.Name}");
            Assert.True(after.RenderScale <= before.RenderScale, $"{after.Name} draws larger than {before.Name}");
            // The smoothing is kept while the scale can still go down.
            Assert.False(!after.SmoothEdges && after.RenderScale > QualityController.LowestScale, $"{after.Name} gives up the smoothing before the scale");
        }
    }

    public static TheoryData<float, int, int, float> Jumps => new()
    {
        // Frames of this many ms over the 13 ms budget → the frame of the change, and the step and render scale the
        // controller goes to at once.
        { 13.2f, 30, 1, 0.85f },
        { 16f, 30, 3, 0.6f },
        { 20f, 30, 4, 0.5f },
        { 26f, 30, 7, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Frames_well_over_the_budget_go_down_the_scale_in_one_change_as_far_as_the_pixels_saved_predict(float milliseconds, int frame, int step, float scale)
    {
        var quality = Controller();
        quality.FitTo(2560, 1440);

        var changes = Feed(quality, frame, milliseconds);

        Assert.Equal([frame], changes);
        Assert.Equal(step, quality.Step);
        Assert.Equal(scale, quality.RenderScale);
        Assert.True(quality.Current.SmoothEdges);
    }

    [Fact]
    public void After_a_jump_down_the_scale_the_way_back_up_is_taken_a_step_at_a_time()
    {
        var quality = Controller();
        quality.FitTo(1920, 1080);
        // Frames far over the budget take the look to the window's lowest scale at once.
        Feed(quality, 30, 30f);
        Assert.Equal(0.35f, quality.RenderScale);

        // The frames after it are well inside the budget; the whole jump saved 21 ms, but the one step above needs only
        // its share of the pixels back.
        Assert.Equal([120], Feed(quality, 200, 9f));
        Assert.Equal(0.42f, quality.RenderScale);
        Assert.True(quality.Current.SmoothEdges);
    }

    [Fact]
    public void A_burst_of_very_slow_frames_in_the_window_does_not_take_the_jump_further()
    {
        var quality = Controller();
        quality.FitTo(2560, 1440);
        // The run's first frames: its meshes go up to the GPU.
        var frames = Enumerable.Repeat(80f, 6).Concat(Enumerable.Repeat(16f, 24));

        Assert.Equal([30], Feed(quality, frames));

        // 16 ms frames need 0.6 (see the jumps above), not the floor the mean of 28 ms would call for.
        Assert.Equal(0.6f, quality.RenderScale);
    }

    public static TheoryData<int, int, float, int[]> Windows => new()
    {
        // Window → the lowest scale it is drawn at, and the steps 80 ms frames take it through.
        { 540, 960, 0.7f, [2, 8, 9, 10] },
        { 1280, 720, 0.525f, [4, 8, 9, 10] },
        { 1920, 1080, 0.35f, [6, 8, 9, 10] },
        { 2560, 1440, 0.3f, [7, 8, 9, 10] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_small_window_passes_over_the_scales_that_would_leave_the_world_too_few_pixels(int width, int height, float lowest, int[] expected)
    {
        var quality = Controller();
        quality.FitTo(width, height);
        var steps = new List<int>();

        for (var i = 0; i < 2000; i++)
        {
            if (quality.Observe(0.08f)) steps.Add(quality.Step);
            Assert.True(quality.RenderScale * quality.RenderScale * width * height >= QualityController.MinimumWorldPixels * 0.999f
                || quality.RenderScale == QualityController.LowestScale, $"scale {quality.RenderScale}");
        }

        Assert.Equal(expected, steps);
        Assert.Equal(lowest, quality.RenderScale, 0.001f);
    }

    [Fact]
    public void A_new_window_size_starts_the_judging_over_and_a_smaller_window_draws_at_a_larger_scale()
    {
        var quality = Controller();
        quality.FitTo(2560, 1440);
        Feed(quality, 30, 26f);
        Assert.Equal(0.3f, quality.RenderScale);

        Feed(quality, 29, JustOver);
        quality.FitTo(540, 960);
        Assert.Equal(0.7f, quality.RenderScale);
        // The 29 frames over before the new size do not count: one more over makes no window.
        Assert.Empty(Feed(quality, 1, JustOver));
        // Up from the window's own floor, not through the steps it passes over.
        Assert.Single(Feed(quality, 200, 2f));
        Assert.Equal(1, quality.Step);
        Assert.Equal(0.85f, quality.RenderScale);
    }

    [Fact]
    public void Settings_that_could_never_decide_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new QualityController(0f));
        // NaN needs its own case because comparisons with it are false, so a simple test for zero
        // or less would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new QualityController(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new QualityController(0.013f, downWindow: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new QualityController(0.013f, downWindow: 60, upWindow: 30));
    }

    /// <summary>
    /// Indices in slow count from 0, whereas Feed reports from 1: index 60 is the 61st frame.
    /// </summary>
    private static float[] Pattern(int count, float normal, params (int Index, float Ms)[] slow)
    {
        var frames = new float[count];
        Array.Fill(frames, normal);
        foreach (var (index, ms) in slow) frames[index] = ms;
        return frames;
    }

    private static float[] Every(int count, float normal, int every, float slow)
    {
        var frames = new float[count];
        // The slow frame closes each group: with every = 6 the indices are 5, 11, 17 and so on, so
        // a sequence opens with normal frames.
        for (var i = 0; i < count; i++) frames[i] = i % every == every - 1 ? slow : normal;
        return frames;
    }
}
