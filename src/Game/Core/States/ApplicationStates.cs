namespace Core.States;

/// <summary>Keys of the application machine's states. The member names appear in the switch log lines.</summary>
public enum ApplicationStates
{
    Loading = 0,
    InitializeAnalytics = 1,
    Gameplay = 2,
}
