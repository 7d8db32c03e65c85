/*
 * Covers the pause from three sides: what the overlay looks like, what the pointer may do under
 * it, and what gets saved. Esc goes in through the host and takes effect on the next step, so the
 * tests press, step and only then look. Overlay and pointer tests use a bare board, while saving
 * and driving tests start a whole game and wait for its merge stage. Saves are counted from the
 * game's own text output, against a number taken just before the action under test.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Input;
using Scrapline.Game.Tests.Startup;
using Scrapline.Showcase;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

/// <summary>
/// Esc in the real game: the overlay covers the window while paused, the board takes no drag, a pause saves once, and
/// closing the window saves whatever the game is doing.
/// </summary>
public sealed class PauseInGameTests : ProcessStateTest
{
    /// <summary>
    /// Shapes on both sides of the 540 by 960 reference: wider, such as 1280 by 720, narrower, such
    /// as 400 by 1200, and the same shape but smaller at 360 by 640.
    /// </summary>
    public static TheoryData<string, float, float> Windows => new()
    {
        { "the reference window", 540, 960 },
        { "a wide window", 1280, 720 },
        { "a tall thin window", 400, 1200 },
        { "a 9:21 window", 456, 1064 },
        { "a small window", 360, 640 },
        { "a 21:9 window", 1260, 540 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Esc_shows_the_overlay_over_the_whole_window_and_a_second_Esc_takes_it_away(string what, float width, float height)
    {
        var fx = BoardFixture.Create();
        // Set before the first step, so that the interface is laid out for this size from the
        // start.
        fx.Host.ScreenSize = new Vector2(width, height);
        var overlay = fx.Scene.PauseOverlay;
        fx.Host.Step();
        Assert.False(overlay.IsShown);

        fx.Host.PressKey(Key.Escape);
        fx.Host.Step();

        Assert.True(overlay.IsShown, what);
        var dim = overlay.Dim.ScreenBounds;
        // The dim may overshoot the window but must not fall short of any edge, or a strip of the
        // game would stay bright.
        Assert.True(dim.X <= 0 && dim.Y <= 0 && dim.Max.X >= width && dim.Max.Y >= height, $"{what}: the dim covers {dim} only");
        // Dark enough to read as a pause over the night city as over the desert: a near-black veil, three quarters opaque.
        var veil = overlay.Dim.SceneObject.GetComponent<Scrapline.Engine.UI.Image>()!.Colour;
        // The colour sum keeps the veil near black: 0.05 in each channel adds up to 0.15 and
        // passes, 0.2 in each adds up to 0.6 and fails.
        Assert.True(veil.A >= 0.75f && veil.R + veil.G + veil.B < 0.3f, $"{what}: the dim is {veil}");
        // The card and all it holds stand inside the window, RESUME a finger-sized target on it.
        var card = overlay.Card.ScreenBounds;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.Max.X <= width && card.Max.Y <= height, $"{what}: the card at {card}");
        var widgets = new List<Scrapline.Engine.UI.UiRect>();
        overlay.Card.SceneObject.GetComponentsInChildren(widgets);
        // Guards the loop below, which would pass without checking anything if the card came back
        // empty.
        Assert.True(widgets.Count > 5, $"the card holds {widgets.Count} widgets");
        foreach (var widget in widgets)
        {
            var b = widget.ScreenBounds;
            // Half a pixel of slack on each side absorbs rounding in the scaled layout.
            Assert.True(b.X >= card.X - 0.5f && b.Y >= card.Y - 0.5f && b.Max.X <= card.Max.X + 0.5f && b.Max.Y <= card.Max.Y + 0.5f,
                $"{what}: {widget.SceneObject.Name} at {b} stands off the card {card}");
        }
        var resume = overlay.ResumeButton.SceneObject.GetComponent<Scrapline.Engine.UI.UiRect>()!.ScreenBounds;
        // The 48 is measured in window pixels after scaling, so the narrow windows are the hard
        // cases.
        Assert.True(resume.Width >= 48 && resume.Height >= 48, $"{what}: RESUME is {resume.Size}");

        fx.Host.PressKey(Key.Escape);
        fx.Host.Step();
        Assert.False(overlay.IsShown, what);
    }

    /// <summary>
    /// Both stages are tried with press and release in one frame and with frames between them,
    /// since a click squeezed into a single frame is handled in one step.
    /// </summary>
    public static TheoryData<string, bool> ResumeClicks => new()
    {
        { "merge stage", false }, { "merge stage", true }, { "run", false }, { "run", true },
    };

    [Theory]
    [MemberData(nameof(ResumeClicks))]
    public void RESUME_ends_the_pause_through_the_host_and_its_click_reaches_nothing_under_it(string stage, bool withinOneFrame)
    {
        var fx = BoardFixture.Create();
        var overlay = fx.Scene.PauseOverlay;
        var resumeAt = ScreensFixture.Centre(overlay.ResumeButton);
        // An item right under RESUME, where the click would pick it up if the board saw it.
        var under = fx.Board.Cells.OrderBy(c => Vector2.Distance(fx.ItemPoint(c), resumeAt)).First();
        // A cell that names a part type gets that type; one marked Default gets a gun.
        var item = fx.Put(under.ItemType == ItemType.Default ? ItemType.Gun : under.ItemType, 1, under.Index);
        // If the nearest item stood far from RESUME, the click could not pick it up anyway and the
        // test would prove nothing.
        Assert.True(Vector2.Distance(fx.ItemPoint(under), resumeAt) < 60f, $"no item near RESUME at {resumeAt}");
        if (stage == "run")
        {
            fx.Scene.Screens.UIManager.OnStartFightButtonClick();
            fx.Host.Run(1.5f);
        }
        // Subscribed only after the item is placed and the run started, so the setup's own board
        // changes stay out of the count.
        var changes = 0;
        EventAggregator.Subscribe<BoardChanged>((_, _) => changes++);
        var carX = fx.Car.Transform.Position.X;
        // Taps, releases and drags share one counter, because none of them may get through.
        var seen = 0;
        fx.Input.Tap += () => seen++;
        fx.Input.Release += () => seen++;
        fx.Drag.ItemDragged += _ => seen++;
        fx.Host.PressKey(Key.Escape);
        fx.Host.Step();
        Assert.True(overlay.IsShown);

        fx.Host.Press(resumeAt);
        if (!withinOneFrame)
        {
            fx.Host.Step(3);
            // Holding the button for three frames must leave the game paused; only the release may
            // end it.
            Assert.True(fx.Host.IsPaused, "RESUME acted on the press, not the click");
        }
        fx.Host.Release(resumeAt);
        // One step after the release has to be enough to lift the pause, thaw the world and hide
        // the overlay together.
        fx.Host.Step();

        Assert.False(fx.Host.IsPaused);
        Assert.False(fx.World.IsFrozen);
        Assert.False(overlay.IsShown);
        Assert.False(fx.Drag.DraggingItem());
        Assert.False(fx.Input.IsHolding);
        // Half a second more at sixty frames a second, so that a late reaction to the click would
        // show up in the counters too.
        fx.Host.Step(30);
        Assert.Same(under, item.Cell);
        Assert.Equal(0, changes);
        Assert.Equal(0, seen);
        // In the run, X must hold to three decimals, which shows that the click did not steer the
        // car.
        if (stage == "run") Assert.Equal(carX, fx.Car.Transform.Position.X, 3);
    }

    [Fact]
    public void A_minimised_window_shows_the_overlay_until_it_is_restored()
    {
        var fx = BoardFixture.Create();
        // This pause comes from the window and not from a key, so the overlay has to follow the
        // host's paused state rather than Esc itself.
        fx.Host.RaisePause(true);
        fx.Host.Step();
        Assert.True(fx.Scene.PauseOverlay.IsShown);

        fx.Host.RaisePause(false);
        fx.Host.Step();
        Assert.False(fx.Scene.PauseOverlay.IsShown);
    }

    public static TheoryData<string, bool> DragsAroundAPause => new()
    {
        { "a drag begun while paused", false },
        { "a drag held into the pause and let go in it", true },
    };

    [Theory]
    [MemberData(nameof(DragsAroundAPause))]
    public void The_pointer_moves_nothing_on_the_board_while_paused(string what, bool heldIntoPause)
    {
        var fx = BoardFixture.Create();
        fx.Put(ItemType.Gun, 1, 0);
        fx.Settle();
        var start = fx.ItemPoint(fx[0]);
        // The gun starts on cell 0 and is pulled toward cell 6, so the contents tell at the end
        // whether a drop took place.
        var target = fx.DragPoint(fx[6]);
        if (heldIntoPause)
        {
            fx.Host.Press(start);
            fx.Host.Step();
            fx.Host.Move(target);
            fx.Host.Step(40);
            // Confirms that the drag is live before Esc; otherwise this case would be the same as
            // the other one.
            Assert.True(fx.Drag.DraggingItem(), $"{what}: the drag did not start before the pause");
        }

        fx.Host.PressKey(Key.Escape);
        fx.Host.Step();
        if (!heldIntoPause)
        {
            fx.Host.Press(start);
            fx.Host.Step();
            fx.Host.Move(target);
            fx.Host.Step(40);
        }
        // Both cases let go while still paused, and the frames after that must not act on it.
        fx.Host.Release();
        fx.Host.Step(30);
        // A drag held into the pause stays suspended and still counts as dragging, while one tried
        // during the pause never begins.
        Assert.True(heldIntoPause == fx.Drag.DraggingItem(), $"{what}: dragging {fx.Drag.DraggingItem()} while paused");
        Assert.Equal(new[] { "0: Gun 1" }, fx.Contents());

        fx.Host.PressKey(Key.Escape);
        fx.Host.Run(1f);

        Assert.False(fx.Drag.DraggingItem(), $"{what}: still dragging after the pause");
        // After resuming, the suspended drag finishes with its drop on cell 6; the press made
        // during the pause is forgotten and the gun stays on cell 0.
        Assert.Equal(new[] { heldIntoPause ? "6: Gun 1" : "0: Gun 1" }, fx.Contents());
    }

    [Fact]
    public void Pausing_saves_once_and_staying_paused_or_resuming_saves_nothing_more()
    {
        using var game = HeadlessGame.Start();
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        game.Host.Step(3);
        // Counts the requests to save, while Saves() counts the completed ones, so a request that
        // saves twice or not at all is caught.
        var requests = 0;
        EventAggregator.Subscribe<StorageEvent>((_, _) => requests++);
        int Saves() => game.Texts.Count(t => t == "Saving complete");
        // Starting the game may already have written saves, so later counts are compared with this
        // one.
        var before = Saves();

        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        Assert.Equal((1, before + 1), (requests, Saves()));

        game.Host.Step(120);
        game.Host.PressKey(Key.Escape);
        game.Host.Step(5);
        // 120 paused frames, the resume and five frames after it must leave both counts as they
        // were.
        Assert.Equal((1, before + 1), (requests, Saves()));

        game.Host.PressKey(Key.Escape);
        game.Host.Step();
        // A second pause saves again: the limit is one save for each pause, not one for the whole
        // session.
        Assert.Equal((2, before + 2), (requests, Saves()));
    }

    [Fact]
    public void A_pause_during_the_run_stops_the_car_and_resuming_drives_it_on_from_where_it_stood()
    {
        using var game = HeadlessGame.Start();
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        StartRun(game);
        game.Host.Run(ShowcaseRun.WeaponDelay + 0.5f);
        var cart = game.Scene.Car.Cart!;
        var before = cart.Position;
        // Makes sure the car is under way, since a car that never moved would also appear to stop.
        Assert.True(before > 1f, $"the car stands at {before} before the pause");

        game.Host.PressKey(Key.Escape);
        game.Host.Run(5f);
        // Compared exactly, because a paused car may not creep at all in these five seconds.
        Assert.Equal(before, cart.Position);

        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);
        var moved = cart.Position - before;
        // The upper bound catches a game that makes up the five paused seconds at once, which
        // would throw the car far ahead.
        Assert.True(moved > 0f && moved < 1f, $"the car moved {moved} in the two frames after the pause");
    }

    /// <summary>
    /// Puts a stage 3 gun on slot 26 and a stage 1 meteor device on slot 28 of level 1, then starts
    /// the run. The step between Prepare and Start gives the prepared board a frame before the run
    /// begins.
    /// </summary>
    private static void StartRun(HeadlessGame game)
    {
        var options = ShowcaseOptions.Parse(new[] { "--level", "1", "--board", "Gun 3@26,MeteorDevice 1@28" });
        ShowcaseRun.Prepare(game.Scene, options);
        game.Host.Step();
        ShowcaseRun.Start(game.Scene, options);
    }

    public static TheoryData<string> Stages => new() { "merge stage", "paused", "run" };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Closing_the_window_saves_whatever_the_game_is_doing(string stage)
    {
        using var game = HeadlessGame.Start();
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        game.Host.Step(3);
        if (stage == "paused")
        {
            game.Host.PressKey(Key.Escape);
            game.Host.Step(10);
        }
        if (stage == "run")
        {
            StartRun(game);
            game.Host.Run(1f);
        }
        // Taken after the stage is set up, because pausing saves by itself and would otherwise be
        // counted as the closing save.
        var before = game.Texts.Count(t => t == "Saving complete");

        // No step follows, so the save must be complete by the time this call returns.
        game.Host.RaiseQuit();

        Assert.Equal(before + 1, game.Texts.Count(t => t == "Saving complete"));
        Assert.Empty(game.Errors);
    }
}
