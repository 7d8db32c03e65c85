/*
 * Checks the launch loop at two levels: the rule that sorts a launch by whether it reached the
 * merge stage and how it exited, and whole loops that start the built game several times and
 * report on it. The real runs cover a clean result and an early end; crashes and hangs are covered
 * only by the table of Ends.
 */
using Scrapline.Game.Tests.Startup;
using Scrapline.LaunchLoop;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Tools;

/// <summary>
/// The launch loop on the built game: launches on screens of their own reach their merge stage and quit cleanly; a
/// launch that ends by itself, crashes or hangs is told apart and makes the loop fail, with its last lines.
/// </summary>
public sealed class LaunchLoopTests : ProcessStateTest
{
    private static string Game => Path.Combine(ChildProcess.GameOutputFolder, "Scrapline");

    /// <summary>
    /// A null exit code means the launch never ended by itself, which is Hung whether or not the
    /// stage was reached. 134 and 139 count as Crashed on either side of it too, while 1 after the
    /// stage is QuitUnclean and 4 before it is EndedEarly.
    /// </summary>
    public static TheoryData<bool, int?, LaunchEnd> Ends => new()
    {
        { true, 0, LaunchEnd.Clean },
        { true, 1, LaunchEnd.QuitUnclean },
        { false, 4, LaunchEnd.EndedEarly },
        { false, 139, LaunchEnd.Crashed },
        { true, 134, LaunchEnd.Crashed },
        { false, null, LaunchEnd.Hung },
        { true, null, LaunchEnd.Hung },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_launch_is_clean_only_when_it_reached_its_merge_stage_and_quit_with_exit_code_0(bool reached, int? exitCode, LaunchEnd expected) =>
        Assert.Equal(expected, LaunchOutcome.Classify(reached, exitCode));

    [XvfbFact]
    public void Launches_on_screens_of_their_own_reach_their_merge_stage_and_quit_cleanly()
    {
        // Three launches with two at a time: the third has to wait until a place is free.
        var report = new LaunchLoop.LaunchLoop(new LaunchOptions { Launches = 3, Parallel = 2, Game = Game }).Run();

        Assert.True(report.AllClean, string.Join("\n", report.Summary()));
        Assert.Equal(3, report.Count(LaunchEnd.Clean));
        Assert.All(report.Outcomes, o => Assert.True(o.StartTime > TimeSpan.Zero));
        Assert.StartsWith("launches: 3, 2 at a time, in ", report.Summary().First());
        Assert.Contains("exit codes: 0 × 3", report.Summary());
    }

    [LinuxX64Fact]
    public void Launches_on_a_display_that_refuses_them_end_early_with_the_no_window_exit_code_and_fail_the_loop()
    {
        using var display = StandInDisplay.Open();

        var report = new LaunchLoop.LaunchLoop(new LaunchOptions { Launches = 2, Parallel = 2, Game = Game, Display = display.Name }).Run();

        Assert.False(report.AllClean);
        Assert.All(report.Outcomes, o =>
        {
            Assert.Equal(LaunchEnd.EndedEarly, o.End);
            Assert.Equal(Scene.GameLaunch.NoWindowExitCode, o.ExitCode);
            // The game tries a refusing display again before it gives up, and the loop must have
            // noticed that.
            Assert.True(o.Retried);
            Assert.Contains(o.LastLines, l => l.StartsWith("[error] The window could not be opened on display " + display.Name, StringComparison.Ordinal));
        });
        var summary = report.Summary().ToArray();
        // The 4 is written out here, so this text must change along with NoWindowExitCode.
        Assert.Contains("exit codes: 4 × 2", summary);
        Assert.Contains(summary, l => l.StartsWith("launch 1: EndedEarly, exit 4; last lines:", StringComparison.Ordinal));
    }
}
