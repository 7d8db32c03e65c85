using System.Numerics;
using Core.Events;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.UI;
using Scrapline.Scene;

namespace Scrapline.TestSupport;

/// <summary>
/// Brings a headless game from its merge stage to the moment a level has ended: FIGHT pressed with the pointer, then
/// the run ended the way the game ends it (the finish trigger's event for a win, the car's health run out for a
/// loss), stepped until the end state is entered. The end state's reward is not on the board yet at that moment: it
/// lands 1 s or 1.5 s later. Shared by the tests and the child process they kill in that gap.
/// </summary>
public static class RunEnd
{
    /// <summary>Ten seconds of frames: far more than the second a crushed car takes to fail the level.</summary>
    private const int FrameBudget = 600;

    /// <summary>The gameplay state the game is in now.</summary>
    public static GameplayStates? StateOf(GameScene scene) =>
        scene.GameScope.Services?.GetService<BaseStateMachine<GameplayStates>>()?.Current?.State;

    /// <summary>Steps until the merge stage; false when the frame budget ran out first.</summary>
    public static bool ToMergeStage(HeadlessHost host, GameScene scene) => StepUntil(host, () => StateOf(scene) == GameplayStates.MergeStage);

    /// <summary>
    /// From the merge stage: presses FIGHT, ends the run as a win or a loss, and steps until the end state was
    /// entered. False when the game did not get there within the frame budget.
    /// </summary>
    public static bool EndLevel(HeadlessHost host, GameScene scene, bool win)
    {
        if (!ToMergeStage(host, scene)) return false;
        var at = Centre(scene.Screens.UIManager.MergeUIView.StartFightButton);
        host.Press(at);
        host.Step();
        host.Release(at);
        host.Step();
        if (!StepUntil(host, () => StateOf(scene) == GameplayStates.RunnerStage)) return false;
        host.Step();
        if (win) EventAggregator.Post(scene.LevelObjects.ZombieHolder!.Transform, new LevelFinishedEvent());
        else scene.Car.Health.TakeDamage(scene.Car.Health.Max * 2);
        var end = win ? GameplayStates.Finish : GameplayStates.Failed;
        return StepUntil(host, () => StateOf(scene) == end);
    }

    private static bool StepUntil(HeadlessHost host, Func<bool> done)
    {
        for (var frame = 0; frame < FrameBudget; frame++)
        {
            if (done()) return true;
            host.Step();
        }
        return done();
    }

    /// <summary>The centre of a widget on the screen, where a finger presses it.</summary>
    public static Vector2 Centre(Button button) => button.SceneObject.GetComponent<UiRect>()!.ScreenBounds.Centre;
}
