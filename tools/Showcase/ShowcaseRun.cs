using Core.CameraLogic;
using Core.Events;
using Core.Gameplay;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Scrapline.Scene.Runner;

namespace Scrapline.Showcase;

/// <summary>
/// Sets up a level with a board and starts its run by calls, the way the level flow will once the runner stage is
/// a state: the car drives, the weapon fires, the meteor shower starts when a device is fitted, the zombies wander,
/// the dissolve swaps the merge stage for the fight, and the runner camera takes over and follows. It never posts the
/// fight notice: with no runner stage state registered, that would switch to a state that does not exist.
/// </summary>
public static class ShowcaseRun
{
    /// <summary>Builds level <see cref="ShowcaseOptions.Level"/> (with the stress group if asked) and lays out the board.</summary>
    public static void Prepare(GameScene scene, ShowcaseOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        var services = scene.GameScope.Services ?? throw new InvalidOperationException("The game scope has not started.");
        if (options.Stress > 0)
        {
            var content = ZombieContent.Load();
            // The stress group spreads over the road from the first zombie's place to near the track's end.
            var spacing = (RunnerLayout.TrackLength - 10f - content.FirstDistance) / options.Stress;
            scene.Templates.ZombieTemplates.Clear();
            scene.Templates.ZombieTemplates.Add(ZombieGroup.Template(content with { Count = options.Stress, Spacing = spacing }, withModels: true));
        }
        services.GetRequiredService<PrepareState>().CreateLevel(options.Level);
        if (options.Board != null) LayOut(scene, services.GetRequiredService<ItemsSpawner>(), options.Board);
        Log.Info($"Showcase: level {options.Level}, {scene.Templates.ZombieTemplates.Count} zombie group, board [{string.Join(", ", Board(scene))}]");
    }

    /// <summary>Real seconds after the car starts at which the runner camera takes over and its target moves.</summary>
    public const float CameraDelay = 0.2f;

    /// <summary>Real seconds after the car starts at which the weapon and the meteor shower begin.</summary>
    public const float WeaponDelay = 1.2f;

    /// <summary>Real seconds from a loss to the end of the run's firing and camera move.</summary>
    public const float LossDelay = 1f;

    /// <summary>
    /// Starts the run by calls, with the level flow's timing: the car and the zombies at once, the runner camera
    /// <see cref="CameraDelay"/> later (so its target, which goes at full speed at once, keeps just ahead of the car
    /// that ramps up), the weapon and the meteors <see cref="WeaponDelay"/> later. The zombies are those the last
    /// <see cref="Prepare"/> built.
    /// </summary>
    public static void Start(GameScene scene, ShowcaseOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        var car = scene.Car;
        var tweens = car.World.Tweens;
        var cameras = scene.CamerasManager;
        cameras._IsRunnerStageCameraType2 = options.Camera2;

        // The dissolve's own handler, called, not the notice posted: it swaps after its usual short delay.
        scene.DissolveManager.OnStartFightButtonPressed(scene.DissolveManager, new StartFightButtonPressedEvent());
        // The run's overlay instead of the merge stage's, and no tutorial hand over the road.
        scene.Tutorial.StopAllRoutines();
        scene.Tutorial.HideCurrentStage();
        var ui = scene.Screens.UIManager;
        ui.RunnerStageStarted();
        ui.UpdateGUI(options.Level);
        tweens.DelayedCall(CameraDelay, () =>
        {
            cameras.SwitchCamera(CameraType.RunnerStageCM);
            cameras.StartMove();
            cameras.WindEffect(true);
        }, unscaled: true);
        tweens.DelayedCall(WeaponDelay, () =>
        {
            car.CarWeapon.IsFiring = true;
            scene.Screens.HealthUIManager.AddTarget(car);
            if (car.CanMeteorShower) car.MeteorShower?.Activate();
        }, unscaled: true);

        var zombies = new List<ZombieMovement>();
        scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(zombies);
        foreach (var zombie in zombies)
            if (!zombie.IsDestroyed) zombie.StartMovement();
        // What the runner stage does on a loss, a second later: the weapon, the meteors and the camera target stop.
        Action<object, LoseConditionTriggered>? onLost = null;
        onLost = (_, _) =>
        {
            EventAggregator.Unsubscribe(onLost!);
            tweens.DelayedCall(LossDelay, () =>
            {
                if (car.CanMeteorShower) car.MeteorShower?.Deactivate();
                car.CarWeapon.IsFiring = false;
                cameras.StopMove();
                cameras.WindEffect(false);
            }, unscaled: true);
        };
        EventAggregator.Subscribe(onLost);

        car.CarMovement.StartMoving();
        Log.Info($"Showcase: the run starts with {zombies.Count} zombies, meteors {(car.CanMeteorShower ? "on" : "off")}, health {car.Health.Value}");
    }

    /// <summary>The board as "cell: Type stage" lines, for the log.</summary>
    public static IEnumerable<string> Board(GameScene scene)
    {
        foreach (var cell in scene.MergePlatform.Cells)
            if (cell.Item is { } item) yield return $"{cell.Index}: {item.ItemConfig.ItemType} {item.Stage}";
    }

    // Everything on the board goes, parts taken off their cells included, then the asked-for items are spawned.
    private static void LayOut(GameScene scene, ItemsSpawner spawner, IReadOnlyList<BoardEntry> board)
    {
        foreach (var cell in scene.MergePlatform.Cells)
        {
            if (cell.Item is not { } item) continue;
            cell.Free();
            item.Destroy();
        }
        foreach (var entry in board)
        {
            var cell = scene.MergePlatform.GetCellByIndex(entry.CellIndex);
            if (cell.ItemType != ItemType.Default && cell.ItemType != entry.Type)
                throw new ArgumentException($"Cell {entry.CellIndex} is the {cell.ItemType} part cell; a {entry.Type} does not fit there.");
            spawner.SpawnItemOnCell(entry.Type, entry.Stage, entry.CellIndex);
        }
    }
}
