/*
 * Checks when routines started on a component resume and what ends them. The constructor gives
 * each test a fresh host and owner, and Steps records a line at its start and after each wait with
 * the frame number. Tests then step the host by hand and compare the log or IsRunning.
 */
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Routines;

public class RoutineTests : ProcessStateTest
{
    private readonly HeadlessHost _host;
    private readonly Owner _owner;

    public RoutineTests()
    {
        // At 0.1 s a frame, a wait of 0.3 s of game time takes three steps.
        _host = new HeadlessHost(frameTime: 0.1f);
        _owner = _host.World.CreateObject("owner").AddComponent<Owner>();
    }

    /// <summary>
    /// An iterator body runs only when advanced. A "start" line before any host step therefore
    /// shows that StartRoutine itself runs the routine to its first wait.
    /// </summary>
    private IEnumerator<RoutineWait> Steps(List<string> log, params RoutineWait[] waits)
    {
        log.Add("start");
        foreach (var wait in waits)
        {
            yield return wait;
            log.Add($"after {_host.World.Clock.FrameCount}");
        }
    }

    [Fact]
    public void Waiting_seconds_uses_game_time_and_stalls_while_time_is_frozen()
    {
        var log = new List<string>();
        _owner.StartRoutine(Steps(log, RoutineWait.Seconds(0.3f)));
        Assert.Equal(new[] { "start" }, log);

        _host.World.Clock.TimeScale = 0;
        // Frozen frames still raise FrameCount but add no game time, so the wait ends at frame 10
        // + 3 = 13.
        _host.Step(10);
        Assert.Single(log);

        _host.World.Clock.TimeScale = 1;
        _host.Step(2);
        Assert.Single(log);
        _host.Step(1);
        Assert.Equal("after 13", log[1]);
    }

    [Fact]
    public void A_wait_of_zero_or_a_frame_resumes_on_the_next_frame()
    {
        var log = new List<string>();
        _owner.StartRoutine(Steps(log, RoutineWait.Seconds(0), RoutineWait.NextFrame));
        _host.Step(2);
        // The zero wait still costs a frame of its own, so the two waits end on frames 1 and 2 and
        // not both at once.
        Assert.Equal(new[] { "start", "after 1", "after 2" }, log);
    }

    [Fact]
    public void Waiting_until_a_condition_tests_it_once_a_frame()
    {
        var log = new List<string>();
        var open = false;
        var tests = 0;
        _owner.StartRoutine(Steps(log, RoutineWait.Until(() => { tests++; return open; })));
        _host.Step(3);
        // Three steps give three tests, so the condition is not tried when the routine starts.
        Assert.Equal(3, tests);
        open = true;
        _host.Step();
        Assert.Equal(new[] { "start", "after 4" }, log);
    }

    [Fact]
    public void Routines_stop_with_stop_all_with_deactivation_and_with_destruction_but_not_with_disabling()
    {
        var log = new List<string>();
        var a = _owner.StartRoutine(Steps(log, RoutineWait.NextFrame, RoutineWait.NextFrame));
        _owner.Enabled = false;
        _host.Step();
        // The routine has two waits, so after one step it still has one left and would be running
        // unless disabling had stopped it.
        Assert.True(a.IsRunning);

        _owner.StopAllRoutines();
        _host.Step();
        Assert.False(a.IsRunning);

        var b = _owner.StartRoutine(Steps(log, RoutineWait.NextFrame));
        _owner.SceneObject.SetActive(false);
        _host.Step();
        Assert.False(b.IsRunning);

        _owner.SceneObject.SetActive(true);
        // Five seconds would take 50 frames, so a single step can't finish this routine and only
        // destruction can end it.
        var c = _owner.StartRoutine(Steps(log, RoutineWait.Seconds(5)));
        _owner.SceneObject.Destroy();
        _host.Step();
        Assert.False(c.IsRunning);
        // Stopped routines must also leave the world's list, not just report that they are no
        // longer running.
        Assert.Equal(0, _host.World.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        var lines = Scrapline.Engine.Logging.Log.Capture();
        var routine = _owner.StartRoutine(Failing());
        _host.Step();
        Assert.False(routine.IsRunning);
        Assert.Contains(lines, l => l.Text.Contains("Routine of Owner on 'owner' failed"));
    }

    /// <summary>
    /// The first yield delays the exception until the host steps, so it surfaces inside the frame
    /// loop and not in StartRoutine. It must not escape from Step.
    /// </summary>
    private static IEnumerator<RoutineWait> Failing()
    {
        yield return RoutineWait.NextFrame;
        throw new InvalidOperationException("broken");
    }

    /// <summary>
    /// An empty component to start routines on. Its type name is part of the log text expected
    /// above.
    /// </summary>
    private sealed class Owner : Component
    {
    }
}
