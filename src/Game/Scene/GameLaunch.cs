using Analytics;
using Core.PlayerModule;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Storage;
using Scrapline.Scene.Content;

namespace Scrapline.Scene;

/// <summary>
/// What a process does before and around building the game's scene: it names the data folder, makes it, takes its
/// one-copy lock, opens the log file, checks that the save files can be written, and builds the scene, turning a
/// content error into one clear line and an exit code. The program and the tests that start the game run this same
/// path.
/// </summary>
/// <remarks>
/// <para>A second copy on the same folder stops at the lock, before it has touched anything else in the folder
/// (its log, the save, the preferences).</para>
/// <para>A data folder that can't be used does not stop the game: it runs, the player is told on screen that progress
/// can't be saved, and every save tries again. Without a folder there is nothing to lock, so such a run goes without
/// the lock.</para>
/// </remarks>
public sealed class GameLaunch : IDisposable
{
    /// <summary>The data folder's name under the platform's application-data folder.</summary>
    public const string DataFolderName = "Scrapline";

    /// <summary>Exit code of a start stopped by a content file the game can't run with.</summary>
    public const int ContentErrorExitCode = 2;

    /// <summary>Exit code of a copy that found the game already running on its data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>Exit code of a start that found no display to open its window on.</summary>
    public const int NoWindowExitCode = WindowHost.NoWindowExitCode;

    private readonly FolderLock? _lock;
    private readonly bool _ownsLogFile;
    private AnalyticsClients? _analytics;

    private GameLaunch(FolderLock? folderLock, bool ownsLogFile, int exitCode)
    {
        _lock = folderLock;
        _ownsLogFile = ownsLogFile;
        ExitCode = exitCode;
    }

    /// <summary>The analytics clients <see cref="Build"/> gave the game; null before it.</summary>
    public AnalyticsClients? Analytics => _analytics;

    /// <summary>0 while the start goes on; otherwise the code the process should end with.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Whether this run holds the data folder's lock.</summary>
    public bool HoldsLock => _lock?.IsHeld == true;

    /// <summary>
    /// Prepares the data folder. Check <see cref="ExitCode"/> afterwards: non-zero means another copy runs there and
    /// this one must end without going further.
    /// </summary>
    /// <param name="logToFile">False keeps the log off the disk (tests read it from memory).</param>
    public static GameLaunch Begin(bool logToFile = true)
    {
        DataFolder.Name = DataFolderName;
        var folder = DataFolder.Path;
        if (!DataFolder.TryCreate(out var failure))
        {
            EngineFacade.SaveStatus.ReportUnusableFolder(folder, failure!);
            return new GameLaunch(null, ownsLogFile: false, exitCode: 0);
        }

        var folderLock = FolderLock.Take(folder);
        if (folderLock.HeldElsewhere)
        {
            Log.Error($"{DataFolderName} is already running on the data folder '{folder}'; this copy ends without touching it. Close the other copy first.");
            return new GameLaunch(null, ownsLogFile: false, exitCode: AlreadyRunningExitCode);
        }
        if (!folderLock.IsHeld)
        {
            // The folder is there but nothing can be made in it (a read-only disk, say): the same as no folder.
            EngineFacade.SaveStatus.ReportUnusableFolder(folder, folderLock.Failure!);
            return new GameLaunch(null, ownsLogFile: false, exitCode: 0);
        }

        if (logToFile) Log.OpenFile();
        // Told once the log file is open, so the line is kept with this run's log.
        if (folderLock.Notice != null) Log.Warning(folderLock.Notice);
        return new GameLaunch(folderLock, logToFile, exitCode: 0);
    }

    /// <summary>
    /// Builds the game's scene into <paramref name="world"/> and starts the game (see <see cref="GameScene.Build"/>).
    /// A content file the game can't run with writes one error line naming the file and the entry, sets
    /// <see cref="ExitCode"/> and returns null.
    /// </summary>
    /// <remarks>
    /// Analytics events go to the event log in the data folder (kept in memory when this run has no usable folder)
    /// and, only when content/analytics.json names a collector, to that collector as well.
    /// </remarks>
    public GameScene? Build(World world, IAppLifecycle lifecycle, bool withModels = true)
    {
        try
        {
            var analytics = AnalyticsContent.Load();
            _analytics = AnalyticsClients.EventLog(HoldsLock ? DataFolder.Path : null, analytics.Collector);
            return GameScene.Build(world, lifecycle, withModels, _analytics);
        }
        catch (ContentException e)
        {
            Log.Error($"The game can't start: {e.Message}");
            ExitCode = ContentErrorExitCode;
            return null;
        }
    }

    /// <summary>Closes the analytics clients and the log file (when this launch opened it) and lets the lock go.</summary>
    public void Dispose()
    {
        _analytics?.Dispose();
        if (_ownsLogFile) Log.CloseFile();
        _lock?.Dispose();
    }
}
