namespace Core.States;

/// <summary>
/// Keys of the gameplay machine's states (the level loop). The member names appear in the switch log lines.
/// <see cref="Init"/> is the first state of a run although it has the highest value.
/// </summary>
public enum GameplayStates
{
    Prepare = 0,
    MergeStage = 1,
    RunnerStage = 2,
    Finish = 3,
    Failed = 4,
    Init = 5,
}
