using Core.PlayerModule;

namespace Core.States;

/// <summary>
/// The first application state: starts loading the player's data and moves on to the analytics step once the
/// player reports the load complete, at once without a save file, or in a later frame after the file read.
/// It waits as long as that takes.
/// </summary>
public class LoadingState : BaseState<ApplicationStates>
{
    private readonly IPlayer _playerModule;

    public LoadingState(IPlayer player)
    {
        _playerModule = player;
        // Made once, when the container creates the state, and never removed: there is one load per launch.
        _playerModule.OnLoadCompleteEvent += PlayerDataLoadCompleteEvent;
    }

    public override ApplicationStates State => ApplicationStates.Loading;

    public override void Enter() => LoadPlayerModuleData();

    public override void Exit()
    {
    }

    public void PlayerDataLoadCompleteEvent() => stateMachine.SwitchToState(ApplicationStates.InitializeAnalytics);

    public void LoadPlayerModuleData() => _playerModule.Load();
}
