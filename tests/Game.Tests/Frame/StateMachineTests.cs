/*
 * Checks the state machine mainly through the log, where the machine's "A -> B" lines and the
 * prepare, enter and exit lines of the scripted states land in one list. A test creates states,
 * hands them to InitiateStateMachine, which also gives each state its machine, and then calls
 * SwitchToState. Expected arrays therefore fix both which calls happen and their order. Tests that
 * need a running machine first clear the log after the setup, so only the step under test is
 * compared.
 */
using Core.States;
using Scrapline.Engine.Logging;
using Xunit;

namespace Scrapline.Game.Tests.Frame;

public sealed class StateMachineTests : ProcessStateTest
{
    /// <summary>
    /// Keeps growing as entries are logged. xUnit creates a new instance for each test, so each
    /// starts with its own capture.
    /// </summary>
    private readonly List<LogEntry> _log;

    public StateMachineTests()
    {
        _log = Log.Capture();
    }

    private string[] Lines => _log.Select(e => e.Text).ToArray();

    /// <summary>
    /// Builds one state for every GameplayStates member, so no key is unknown to this machine. The
    /// dictionary holds the same instances as the machine, which lets a test set OnEnter on them
    /// afterwards.
    /// </summary>
    private static (BaseStateMachine<GameplayStates> Machine, Dictionary<GameplayStates, ScriptedState<GameplayStates>> States) GameplayMachine()
    {
        var states = Enum.GetValues<GameplayStates>().ToDictionary(k => k, k => new ScriptedState<GameplayStates>(k));
        var machine = new BaseStateMachine<GameplayStates>();
        machine.InitiateStateMachine(states.Values.ToArray<IState<GameplayStates>>());
        return (machine, states);
    }

    [Fact]
    public void Switches_made_from_inside_enter_run_to_completion_and_each_exit_comes_before_the_next_enter()
    {
        var (machine, states) = GameplayMachine();
        // ScriptedState logs its enter line before calling OnEnter, so "enter Init" comes before
        // the line of the nested switch.
        states[GameplayStates.Init].OnEnter = s => s.stateMachine.SwitchToState(GameplayStates.Prepare);
        states[GameplayStates.Prepare].OnEnter = s => s.stateMachine.SwitchToState(GameplayStates.MergeStage);

        machine.SwitchToState(GameplayStates.Init);

        // One row per switch. The first has no exit line because no state had been entered yet.
        // Init is exited while its own Enter call is still on the stack.
        Assert.Equal(new[]
        {
            "StartApp -> Init", "prepare Init", "enter Init",
            "Init -> Prepare", "exit Init", "prepare Prepare", "enter Prepare",
            "Prepare -> MergeStage", "exit Prepare", "prepare MergeStage", "enter MergeStage",
        }, Lines);
        // The outer switches return after the inner ones, so this fails if a switch sets Current
        // to its own target once Enter has returned.
        Assert.Same(states[GameplayStates.MergeStage], machine.Current);
    }

    [Fact]
    public void The_application_machine_starts_from_StartApp_and_logs_each_switch_by_member_name()
    {
        var machine = new BaseStateMachine<ApplicationStates>();
        var analytics = new ScriptedState<ApplicationStates>(ApplicationStates.InitializeAnalytics)
        {
            OnEnter = s => s.stateMachine.SwitchToState(ApplicationStates.Gameplay),
        };
        machine.InitiateStateMachine(
        [
            new ScriptedState<ApplicationStates>(ApplicationStates.Loading),
            analytics,
            new ScriptedState<ApplicationStates>(ApplicationStates.Gameplay),
        ]);

        machine.SwitchToState(ApplicationStates.Loading);
        // This single call yields two switches, because the analytics state moves on to Gameplay
        // from inside its Enter.
        machine.SwitchToState(ApplicationStates.InitializeAnalytics);

        var switches = _log.Where(e => e.Text.Contains(" -> ")).Select(e => e.Text);
        Assert.Equal(new[] { "StartApp -> Loading", "Loading -> InitializeAnalytics", "InitializeAnalytics -> Gameplay" }, switches);
        Assert.Equal(ApplicationStates.Gameplay, machine.Current?.State);
    }

