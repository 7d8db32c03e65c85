using Core.CameraLogic;
using Core.Gameplay;
using Core.PlayerModule;
using Scrapline.Engine.Scene;

namespace Core.States;

/// <summary>
/// Runs at the start of every level attempt: selects the merge camera, rebuilds the level's layout and zombie group for the current level
/// and moves on to the merge stage. The board is left as it is.
/// </summary>
public sealed class PrepareState : BaseState<GameplayStates>
{
    private readonly CamerasManager _camerasManager;
    private readonly LevelObjects _levelObjects;
    private readonly PlayerInput _playerInput;
    private readonly Templates _templates;
    private readonly ILevelProgression _levelProgression;

    public PrepareState(
        CamerasManager camerasManager,
        LevelObjects levelObjects,
        PlayerInput playerInput,
        Templates templates,
        ILevelProgression levelProgression)
    {
        _camerasManager = camerasManager;
        _levelObjects = levelObjects;
        _playerInput = playerInput;
        _templates = templates;
        _levelProgression = levelProgression;
    }

    public override GameplayStates State => GameplayStates.Prepare;

    public override void Enter()
    {
        _camerasManager.SwitchCamera(CameraType.MergeStageCM);
        CreateLevel(_levelProgression.CurrentLevel.Value);
        PrepareCar();
        stateMachine.SwitchToState(GameplayStates.MergeStage);
    }

    public override void Exit()
    {
    }

    /// <summary>The car steers by the finger, stands at the start with full health, and does not fire yet.</summary>
    public void PrepareCar()
    {
        var car = _levelObjects.Car;
        if (car == null) return;
        car.CarMovement.Construct(_playerInput);
        car.ReturnToStart();
        car.CarWeapon.IsFiring = false;
    }

    /// <summary>
    /// Empties the zombie holder and creates the layout of <paramref name="level"/> (the layouts repeat in a cycle)
    /// and the zombie group under it. The old objects leave at the end of the frame.
    /// </summary>
    public void CreateLevel(int level)
    {
        var zombieHolder = _levelObjects.ZombieHolder ?? throw new InvalidOperationException("LevelObjects.ZombieHolder is not set in the scene.");
        var holder = zombieHolder.Transform;
        for (var i = holder.ChildCount - 1; i >= 0; i--) holder.GetChild(i).SceneObject.Destroy();

        var world = zombieHolder.World;
        var layouts = _templates.LevelTemplates;
        if (layouts.Count > 0)
        {
            // A level number below 1 (a damaged save) still lands on a layout instead of a negative index.
            var index = ((level - 1) % layouts.Count + layouts.Count) % layouts.Count;
            layouts[index].Instantiate(world, holder);
        }
        if (_templates.ZombieTemplates.Count > 0) _templates.ZombieTemplates[0].Instantiate(world, holder);
    }
}
