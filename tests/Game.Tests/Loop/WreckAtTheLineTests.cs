using Core.Events;
using Core.States;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Loop;

/// <summary>
/// A zombie's fatal hit and the finish line in the same frame: the level is won, and the failed screen that the
/// wreck had scheduled for a second later never comes over the finish window.
/// </summary>
public sealed class WreckAtTheLineTests : ProcessStateTest
{
    [Theory]
    [InlineData("the wreck first", true)]
    [InlineData("the line first", false)]
    public void A_car_wrecked_on_the_finish_line_has_won(string order, bool wreckFirst)
    {
        using var game = HeadlessGame.Start();
        var player = new LoopPlayer(game);
        player.FitStartItems();
        player.Tap(player.Fight);
        game.Host.Run(2f);
        var car = game.Scene.Car;
        var finish = game.Scene.LevelObjects.ZombieHolder!.Transform;

        void Wreck() => car.Health.TakeDamage(car.Health.Max * 2);
        void Line() => EventAggregator.Post(finish, new LevelFinishedEvent());
        if (wreckFirst) { Wreck(); Line(); } else { Line(); Wreck(); }
        Assert.True(car.IsCrashed, order);
        Assert.Equal(GameplayStates.Finish, player.State);

        game.Host.Run(3f);
        Assert.Equal(GameplayStates.Finish, player.State);
        Assert.DoesNotContain("Finish -> Failed", game.Flow);
        Assert.Empty(game.Errors);
    }
}
