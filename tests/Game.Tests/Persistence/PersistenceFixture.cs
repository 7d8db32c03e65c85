using Core.Events;
using Core.PlayerModule;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>
/// One test's private world for persistence: a fresh data folder, a headless host whose main-thread queue is the
/// test thread's synchronization context, a preference store on the folder and a captured log. The folder goes on
/// dispose; everything process-wide is put back by the test class's process reset.
/// </summary>
internal sealed class PersistenceFixture : IDisposable
{
    public PersistenceFixture()
    {
        Folder = ScratchFolder.Create("scrapline-persist-");
        DataFolder.Override(Folder);
        PreferenceStore.Shared = new PreferenceStore(Path.Combine(Folder, PreferenceStore.FileName));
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

    public string[] AsideFiles(string path) => Directory.GetFiles(Folder, Path.GetFileName(path) + SafeFile.CorruptSuffix + "*");

    public static Player NewPlayer() =>
        new(new PrivacyPolicy(), new Settings(), new Wallet(), new LevelProgression(), new GameplaySavedData());

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after 10 s of wall time rather than hang.</summary>
    public void StepUntil(Func<bool> done, string what) => Host.StepUntil(done, what);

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
        // A second notification would come from a second read; give one the time to land.
        for (var i = 0; i < 5; i++)
        {
            Thread.Sleep(2);
            Host.Step();
        }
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
