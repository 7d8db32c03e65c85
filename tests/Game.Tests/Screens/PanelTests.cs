/*
 * Checks which panels are up after each stage call on UIManager, and what the finish card and the
 * level label show. Most panel tests compare ScreensFixture.Panels, one string of six on/off
 * states, with an expected text. Those states are each object's own ActiveSelf, so "win on" can
 * stand beside "finish off": the content keeps its state inside a hidden window.
 */
using Core.Events;
using Core.UI;
using Scrapline.Engine.Logging;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

public sealed class PanelTests : ProcessStateTest
{
    private static readonly Dictionary<string, Action<UIManager>> Calls = new()
    {
        ["merge"] = ui => ui.MergeStageStarted(),
        ["runner"] = ui => ui.RunnerStageStarted(),
        ["finish"] = ui => ui.FinishStageStarted(),
        ["failed"] = ui => ui.FailedStageStarted(),
    };

    /// <summary>
    /// The first column lists the calls made beforehand, separated by spaces, with "" for none. Win
    /// and lose keep what the last finish or failed call set: after "failed" then "merge" the
    /// window is off, yet lose stays on.
    /// </summary>
    public static TheoryData<string, string, string> StageCalls => new()
    {
        { "", "merge", "runner off, merge on, finish off, win on, lose off, roulette on" },
        { "failed", "merge", "runner off, merge on, finish off, win off, lose on, roulette on" },
        { "", "runner", "runner on, merge off, finish off, win on, lose off, roulette on" },
        { "merge", "finish", "runner off, merge off, finish on, win on, lose off, roulette on" },
        { "runner failed", "finish", "runner off, merge off, finish on, win on, lose off, roulette on" },
        { "runner", "failed", "runner off, merge off, finish on, win off, lose on, roulette on" },
        { "finish", "failed", "runner off, merge off, finish on, win off, lose on, roulette on" },
        { "failed merge runner", "finish", "runner off, merge off, finish on, win on, lose off, roulette on" },
    };

    [Theory]
    [MemberData(nameof(StageCalls))]
    public void Each_stage_call_shows_its_panel_and_hides_the_others(string before, string call, string expected)
    {
        var game = ScreensFixture.Create();
        // RemoveEmptyEntries turns "" into no steps. Without it Split returns one empty string,
        // and the lookup in Calls throws.
        foreach (var step in before.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Calls[step](game.UI);

        Calls[call](game.UI);

        Assert.Equal(expected, game.Panels());
    }

    [Fact]
    public void A_launch_shows_the_merge_panel_alone_with_the_finish_window_built_hidden()
    {
        var game = ScreensFixture.Create();

        Assert.Equal("runner off, merge on, finish off, win on, lose off, roulette on", game.Panels());
    }

    [Fact]
    public void Entering_the_merge_stage_brings_the_merge_panel_back_up()
    {
        var game = ScreensFixture.Create();
        game.UI.FailedStageStarted();

        // Called for its side effect: it switches the state machine to the merge stage. The panel
        // must come up from that switch, as the test makes no MergeStageStarted call itself.
        game.ArmFightButton();

        Assert.Equal("runner off, merge on, finish off, win off, lose on, roulette on", game.Panels());
    }

    [Fact]
    public void The_finish_card_fades_and_grows_in_rather_than_snapping()
    {
        var game = ScreensFixture.Create();
        // The card is found two parents above the restart button, so a change in that nesting
        // breaks the lookup.
        var card = game.Finish.RestartLevelButton.Transform.Parent!.Parent!.SceneObject.GetComponent<Scrapline.Engine.UI.UiRect>()!;

        game.UI.FailedStageStarted();
        game.Board.Host.Step();
        // One frame in, both values must still be well short of 1. A card that snapped into place
        // would already fail here.
        Assert.True(card.Opacity < 0.5f && card.Transform.LocalScale.X < 0.95f, $"opacity {card.Opacity}, scale {card.Transform.LocalScale.X}");
        game.Board.Host.Run(0.3f);

        Assert.Equal(1f, card.Opacity, 4);
        Assert.Equal(1f, card.Transform.LocalScale.X, 4);
    }

    public static TheoryData<int, string> Levels => new()
    {
        { 1, "LVL. 1" },
        { 7, "LVL. 7" },
        { 12, "LVL. 12" },
        { 100, "LVL. 100" },
        { 2048, "LVL. 2048" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_runner_panel_reads_LVL_and_the_level_number(int level, string expected)
    {
        var game = ScreensFixture.Create();
        // Puts a different number in first, so the label has to change while the panel is up: for
        // level 7 it is given 8, then 7.
        game.UI.UpdateGUI(level + 1);

        game.UI.RunnerStageStarted();
        game.UI.UpdateGUI(level);

        Assert.Equal(expected, game.Runner.LevelCountText.Text);
        Assert.True(game.Runner.LevelCountText.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_level_label_is_not_on_screen_before_the_runner_stage_begins()
    {
        var game = ScreensFixture.Create();
        game.UI.UpdateGUI(4);

        // ActiveInHierarchy also counts inactive parents, so the label is off screen while the
        // panel around it is off, even though its text has been updated.
        Assert.False(game.Runner.LevelCountText.SceneObject.ActiveInHierarchy);
        game.UI.RunnerStageStarted();
        Assert.True(game.Runner.LevelCountText.SceneObject.ActiveInHierarchy);
    }
}
