using Core.Events;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Storage;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// Guards the whole-game fixture against a relaunch that is not a new process: a second run that still heard the
/// first run's subscribers or read the first run's preferences from memory would let a board that never reached the
/// disk look saved.
/// </summary>
public sealed class RelaunchTests : ProcessStateTest
{
    [Fact]
    public void A_relaunch_starts_as_a_new_process_does_with_nothing_of_the_last_run_listening_or_held_in_memory()
    {
        using var first = HeadlessGame.Start();
        var heardByTheFirstRun = new List<StorageEvent>();
        EventAggregator.Subscribe<StorageEvent>((_, e) => heardByTheFirstRun.Add(e));
        var firstStore = EngineFacade.Preferences;

        using var second = first.Relaunch();
        // The quit's save requests reached the first run; what the second run posts must not.
        var heardUntilTheQuit = heardByTheFirstRun.Count;
        Assert.NotEqual(0, heardUntilTheQuit);
        EventAggregator.Post(this, new StorageEvent());

        Assert.Equal(heardUntilTheQuit, heardByTheFirstRun.Count);
        Assert.NotSame(firstStore, EngineFacade.Preferences);
        Assert.Equal(firstStore.FilePath, EngineFacade.Preferences.FilePath);
        Assert.True(EngineFacade.Preferences.HasKey("Items"), "the second run did not read the store the first one wrote at quit");
        Assert.Empty(second.Errors);
    }
}
