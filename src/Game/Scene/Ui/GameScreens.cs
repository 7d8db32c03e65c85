using Core.UI;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>
/// The level's screen overlay on one interface layer, bottom to top: the car's health bars, the merge panel, the
/// runner panel and the finish window, with the UI manager that switches them and the sound switches. The merge panel is up at the start
/// (the first stage of every level); the others are built hidden.
/// </summary>
public sealed class GameScreens
{
    /// <summary>Under the save banner, over the 3D view.</summary>
    public const int SortOrder = 10;

    private GameScreens()
    {
    }

    public UiLayer Layer { get; private init; } = null!;
    public UIManager UIManager { get; private init; } = null!;
    public HealthUIManager HealthUIManager { get; private init; } = null!;

    /// <summary>The speaker and music switches of the merge panel (the pause screen adds its own pair).</summary>
    public SoundSwitches SoundSwitches { get; private init; } = null!;

    /// <summary>The runner panel's bar of the way to the finish.</summary>
    public DistanceBar DistanceBar => UIManager.GUIView.Wrapper.GetComponentInChildren<DistanceBar>()!;

    /// <summary>Where the merge panel's pieces stand at the window's shape.</summary>
    public MergePanelLayout MergeLayout => UIManager.MergeUIView.Wrapper.GetComponent<MergePanelLayout>()!;

    /// <summary>The FIGHT button's rectangle, for whatever points at it.</summary>
    public UiRect FightButton => UIManager.MergeUIView.StartFightButton.SceneObject.GetComponent<UiRect>()!;

    /// <summary>Builds the overlay; the merge panel shows <paramref name="car"/>'s values and the wheel fitted on <paramref name="board"/>.</summary>
    public static GameScreens Build(World world, Core.Gameplay.Car car, Core.Gameplay.MergePlatform board, Core.Gameplay.LevelObjects levelObjects)
    {
        var root = world.CreateObject("Screens");
        // Edge pieces hang from the window's own edges, so a narrow or a wide window keeps them clear of the board.
        var layer = root.AddComponent(new UiLayer { SortOrder = SortOrder, CoversWindow = true });
        var switches = root.AddComponent(new SoundSwitches());

        var bars = UiStyle.Fill(root, "Health Bars").SceneObject;
        var health = bars.AddComponent(new HealthUIManager { _healthBarTemplate = HealthBarTemplate.Create() });

        var merge = MergePanel.Build(root, switches);
        merge._car = car;
        merge._mergePlatform = board;
        var runner = RunnerPanel.Build(root, car, levelObjects);
        var finish = FinishWindow.Build(root);
        var manager = root.AddComponent(new UIManager { _mergeUIView = merge, _guiView = runner, _finishView = finish });
        return new GameScreens { Layer = layer, UIManager = manager, HealthUIManager = health, SoundSwitches = switches };
    }
}
