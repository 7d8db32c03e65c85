/*
 * Application-level entry to the level loop: it registers six injected states with the gameplay
 * machine and starts that machine at Init. After that the states switch among themselves through
 * their own machine, without coming back here.
 */
namespace Core.States;

/// <summary>
/// The last application state: hands the game over to the gameplay state machine, which runs the level loop
/// for the rest of the launch.
/// </summary>
public sealed class GameplayState : BaseState<ApplicationStates>
{
    private readonly FailedState _failedState;
    private readonly FinishState _finishState;
    private readonly IStateMachine<GameplayStates> _gameplayStateMachine;
    private readonly InitState _initState;
    private readonly MergeStageState _mergeState;
    private readonly PrepareState _prepareState;
    private readonly RunnerStageState _runnerState;

    public GameplayState(
        IStateMachine<GameplayStates> gameplayStateMachine,
        PrepareState prepareState,
        MergeStageState mergeState,
        RunnerStageState runnerState,
        FinishState finishState,
        FailedState failedState,
        InitState initState)
    {
        _gameplayStateMachine = gameplayStateMachine;
        _prepareState = prepareState;
        _mergeState = mergeState;
        _runnerState = runnerState;
        _finishState = finishState;
        _failedState = failedState;
        _initState = initState;
    }

    public override ApplicationStates State => ApplicationStates.Gameplay;

    public override void Enter()
    {
        // Must precede the switch, because Init uses the stateMachine set here. States are stored
        // under their own State keys, so the array order does not matter.
        _gameplayStateMachine.InitiateStateMachine(new IState<GameplayStates>[]
        {
            _initState, _prepareState, _mergeState, _runnerState, _finishState, _failedState,
        });
        // Switches are synchronous, and Init and Prepare each switch onward inside Enter, so this
        // returns with MergeStage already current.
        _gameplayStateMachine.SwitchToState(GameplayStates.Init);
    }

    /// <summary>
    /// Leaves the gameplay machine in its current state.
    /// </summary>
    public override void Exit()
    {
    }
}
