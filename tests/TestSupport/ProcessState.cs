using Core.Events;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Storage;
using Scrapline.Engine.Timing;

namespace Scrapline.TestSupport;

/// <summary>
/// Everything that lives for the whole process, put back to a launch's starting point in one call:
/// the event hub, the log capture, the random seed, the data folder, the shared preference store, the
/// storage hooks, the engine facade and the main thread's synchronization context. Tests never reset a
/// hand-picked subset of it; they derive from <see cref="ProcessStateTest"/> or call this.
/// </summary>
public static class ProcessState
{
    /// <summary>The seed every test starts from.</summary>
    public const int DefaultSeed = 1234;

    public static void Reset()
    {
        EventAggregator.ResetAll();
        Log.StopCapture();
        Log.WriteToConsole = false;
        GameRandom.Seed(DefaultSeed);
        DataFolder.Override(null);
        PreferenceStore.Shared = null;
        SafeFile.BeforeReplace = null;
        EngineFacade.Reset();
        SynchronizationContext.SetSynchronizationContext(null);
        MainThreadQueue.Uninstall();
    }
}