    [Fact]
    public void Switching_to_the_current_key_exits_and_enters_the_same_state_again()
    {
        var (machine, states) = GameplayMachine();
        machine.SwitchToState(GameplayStates.Prepare);
        _log.Clear();

        machine.SwitchToState(GameplayStates.Prepare);

        // An equal key is not skipped: the same object is exited, then prepared and entered again.
        Assert.Equal(new[] { "Prepare -> Prepare", "exit Prepare", "prepare Prepare", "enter Prepare" }, Lines);
        Assert.Same(states[GameplayStates.Prepare], machine.Current);
    }

    [Fact]
    public void Of_two_states_with_one_key_the_later_is_stored_and_both_know_the_machine()
    {
        // The key is the same for both, so separate labels are needed to see in the log which one
        // ran.
        var first = new ScriptedState<GameplayStates>(GameplayStates.Prepare, "first");
        var second = new ScriptedState<GameplayStates>(GameplayStates.Prepare, "second");
        var machine = new BaseStateMachine<GameplayStates>();

        machine.InitiateStateMachine([first, second]);
        machine.SwitchToState(GameplayStates.Prepare);

        Assert.Equal(new[] { "StartApp -> Prepare", "prepare second", "enter second" }, Lines);
        // The first state can no longer be reached by its key, yet it was still given the machine,
        // so this read does not throw.
        Assert.Same(machine, first.stateMachine);
        Assert.Same(machine, second.stateMachine);
    }

    /// <summary>
    /// Each row gives the state to start in, the key to ask for and the one line expected. Null
    /// means no switch is made beforehand. Prepare is unknown in the last row because the test
    /// registers only Init.
    /// </summary>
    public static TheoryData<GameplayStates?, GameplayStates, string> UnknownKeys => new()
    {
        { null, GameplayStates.Finish, "StartApp -> Finish" },
        { GameplayStates.Init, GameplayStates.Failed, "Init -> Failed" },
        { GameplayStates.Init, GameplayStates.Prepare, "Init -> Prepare" },
    };

    [Theory]
    [MemberData(nameof(UnknownKeys))]
    public void Switching_to_an_unknown_key_logs_then_fails_and_leaves_the_current_state_untouched(
        GameplayStates? startAt, GameplayStates unknown, string expectedLine)
    {
        var init = new ScriptedState<GameplayStates>(GameplayStates.Init);
        var machine = new BaseStateMachine<GameplayStates>();
        machine.InitiateStateMachine([init]);
        // A null does not match the pattern, so the machine stays as it was after being initiated.
        if (startAt is GameplayStates start) machine.SwitchToState(start);
        var current = machine.Current;
        _log.Clear();

        var error = Assert.Throws<KeyNotFoundException>(() => machine.SwitchToState(unknown));

        Assert.Contains(unknown.ToString(), error.Message);
        // The switch line is written before the key lookup fails. The absence of "exit Init" shows
        // that the lookup comes before the current state is exited.
        Assert.Equal(new[] { expectedLine }, Lines);
        Assert.Same(current, machine.Current);
    }

    [Fact]
    public void Reading_the_machine_of_a_state_that_was_never_initiated_fails_naming_the_state()
    {
        var state = new ScriptedState<GameplayStates>(GameplayStates.RunnerStage);

        var error = Assert.Throws<InvalidOperationException>(() => state.stateMachine);

        Assert.Contains("ScriptedState", error.Message);
        Assert.Contains("RunnerStage", error.Message);
    }

    [Fact]
    public void Initiating_a_running_machine_again_exits_its_state_once_and_starts_afresh()
    {
        var (machine, states) = GameplayMachine();
        machine.SwitchToState(GameplayStates.MergeStage);
        _log.Clear();

        machine.InitiateStateMachine(states.Values.ToArray<IState<GameplayStates>>());
        machine.SwitchToState(GameplayStates.Prepare);

        // The exit comes from initiating again. The next switch then starts from StartApp and does
        // not exit MergeStage a second time.
        Assert.Equal(new[] { "exit MergeStage", "StartApp -> Prepare", "prepare Prepare", "enter Prepare" }, Lines);
    }

    [Fact]
    public void A_state_calls_its_completion_callback_only_when_one_was_given()
    {
        var state = new ScriptedState<GameplayStates>(GameplayStates.Finish);
        // Completing without a callback must not throw, and it is not remembered: the count below
        // is 1, not 2.
        state.Complete();

        var calls = 0;
        state.InitCompletationStateCallback(() => calls++);
        state.Complete();

        Assert.Equal(1, calls);
    }
}
