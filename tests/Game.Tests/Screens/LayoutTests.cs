/*
 * Checks where the game's widgets land in tall and wide windows of three sizes. Each test builds
 * the game at one size through ScreensFixture, reads the widgets' ScreenBounds and compares them
 * with the window or with each other. Hit tests on the UI layer then show that the pointer meets a
 * widget where it is drawn, and that the finish window covers what lies under it.
 */
using System.Numerics;
using Core.UI;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

public sealed class LayoutTests : ProcessStateTest
{
    public static TheoryData<float, float> Windows => new()
    {
        { 540, 960 },
        { 1280, 720 },
        { 360, 640 },
    };

    /// <summary>
    /// Theory rows carry only a stage name, which picks the call that brings the panel up. The keys
    /// must match the names listed in ButtonsOnWindows, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Action<UIManager>> Stages = new()
    {
        ["merge"] = ui => ui.MergeStageStarted(),
        ["finish"] = ui => ui.FinishStageStarted(),
        ["failed"] = ui => ui.FailedStageStarted(),
    };

    /// <summary>
    /// Crosses three windows with three stages, which gives nine rows.
    /// </summary>
    public static TheoryData<float, float, string> ButtonsOnWindows
    {
        get
        {
            var data = new TheoryData<float, float, string>();
            foreach (var (w, h) in new[] { (540f, 960f), (1280f, 720f), (360f, 640f) })
                foreach (var stage in new[] { "merge", "finish", "failed" })
                    data.Add(w, h, stage);
            return data;
        }
    }

    /// <summary>
    /// The last arm serves "failed". A mistyped name would land there too, but the test looks the
    /// name up in Stages first and throws there.
    /// </summary>
    private static Button ButtonOf(ScreensFixture game, string stage) => stage switch
    {
        "merge" => game.Merge.StartFightButton,
        "finish" => game.Finish.NextLevelButton,
        _ => game.Finish.RestartLevelButton,
    };

    [Theory]
    [MemberData(nameof(ButtonsOnWindows))]
    public void A_stages_button_lies_inside_the_window_and_answers_the_pointer_where_it_is_drawn(float width, float height, string stage)
    {
        var window = new Vector2(width, height);
        var game = ScreensFixture.Create(screen: window);
        Stages[stage](game.UI);
        game.Board.Host.Step();
        var button = ButtonOf(game, stage);
        var rect = button.SceneObject.GetComponent<UiRect>()!;
        var bounds = rect.ScreenBounds;

        Assert.True(bounds.X >= 0 && bounds.Y >= 0 && bounds.Max.X <= width && bounds.Max.Y <= height, $"{button.SceneObject.Name} at {bounds} in a {window} window");
        // A finger-sized target at every size: no side under 48 window pixels.
        Assert.True(bounds.Width >= 48 && bounds.Height >= 48, $"{button.SceneObject.Name} is {bounds.Size}");
        var layer = game.Screens.Layer;
        // Probes the middle and two points at half height, 4 pixels in from the left and right
        // edges. A button at (100, 500) sized 200 x 60 is probed at (200, 530), (104, 530) and
        // (296, 530).
        foreach (var at in new[] { bounds.Centre, bounds.Position + new Vector2(4, bounds.Height / 2), bounds.Max - new Vector2(4, bounds.Height / 2) })
            Assert.Same(rect, layer.HitTest(at));
        // Six pixels diagonally out from the corner at Position must miss the button, so the area
        // that answers is not much larger than the one drawn.
        Assert.NotSame(rect, layer.HitTest(bounds.Position - new Vector2(6, 6)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_stat_card_stays_on_screen_clear_of_the_fight_button_with_readable_captions(float width, float height)
    {
        var game = ScreensFixture.Create(screen: new Vector2(width, height));
        // The climb depends on how the panel is nested: three parents above the shield's fill is
        // the card, and two parents above, used further down, is the part that holds the caption.
        // A level added or removed in between breaks both.
        var card = game.Merge.BarOf(ItemType.Shield)!.Transform.Parent!.Parent!.Parent!.SceneObject.GetComponent<UiRect>()!.ScreenBounds;
        var fight = game.Merge.StartFightButton.SceneObject.GetComponent<UiRect>()!.ScreenBounds;

        Assert.True(card.X >= 0 && card.Y >= 0 && card.Max.X <= width && card.Max.Y <= height, $"stats at {card}");
        Assert.True(card.Max.Y < fight.Y, $"stats {card} and fight {fight} overlap");
        var caption = game.Merge.BarOf(ItemType.Shield)!.Transform.Parent!.Parent!.SceneObject.GetComponentInChildren<Label>()!;
        // FontSize is in the layer's own units, and Scale turns it into window pixels: 20 units at
        // a scale of 0.5 give 10 px, the least allowed.
        Assert.True(caption.FontSize * game.Screens.Layer.Scale >= 10f, $"captions are {caption.FontSize * game.Screens.Layer.Scale} px");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_stat_card_and_the_tutorials_caption_do_not_cover_each_other(float width, float height)
    {
        var game = ScreensFixture.Create(screen: new Vector2(width, height));
        var card = game.Merge.BarOf(ItemType.Gun)!.Transform.Parent!.Parent!.Parent!.SceneObject.GetComponent<UiRect>()!.ScreenBounds;

        foreach (var stage in game.Board.Scene.Tutorial.Stages)
        {
            // The caption is found by position, as the first child of the stage's first element.
            // The name check catches a changed order before the wrong bounds are compared.
            var caption = stage.Elements[0].Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!;
            Assert.Equal("Caption", caption.SceneObject.Name);
            var bubble = caption.ScreenBounds;
            // Being apart along Y is enough, and the card may lie on either side of the caption.
            // Touching edges pass.
            Assert.True(card.Max.Y <= bubble.Y || bubble.Max.Y <= card.Y, $"stats {card} and caption {bubble}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_finish_window_dims_the_whole_window_so_no_drag_starts_under_it(float width, float height)
    {
        var game = ScreensFixture.Create(screen: new Vector2(width, height));
        game.UI.FinishStageStarted();
        game.Board.Host.Step();
        // The first point is where a drag of cell 12 would begin. The others lie 2 pixels inside a
        // corner and two edges, where a dim that is too small would show a gap.
        var points = new[] { game.Board.DragPoint(game.Board[12]), new Vector2(2, 2), new Vector2(width - 2, height / 2), new Vector2(width / 2, height - 2) };

        foreach (var point in points)
        {
            var hit = game.Screens.Layer.HitTest(point);
            Assert.True(hit != null, $"nothing of the finish window at {point} of a {width} x {height} window");
            // Something must catch the pointer at the point, but it must not be a button, or a
            // press meant for the board would act on the window.
            Assert.Null(hit.SceneObject.GetComponent<Button>());
        }
    }
}
