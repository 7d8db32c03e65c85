using System.Runtime;
using Core.Events;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Storage;
using Scrapline.Engine.Timing;
using Scrapline.Scene.Content;

namespace Scrapline.TestSupport;

/// <summary>
/// Everything that lives for the whole process, put back to a launch's starting point in one call:
/// the event hub, the log capture and log file, the random seed, the data folder (its name and override), the content files' folder, the
/// save status, the shared preference store, the storage hooks (and the full disks of <see cref="DiskFaults"/>), the engine facade (with the collector's latency
/// mode a bound host sets), the main thread's synchronization context, where raylib's log lines go (and what ends the
/// process when the window can't open) and the tests' scratch folders. Tests never
/// reset a hand-picked subset of it; they derive from <see cref="ProcessStateTest"/> or call this.
/// </summary>
public static class ProcessState
{
    /// <summary>The seed every test starts from.</summary>
    public const int DefaultSeed = 1234;

    // A bound host switches the collector to low latency; the mode the test process started with is put back.
    private static readonly GCLatencyMode StartingLatency = GCSettings.LatencyMode;

    public static void Reset()
    {
        EventAggregator.ResetAll();
        Log.StopCapture();
        Log.WriteToConsole = false;
        GameRandom.Seed(DefaultSeed);
        Log.CloseFile();
        DataFolder.Reset();
        ContentFiles.OverrideRoot(null);
        SafeFile.BeforeReplace = null;
        PendingEventFile.Staged = null;
        EventLogAnalyticsClient.WriteLimit = null;
        DiskFaults.Reset();
        ScratchFolder.DeleteAll();
        EngineFacade.Reset();
        GCSettings.LatencyMode = StartingLatency;
        SynchronizationContext.SetSynchronizationContext(null);
        MainThreadQueue.Uninstall();
        RaylibTraceLog.Reset();
    }
}
