/*
 * Checks when, in what order and on which host a delayed state switch takes place. The constructor
 * binds a headless host, gives the machine one scripted state per enum value and enters
 * RunnerStage. Tests then run the host for simulated seconds and read the switches back from the
 * captured log.
 */
using Core.States;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Frame;

public sealed class DelayedSwitchTests : ProcessStateTest
{
    private readonly HeadlessHost _host;
    private readonly BaseStateMachine<GameplayStates> _machine = new();
    private readonly List<LogEntry> _log;

    public DelayedSwitchTests()
    {
        _host = new HeadlessHost();
        _log = Log.Capture();
        // Delayed switches need a bound host: without one the machine throws, as the last test
        // shows.
        _host.Bind();
        _machine.InitiateStateMachine(Enum.GetValues<GameplayStates>()
            .Select(k => (IState<GameplayStates>)new ScriptedState<GameplayStates>(k)).ToArray());
        _machine.SwitchToState(GameplayStates.RunnerStage);
        // Drops whatever the setup logged, so the tests see their own switches only.
        _log.Clear();
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Filtered anew on each read, so a later read includes switches logged since.
    /// </summary>
    private string[] Switches => _log.Select(e => e.Text).Where(t => t.Contains(" -> ")).ToArray();

    [Fact]
    public void A_delayed_switch_still_happens_after_an_immediate_switch_elsewhere()
    {
        _machine.SwitchToStateDelayed(GameplayStates.Finish, 2f);
        Assert.Empty(_log);

        _machine.SwitchToState(GameplayStates.Failed);
        Assert.Equal(GameplayStates.Failed, _machine.Current?.State);

        // 1.9 seconds stop short of the 2 second delay; the next 0.2 reach 2.1 and pass it.
        _host.Run(1.9f);
        Assert.Equal(new[] { "RunnerStage -> Failed" }, Switches);

        _host.Run(0.2f);
        Assert.Equal(new[] { "RunnerStage -> Failed", "Failed -> Finish" }, Switches);
        Assert.Equal(GameplayStates.Finish, _machine.Current?.State);

        // Runs on well past the delay to show that the switch does not repeat.
        _host.Run(3f);
        Assert.Equal(2, Switches.Length);
    }

    [Fact]
    public void A_delayed_switch_counts_real_seconds_while_game_time_stands_still()
    {
        // With the scale at zero, a delay counted in game time would never run out.
        _host.World.Clock.TimeScale = 0f;

        _machine.SwitchToStateDelayed(GameplayStates.Finish, 1f);
        _host.Run(1.1f);

        Assert.Equal(new[] { "RunnerStage -> Finish" }, Switches);
    }

    [Fact]
    public void Two_pending_switches_happen_in_the_order_of_their_delays()
    {
        // The longer delay is requested first, so running them in request order would give Prepare
        // before Failed and fail.
        _machine.SwitchToStateDelayed(GameplayStates.Prepare, 1.5f);
        _machine.SwitchToStateDelayed(GameplayStates.Failed, 0.5f);

        _host.Run(2f);

        Assert.Equal(new[] { "RunnerStage -> Failed", "Failed -> Prepare" }, Switches);
    }

    [Fact]
    public void A_delayed_switch_runs_on_the_bound_host_and_not_on_another_one_created_later()
    {
        // Never bound, so its 2 seconds must not use up the 0.5 second delay.
        var other = new HeadlessHost();

        _machine.SwitchToStateDelayed(GameplayStates.Finish, 0.5f);
        other.Run(2f);
        Assert.Empty(Switches);

        _host.Run(0.6f);
        Assert.Equal(new[] { "RunnerStage -> Finish" }, Switches);
    }

    [Fact]
    public void A_delayed_switch_without_a_bound_host_is_refused_at_once()
    {
        // Teardown disposes the host again, so a second Dispose has to be harmless.
        _host.Dispose();

        var error = Assert.Throws<InvalidOperationException>(() => _machine.SwitchToStateDelayed(GameplayStates.Finish, 1f));

        Assert.Contains("No world is bound", error.Message);
        Assert.Equal(GameplayStates.RunnerStage, _machine.Current?.State);
    }
}
