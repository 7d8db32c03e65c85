using Core.Gameplay;
using Core.PlayerModule;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Logging;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Scrapline.Scene.Runner;

namespace Scrapline.Showcase;

/// <summary>
/// Sets up a level with a board by calls and starts its run through the level loop, as the FIGHT button does: from
/// there the game's own states run the ride, the finish or the wreck, and the end window with its roulette.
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
            // The stress group spreads over the road from the first zombie's place to near the track's end, at the
            // group's own offsets.
            var first = content.Spots[0].Distance;
            var spacing = (RunnerLayout.TrackLength - 10f - first) / options.Stress;
            var sides = content.Spots.Select(s => s.Side).Distinct().ToList();
            scene.Templates.ZombieTemplates.Clear();
            scene.Templates.ZombieTemplates.Add(ZombieGroup.Template(content.WithCrowd(options.Stress, first, spacing, sides), withModels: true));
        }
        // The level shown is the level the labels name: the merge panel, the run's "LVL." and the end window.
        services.GetRequiredService<ILevelProgression>().SetLevelNumber(options.Level);
        services.GetRequiredService<PrepareState>().CreateLevel(options.Level);
        if (options.Board != null) LayOut(scene, services.GetRequiredService<ItemsSpawner>(), options.Board);
        Log.Info($"Showcase: level {options.Level}, {scene.Templates.ZombieTemplates.Count} zombie group, board [{string.Join(", ", Board(scene))}]");
    }

    /// <summary>Real seconds after the car starts at which the runner camera takes over and its target moves.</summary>
    public const float CameraDelay = RunnerStageState.CameraDelay;

    /// <summary>Real seconds after the car starts at which the weapon and the meteor shower begin.</summary>
    public const float WeaponDelay = RunnerStageState.WeaponDelay;

    /// <summary>
    /// Starts the run as the FIGHT button does, through the level loop: the runner stage drives the car, the zombies
    /// and the dissolve hear the fight notice, and the run ends on the finish or the failed window. The zombies are
    /// those the last <see cref="Prepare"/> built.
    /// </summary>
    public static void Start(GameScene scene, ShowcaseOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        scene.CamerasManager._IsRunnerStageCameraType2 = options.Camera2;
        var zombies = new List<ZombieMovement>();
        scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(zombies);
        // No tutorial hand over the road: a level 1 showcase board skips the steps the tutorial waits for.
        scene.Tutorial.StopAllRoutines();
        scene.Tutorial.HideCurrentStage();
        scene.Screens.UIManager.OnStartFightButtonClick();
        var car = scene.Car;
        Log.Info($"Showcase: the run starts with {zombies.Count(z => !z.IsDestroyed)} zombies, meteors {(car.CanMeteorShower ? "on" : "off")}, health {car.Health.Value}");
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
