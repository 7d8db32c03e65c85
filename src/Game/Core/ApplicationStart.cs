using Core.States;
using Core.Storage;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;

namespace Core;

/// <summary>
/// The entry point: the container creates it after the build (and with it every state and service of the game),
/// and <see cref="Initialize"/> starts the game once.
/// </summary>
public sealed class ApplicationStart
{
    private readonly GameplayState _gameplayState;
    private readonly SaveManager _saveManager;
    private readonly InitializeAnalyticsState _initializeAnalyticsState;
    private readonly LoadingState _loadingState;
    private readonly IStateMachine<ApplicationStates> _stateMachine;
    private bool _initialized;

    public ApplicationStart(
        IStateMachine<ApplicationStates> stateMachine,
        LoadingState loadingState,
        InitializeAnalyticsState initializeAnalyticsState,
        GameplayState gameplayState,
        SaveManager saveManager)
    {
        _stateMachine = stateMachine;
        _loadingState = loadingState;
        _initializeAnalyticsState = initializeAnalyticsState;
        _gameplayState = gameplayState;
        _saveManager = saveManager;
    }

    /// <summary>
    /// Fixes the frame rate of the world the host bound, starts listening for save requests and starts the application
    /// state machine. Throws when no host has bound a world.
    /// </summary>
    public void Initialize()
    {
        if (_initialized) throw new InvalidOperationException("ApplicationStart.Initialize runs once per launch.");
        _initialized = true;

        Log.Info("ApplicationStart");
        var clock = EngineFacade.World.Clock;
        clock.TargetFrameRate = 60;
        clock.VSyncCount = 0;
        _saveManager.Initialize();
        _stateMachine.InitiateStateMachine(new IState<ApplicationStates>[] { _loadingState, _initializeAnalyticsState, _gameplayState });
        _stateMachine.SwitchToState(ApplicationStates.Loading);
    }
}
