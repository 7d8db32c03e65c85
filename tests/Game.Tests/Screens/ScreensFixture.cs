using System.Numerics;
using Core.States;
using Core.UI;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;
using Scrapline.Scene.Ui;
using Scrapline.TestSupport;

namespace Scrapline.Game.Tests.Screens;

/// <summary>The real game in its merge stage (an empty board) with handles on its screens and a pointer that clicks.</summary>
internal sealed class ScreensFixture
{
    private ScreensFixture(float frameTime, Vector2? screen)
    {
        Board = BoardFixture.Create(frameTime);
        if (screen is { } size) Board.Host.ScreenSize = size;
        Board.Host.Step();
    }

    public BoardFixture Board { get; }
    public GameScreens Screens => Board.Scene.Screens;
    public UIManager UI => Screens.UIManager;
    public HealthUIManager Health => Screens.HealthUIManager;
    public MergeUI_View Merge => UI.MergeUIView;
    public GUI_View Runner => UI.GUIView;
    public Finish_View Finish => UI.FinishView;

    public static ScreensFixture Create(float frameTime = 1f / 60f, Vector2? screen = null) => new(frameTime, screen);

    public T Service<T>() where T : class => (T)Board.Scene.GameScope.Services!.GetService(typeof(T))!;

    /// <summary>Shown / hidden of the runner panel, merge panel, finish window, win content, lose content, roulette area.</summary>
    public string Panels() =>
        $"runner {On(Runner.Wrapper.ActiveSelf)}, merge {On(Merge.Wrapper.ActiveSelf)}, finish {On(Finish.FinishWindow.ActiveSelf)}, " +
        $"win {On(Finish.WinContent.ActiveSelf)}, lose {On(Finish.LoseContent.ActiveSelf)}, roulette {On(Finish.RouletteWrapp.ActiveSelf)}";

    /// <summary>Presses and releases at the middle of <paramref name="button"/> as drawn in the window.</summary>
    public void Click(Button button)
    {
        var at = Centre(button);
        Board.Host.Press(at);
        Board.Host.Step();
        Board.Host.Release(at);
        Board.Host.Step(2);
    }

    public static Vector2 Centre(Component widget) => widget.SceneObject.GetComponent<UiRect>()!.ScreenBounds.Centre;

    /// <summary>
    /// Stands a counting runner stage in the gameplay machine in place of the real one and enters the merge stage
    /// again, so a test sees a start-fight press arrive without a run starting.
    /// </summary>
    public RunnerStandIn ArmFightButton()
    {
        var machine = Service<BaseStateMachine<GameplayStates>>();
        var standIn = new RunnerStandIn();
        machine.InitiateStateMachine([Service<PrepareState>(), Service<MergeStageState>(), standIn]);
        machine.SwitchToState(GameplayStates.MergeStage);
        Board.Host.Step();
        return standIn;
    }

    private static string On(bool active) => active ? "on" : "off";
}

/// <summary>A runner stage that only counts its entries.</summary>
internal sealed class RunnerStandIn : BaseState<GameplayStates>
{
    public int Entered { get; private set; }

    public override GameplayStates State => GameplayStates.RunnerStage;

    public override void Enter() => Entered++;

    public override void Exit()
    {
    }
}
