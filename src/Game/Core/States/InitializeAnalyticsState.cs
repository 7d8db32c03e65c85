namespace Core.States;

/// <summary>
/// The analytics step of the start-up: passes straight on to gameplay. The analytics service starts by itself as
/// a scene component, so nothing here waits for it.
/// </summary>
public class InitializeAnalyticsState : BaseState<ApplicationStates>
{
    public override ApplicationStates State => ApplicationStates.InitializeAnalytics;

    public override void Enter() => stateMachine.SwitchToState(ApplicationStates.Gameplay);

    public override void Exit()
    {
    }
}
