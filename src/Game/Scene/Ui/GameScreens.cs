using Core.UI;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>
/// The level's screen overlay on one interface layer, bottom to top: the car's health bars, the merge panel, the
/// runner panel and the finish window, with the UI manager that switches them. The merge panel is up at the start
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

    /// <summary>The FIGHT button's rectangle, for whatever points at it.</summary>
    public UiRect FightButton => UIManager.MergeUIView.StartFightButton.SceneObject.GetComponent<UiRect>()!;

    public static GameScreens Build(World world)
    {
        var root = world.CreateObject("Screens");
        var layer = root.AddComponent(new UiLayer { SortOrder = SortOrder });

        var bars = UiStyle.Fill(root, "Health Bars").SceneObject;
        var health = bars.AddComponent(new HealthUIManager { _healthBarTemplate = HealthBarTemplate.Create() });

        var merge = MergePanel.Build(root);
        var runner = RunnerPanel.Build(root);
        var finish = FinishWindow.Build(root);
        var manager = root.AddComponent(new UIManager { _mergeUIView = merge, _guiView = runner, _finishView = finish });
        return new GameScreens { Layer = layer, UIManager = manager, HealthUIManager = health };
    }
}
