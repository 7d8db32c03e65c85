using System.Numerics;
using Core.Gameplay;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;
using Scrapline.Game.Tests.Startup;

namespace Scrapline.Game.Tests.Loop;

/// <summary>
/// Plays the headless game the way a player does: every action is a press, drag or release of the pointer at the
/// point of the screen where the button or the item is drawn.
/// </summary>
internal sealed class LoopPlayer
{
    /// <summary>Two minutes of game time: longer than any level's ride.</summary>
    public const int RunFrames = 60 * 120;

    public LoopPlayer(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }

    public Core.UI.UIManager UI => Game.Scene.Screens.UIManager;

    public Button Fight => UI.MergeUIView.StartFightButton;

    public Button Next => UI.FinishView.NextLevelButton;

    public Button Retry => UI.FinishView.RestartLevelButton;

    public GameplayStates? State =>
        Game.Scene.GameScope.Services!.GetRequiredService<BaseStateMachine<GameplayStates>>().Current?.State;

    public Cell Cell(int index) => Game.Scene.MergePlatform.GetCellByIndex(index);

    public Cell Slot(ItemType type) => Cell(PartSlots.Of(type)!.CellIndex);

    public static Vector2 Centre(Component widget) => widget.SceneObject.GetComponent<UiRect>()!.ScreenBounds.Centre;

    /// <summary>A press and a release on the middle of <paramref name="button"/>, one frame apart.</summary>
    public void Tap(Button button)
    {
        var at = Centre(button);
        Game.Host.Press(at);
        Game.Host.Step();
        Game.Host.Release(at);
        Game.Host.Step();
    }

    /// <summary>Level 1's start board played as the tutorial shows it: the two guns merged and fitted, the shield fitted.</summary>
    public void FitStartItems()
    {
        Game.Drag(Cell(10), Cell(11));
        Game.Drag(Cell(11), Slot(ItemType.Gun));
        Game.Drag(Cell(12), Slot(ItemType.Shield));
    }

    /// <summary>Runs real time until the run has ended in <paramref name="end"/>.</summary>
    public void RideUntil(GameplayStates end)
    {
        Game.Host.StepUntil(() => State is GameplayStates.Finish or GameplayStates.Failed, "the end of the run", RunFrames);
        if (State != end) throw new Xunit.Sdk.XunitException($"the run ended in {State}, not {end}: {string.Join(" | ", Game.Flow)}");
    }

    /// <summary>Runs until the end window is up and every reel has come to rest.</summary>
    public void WaitForRoulette()
    {
        var roulette = Game.Scene.Roulette;
        Game.StepUntil(() => roulette.Items.Count > 0, "the roulette filled");
        Game.StepUntil(() => AllAtRest(roulette), "the reels at rest");
    }

    private static bool AllAtRest(global::Roulette roulette)
    {
        var filled = 0;
        for (var c = 0; c < roulette.ColumnCount; c++)
        {
            var column = roulette.Column(c);
            if (column.Items is not { Count: > 0 }) continue;
            filled++;
            if (column.IsSpinning || column.SelectedItem == null) return false;
        }
        return filled > 0;
    }
}
