using Core.PlayerModule;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// A quit that comes before the first frame (a signal during start-up) still saves: the save-file read had finished
/// but its completion waited in the main-thread queue, so the save deferred until the read completes was never written.
/// </summary>
public sealed class EarlyQuitTests : ProcessStateTest
{
    private const string Save =
        "{ \"Wallet\": { \"Dollars\": 40, \"Gemstone\": 2 }, \"LevelProgression\": { \"CurrentLevel\": 3 }, \"ItemsSavedData\": { \"MergeTutorialCompleted\": true } }";

    [Fact]
    public void A_quit_before_the_first_frame_delivers_the_finished_read_and_writes_the_save()
    {
        using var game = HeadlessGame.Start(folder => File.WriteAllText(Path.Combine(folder, Player.FileName), Save));
        Assert.Equal(new[] { "ApplicationStart", "StartApp -> Loading" }, game.Flow);
        // The read runs on a pool thread; its completion is posted to the main-thread queue.
        Assert.True(SpinWait.SpinUntil(() => game.Host.World.MainThread.Pending > 0, TimeSpan.FromSeconds(10)), "the read never completed");

        game.Host.RaiseQuit();

        Assert.Contains("Prepare -> MergeStage", game.Flow);
        Assert.Contains("Saving complete", game.Texts);
        Assert.Empty(game.Errors);
        var player = (IPlayer)game.Scene.GameScope.Services!.GetService(typeof(IPlayer))!;
        Assert.Equal(3, player.LevelProgression.CurrentLevel.Value);
        Assert.Contains("\"CurrentLevel\": 3", File.ReadAllText(Path.Combine(game.Folder, Player.FileName)));
    }
}
