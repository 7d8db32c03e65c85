/*
 * Plays the headless game to a won or lost level end, then resizes the screen and compares the
 * drawn bounds of the end window's parts. Both tests take the same path: AtMergeStage launches the
 * level that suits the ending, PlayTo rides it to that state, and WaitForRoulette lets the window
 * and reels appear. The resize comes after that and is followed by one step, so the bounds read
 * next belong to the new size. Bounds turns a scene object into a screen rectangle and Inside
 * compares two of them.
 */
using System.Numerics;
using Core.PlayerModule;
using Core.States;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Loop;

/// <summary>The reels of the end window, reached by playing: inside their area on the card, clear of the header and the button.</summary>
public sealed class EndWindowLayoutTests : ProcessStateTest
{
    // The end and the screen: level 1 won with its start items fitted, level 4 lost with nothing on the board.
    public static TheoryData<GameplayStates, int, int> Cases => new()
    {
        { GameplayStates.Finish, 540, 960 },
        { GameplayStates.Finish, 1280, 720 },
        { GameplayStates.Failed, 540, 960 },
        { GameplayStates.Failed, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_reel_per_reward_item_shows_centred_inside_the_roulette_area_of_the_end_window(GameplayStates end, int width, int height)
    {
        using var game = AtMergeStage(end);
        // The level asked for here has to be the one AtMergeStage launches, 1 for a win and 4 for
        // a loss, or the number of visible reels would be checked against another level's reward.
        var rewardItems = game.Scene.RewardManager.GetLevelWinReward(end == GameplayStates.Finish ? 1 : 4).Count;
        var player = new LoopPlayer(game);
        var roulette = game.Scene.Roulette;
        Assert.False(roulette.IsShown, "no reels during the merge stage");
        PlayTo(player, end);
        Assert.False(roulette.IsShown, "no reels before the end window");
        player.WaitForRoulette();
        game.Host.ScreenSize = new Vector2(width, height);
        game.Host.Step();

        Assert.True(roulette.IsShown);
        var view = player.UI.FinishView;
        var area = Bounds(view.RouletteWrapp);
        var content = end == GameplayStates.Finish ? view.WinContent : view.LoseContent;
        var button = Bounds((end == GameplayStates.Finish ? view.NextLevelButton : view.RestartLevelButton).SceneObject);
        // Children are found by position: under the win or lose content, index 0 is read as the
        // header and index 1 as the subtitle, so reordering them in the scene changes what is
        // measured.
        var subtitle = Bounds(content.Transform.GetChild(1).SceneObject);
        // Y grows downwards, so the area lies below the subtitle when its top exceeds the
        // subtitle's bottom, and above the button when its bottom is less than the button's top.
        Assert.True(area.Y > subtitle.Max.Y && area.Max.Y < button.Y, $"area {area} between subtitle {subtitle} and button {button}");
        var shown = new List<UiBounds>();
        for (var c = 0; c < roulette.ColumnCount; c++)
        {
            var rect = roulette.Column(c).SceneObject.GetComponent<UiRect>()!;
            // Spare columns stay in the roulette and must be fully transparent: with two reward
            // items, columns 0 and 1 have opacity 1 and the rest 0.
            Assert.Equal(c < rewardItems ? 1f : 0f, rect.Opacity);
            if (c >= rewardItems) continue;
            var reel = rect.ScreenBounds;
            Assert.True(Inside(reel, area), $"reel {c} {reel} inside the area {area} at {width} × {height}");
            shown.Add(reel);
        }
        // Halfway between the first reel's left edge and the last reel's right edge: reels
        // spanning 100 to 300 give 200, which may differ from the area's centre by one pixel.
        var middle = (shown[0].X + shown[^1].Max.X) * 0.5f;
        Assert.InRange(middle, area.Centre.X - 1f, area.Centre.X + 1f);
        var window = new UiBounds(0, 0, width, height);
        Assert.True(Inside(Bounds(view.FinishWindow.Transform.GetChild(0).SceneObject), window), "the card fits the window");
    }

    // The window shapes of the merge layout's test, each for the win and for the loss.
    public static TheoryData<GameplayStates, int, int> EveryShape
    {
        get
        {
            var cases = new TheoryData<GameplayStates, int, int>();
            foreach (var shape in Screens.MergeLayoutTests.Shapes)
            {
                var (width, height) = ((int)shape[0], (int)shape[1]);
                cases.Add(GameplayStates.Finish, width, height);
                cases.Add(GameplayStates.Failed, width, height);
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(EveryShape))]
    public void The_end_card_stays_inside_the_window_grows_into_a_wide_one_and_its_button_answers_where_it_is_drawn(GameplayStates end, int width, int height)
    {
        using var game = AtMergeStage(end);
        var player = new LoopPlayer(game);
        PlayTo(player, end);
        player.WaitForRoulette();
        game.Host.ScreenSize = new Vector2(width, height);
        game.Host.Step();

        var view = player.UI.FinishView;
        var window = new UiBounds(0, 0, width, height);
        var content = end == GameplayStates.Finish ? view.WinContent : view.LoseContent;
        var card = Bounds(view.FinishWindow.Transform.GetChild(0).SceneObject);
        var header = Bounds(content.Transform.GetChild(0).SceneObject);
        var button = Bounds((end == GameplayStates.Finish ? view.NextLevelButton : view.RestartLevelButton).SceneObject);
        foreach (var (name, bounds) in new[] { ("card", card), ("header", header), ("button", button) })
            Assert.True(Inside(bounds, window), $"the {name} at {bounds} leaves the {width} × {height} window");

        if (width > height)
        {
            // A wide window: the card with its header takes most of the height, its small print and the reels'
            // pictures are drawn large enough to read.
            var tall = MathF.Max(card.Max.Y, header.Max.Y) - MathF.Min(card.Y, header.Y);
            Assert.True(tall >= 0.85f * height, $"the card is {tall:F0} px tall in a {width} × {height} window");
            var caption = view.RouletteWrapp.Transform.GetChild(0).SceneObject;
            var captionRect = caption.GetComponent<UiRect>()!;
            // The font size is in layout units; the ratio of drawn height to laid-out height turns
            // it into pixels. A font of 20 in a rect 50 units tall and drawn 40 px tall comes to
            // 16 px, just enough.
            var captionPixels = caption.GetComponent<Label>()!.FontSize * captionRect.ScreenBounds.Height / captionRect.Size.Y;
            Assert.True(captionPixels >= 16f, $"REWARDS is drawn {captionPixels:F1} px high in a {width} × {height} window");
            var tiles = new List<RouletteItem>();
            game.Scene.Roulette.Column(0).SceneObject.GetComponentsInChildren(tiles);
            var largest = tiles.Max(t => t.SceneObject.GetComponent<UiRect>()!.ScreenBounds.Height);
            Assert.True(largest >= 40f, $"the reel's pictures are {largest:F1} px high in a {width} × {height} window");
        }

        // A tap near the drawn button's right end, beyond where the button stands at the reference size, goes on with the game.
        var at = new Vector2(button.Max.X - button.Height * 0.5f, button.Centre.Y);
        game.Host.Press(at);
        game.Host.Step();
        game.Host.Release(at);
        game.StepUntil(() => !view.FinishWindow.ActiveSelf, $"the end window closed by a tap at {at} on {button}");
    }

    // Level 1 for a win, level 4 for a loss.
    private static HeadlessGame AtMergeStage(GameplayStates end)
    {
        var game = HeadlessGame.Start(folder =>
        {
            // A win needs no save, because a launch without one begins at level 1; a loss writes
            // one naming level 4 before the game starts.
            if (end == GameplayStates.Failed) File.WriteAllText(Path.Combine(folder, Player.FileName), """{"LevelProgression":{"CurrentLevel":4}}""");
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        return game;
    }

    // Level 1 won with its start items fitted, level 4 lost with nothing on the board.
    private static void PlayTo(LoopPlayer player, GameplayStates end)
    {
        // The start items decide the outcome: fitted, they carry the car through level 1, while
        // level 4 is ridden without them so that the car is wrecked.
        if (end == GameplayStates.Finish) player.FitStartItems();
        player.Tap(player.Fight);
        player.RideUntil(end);
    }

    private static UiBounds Bounds(SceneObject o) => o.GetComponent<UiRect>()!.ScreenBounds;

    /// <summary>
    /// Each edge may overshoot by half a pixel, which absorbs rounding: in a window 540 wide a
    /// right edge of 540.4 passes and 540.6 fails.
    /// </summary>
    private static bool Inside(UiBounds inner, UiBounds outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;
}
