using Core.Events;
using Core.States;
using Core.UI;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

public sealed class ButtonNoticeTests : ProcessStateTest
{
    /// <summary>
    /// Subscribes in its constructor and keeps the sender of each notice, so one list answers both
    /// how many came and who posted them. The record itself is dropped.
    /// </summary>
    private sealed class Counter<T> where T : class
    {
        public readonly List<object> Senders = new();

        public Counter() => EventAggregator.Subscribe<T>(On);

        public int Count => Senders.Count;

        private void On(object sender, T record) => Senders.Add(sender);
    }

    public static TheoryData<string> FinishButtons => new() { "next", "restart" };

    [Theory]
    [MemberData(nameof(FinishButtons))]
    public void Each_finish_button_posts_its_notice_once_per_click_with_the_manager_as_sender(string which)
    {
        var game = ScreensFixture.Create();
        var next = new Counter<NextLevelButtonPressedEvent>();
        var restart = new Counter<RestartLevelButtonPressedEvent>();
        Button button;
        if (which == "next")
        {
            game.UI.FinishStageStarted();
            button = game.Finish.NextLevelButton;
        }
        else
        {
            game.UI.FailedStageStarted();
            button = game.Finish.RestartLevelButton;
        }
        game.Board.Host.Step();

        game.Click(button);
        game.Click(button);

        // Puts the clicked button's senders first so the same asserts serve both rows: for
        // "restart", pressed is restart.Senders and next.Senders must stay empty.
        var (pressed, other) = which == "next" ? (next.Senders, restart.Senders) : (restart.Senders, next.Senders);
        Assert.Equal(2, pressed.Count);
        Assert.All(pressed, s => Assert.Same(game.UI, s));
        Assert.Empty(other);
    }

    [Fact]
    public void The_next_level_press_is_logged_before_its_notice_goes_out()
    {
        var game = ScreensFixture.Create();
        var lines = Scrapline.Engine.Logging.Log.Capture();
        // A count of lines cannot be -1, so a notice that never arrives (-1) can be told from one
        // that arrives before the log line (0).
        var seenAtPost = -1;
        EventAggregator.Subscribe<NextLevelButtonPressedEvent>((_, _) => seenAtPost = lines.Count(l => l.Text == "NextLevelButtonPressed"));
        game.UI.FinishStageStarted();
        game.Board.Host.Step();

        game.Click(game.Finish.NextLevelButton);

        Assert.Equal(1, seenAtPost);
    }

    [Fact]
    public void A_click_on_the_fight_button_of_the_built_game_starts_the_runner_stage()
    {
        var game = ScreensFixture.Create();
        var fight = new Counter<StartFightButtonPressedEvent>();

        game.Click(game.Merge.StartFightButton);

        Assert.True(game.Merge.StartFightButton.Interactable);
        Assert.Equal(1, fight.Count);
        Assert.IsType<RunnerStageState>(game.Service<BaseStateMachine<GameplayStates>>().Current);
    }

    [Fact]
    public void An_armed_fight_button_posts_once_per_click_and_the_merge_stage_moves_on()
    {
        var game = ScreensFixture.Create();
        var standIn = game.ArmFightButton();
        var fight = new Counter<StartFightButtonPressedEvent>();

        game.Click(game.Merge.StartFightButton);

        Assert.Equal(1, fight.Count);
        Assert.Equal(1, standIn.Entered);
        Assert.Equal(GameplayStates.RunnerStage, game.Service<BaseStateMachine<GameplayStates>>().Current?.State);
    }

    [Fact]
    public void An_item_dragged_from_the_board_and_dropped_on_the_fight_button_is_no_click()
    {
        var game = ScreensFixture.Create();
        var standIn = game.ArmFightButton();
        var fight = new Counter<StartFightButtonPressedEvent>();
        game.Board.Put(ItemType.Gun, 1, 22);

        // The drag ends at the middle of the button, so a release there without a press on the
        // button must not count as a click. The gun is then expected to be in cell 22 still.
        game.Board.DragTo(game.Board[22], ScreensFixture.Centre(game.Merge.StartFightButton));
        game.Board.Settle();

        Assert.Equal(0, fight.Count);
        Assert.Equal(0, standIn.Entered);
        Assert.Contains("22: Gun 1", game.Board.Contents());
    }

    [Fact]
    public void The_level_start_wires_each_button_once()
    {
        var game = ScreensFixture.Create();

        // With two listeners on a button, one click could post its notice twice.
        Assert.Equal(1, game.Finish.NextLevelButton.ListenerCount);
        Assert.Equal(1, game.Finish.RestartLevelButton.ListenerCount);
        Assert.Equal(1, game.Merge.StartFightButton.ListenerCount);
    }
}
