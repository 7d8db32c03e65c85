using Core.Events;
using Core.Storage;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>The save manager listens from its start until the container that made it ends with the scene.</summary>
public sealed class SaveManagerTests : ProcessStateTest
{
    [Fact]
    public void A_disposed_save_manager_saves_nothing_while_another_one_still_answers()
    {
        // Guards against a save manager that keeps listening after its container has ended.
        using var fx = new PersistenceFixture();
        new SaveManager(PersistenceFixture.NewPlayer()).Initialize();
        var ended = new SaveManager(PersistenceFixture.NewPlayer());
        ended.Initialize();
        ended.Dispose();

        EventAggregator.Post(this, new StorageEvent());

        Assert.Equal(1, fx.SavesCompleted);
    }

    [Fact]
    public void When_the_scene_ends_its_save_manager_stops_answering_requests()
    {
        using var game = HeadlessGame.Start();
        int Saves() => game.Texts.Count(t => t == "Saving complete");
        var before = Saves();
        EventAggregator.Post(this, new StorageEvent());
        Assert.Equal(before + 1, Saves());

        game.Scene.GameScope.SceneObject.Destroy();
        game.Host.Step();
        EventAggregator.Post(this, new StorageEvent());

        Assert.Equal(before + 1, Saves());
        Assert.Null(game.Scene.GameScope.Services);
    }
}
