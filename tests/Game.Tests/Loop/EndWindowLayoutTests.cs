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
        using var game = HeadlessGame.Start(folder =>
        {
            if (end == GameplayStates.Failed) File.WriteAllText(Path.Combine(folder, Player.FileName), """{"LevelProgression":{"CurrentLevel":4}}""");
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var rewardItems = game.Scene.RewardManager.GetLevelWinReward(end == GameplayStates.Finish ? 1 : 4).Count;
        var player = new LoopPlayer(game);
        var roulette = game.Scene.Roulette;
        Assert.False(roulette.IsShown, "no reels during the merge stage");
        if (end == GameplayStates.Finish) player.FitStartItems();
        player.Tap(player.Fight);
        player.RideUntil(end);
        Assert.False(roulette.IsShown, "no reels before the end window");
        player.WaitForRoulette();
        game.Host.ScreenSize = new Vector2(width, height);
        game.Host.Step();

        Assert.True(roulette.IsShown);
        var view = player.UI.FinishView;
        var area = Bounds(view.RouletteWrapp);
        var content = end == GameplayStates.Finish ? view.WinContent : view.LoseContent;
        var button = Bounds((end == GameplayStates.Finish ? view.NextLevelButton : view.RestartLevelButton).SceneObject);
        var subtitle = Bounds(content.Transform.GetChild(1).SceneObject);
        Assert.True(area.Y > subtitle.Max.Y && area.Max.Y < button.Y, $"area {area} between subtitle {subtitle} and button {button}");
        var shown = new List<UiBounds>();
        for (var c = 0; c < roulette.ColumnCount; c++)
        {
            var rect = roulette.Column(c).SceneObject.GetComponent<UiRect>()!;
            Assert.Equal(c < rewardItems ? 1f : 0f, rect.Opacity);
            if (c >= rewardItems) continue;
            var reel = rect.ScreenBounds;
            Assert.True(Inside(reel, area), $"reel {c} {reel} inside the area {area} at {width} × {height}");
            shown.Add(reel);
        }
        var middle = (shown[0].X + shown[^1].Max.X) * 0.5f;
        Assert.InRange(middle, area.Centre.X - 1f, area.Centre.X + 1f);
        var window = new UiBounds(0, 0, width, height);
        Assert.True(Inside(Bounds(view.FinishWindow.Transform.GetChild(0).SceneObject), window), "the card fits the window");
    }

    private static UiBounds Bounds(SceneObject o) => o.GetComponent<UiRect>()!.ScreenBounds;

    private static bool Inside(UiBounds inner, UiBounds outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;
}
