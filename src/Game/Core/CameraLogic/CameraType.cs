namespace Core.CameraLogic;

/// <summary>The views of a level; each but <see cref="Main"/> has a virtual camera in the scene.</summary>
public enum CameraType
{
    Main = 0,
    MergeStageCM = 1,
    RunnerStageCM = 2,
    FinishStageCM = 3,
    LoseStageCM = 4,
    SwitchCamera = 5,
}
