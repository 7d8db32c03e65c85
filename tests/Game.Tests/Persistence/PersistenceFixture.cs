using Core.PlayerModule;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>
/// One test's private world for persistence: a fresh data folder, a headless host whose main-thread queue is the
/// test thread's, a preference store on the folder and a captured log. Made inside the constructor of a
/// <see cref="Scrapline.TestSupport.ProcessStateTest"/>, which puts everything process-wide back; dispose removes the folder.
/// </summary>
internal sealed class PersistenceFixture : IDisposable
{
    public PersistenceFixture()
    {
        Folder = ScratchFolder.Create("scrapline-persist-");
        DataFolder.Override(Folder);
        EngineFacade.Preferences = new PreferenceStore(Path.Combine(Folder, PreferenceStore.FileName));
        Host = new HeadlessHost();
        Host.Bind();
        Lines = Log.Capture();
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public List<LogEntry> Lines { get; }

    public int MainThreadId { get; }

    public string SavePath => Path.Combine(Folder, Player.FileName);

    public string BackupPath => SafeFile.BackupPathOf(SavePath);

    public string[] Texts => Lines.Select(l => l.Text).ToArray();

    public LogEntry[] Errors => Lines.Where(l => l.Level == LogLevel.Error).ToArray();

    public int SavesCompleted => Lines.Count(l => l.Text == "Saving complete");

    public string[] AsideFiles(string path) => Directory.GetFileSystemEntries(Folder, Path.GetFileName(path) + SafeFile.CorruptSuffix + "*");

    public static Player NewPlayer() =>
        new(new PrivacyPolicy(), new Settings(), new Wallet(), new LevelProgression(), new GameplaySavedData());

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after a bounded number of frames rather than hang.</summary>
    public void StepUntil(Func<bool> done, string what) => Host.StepUntil(done, what);

    /// <summary>
    /// Steps <paramref name="frames"/> frames and checks that nothing is left in flight: no background read still
    /// running and no work queued for the main thread. After that, a callback that has not come never will.
    /// </summary>
    public void StepUntilSettled(int frames = 3)
    {
        Host.Step(frames);
        Assert.Equal(0, Host.World.MainThread.Outstanding);
        Assert.Equal(0, Host.World.MainThread.Pending);
    }

    /// <summary>
    /// Loads <paramref name="player"/>, steps frames until its notification, then a few more, and checks that the
    /// notification came exactly once and on the main thread. Returns whether it came before <c>Load</c> returned.
    /// </summary>
    public bool LoadAndWait(Player player)
    {
        var notifications = 0;
        var wrongThread = false;
        void OnComplete()
        {
            notifications++;
            wrongThread |= Environment.CurrentManagedThreadId != MainThreadId;
        }

        player.OnLoadCompleteEvent += OnComplete;
        player.Load();
        var atOnce = notifications > 0;
        StepUntil(() => notifications > 0, "the load-complete notification");
        // A second notification would come from a second read: once nothing is in flight, none can come.
        StepUntilSettled();
        player.OnLoadCompleteEvent -= OnComplete;

        Assert.Equal(1, notifications);
        Assert.False(wrongThread, "the load-complete notification must arrive on the main thread");
        Assert.False(player.IsLoading);
        return atOnce;
    }

    /// <summary>A fresh player loaded from the data folder, as the next launch would see it.</summary>
    public Player Relaunch()
    {
        var player = NewPlayer();
        LoadAndWait(player);
        return player;
    }

    public void Dispose()
    {
        Host.Dispose();
        ScratchFolder.Delete(Folder);
    }
}
