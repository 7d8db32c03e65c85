using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Storage;

/// <summary>
/// Whether saving works, as the last writes found it: every <see cref="SafeFile.Write"/> reports here, and so does the
/// start-up check of the data folder; and whether a damaged save or preference file was moved aside this launch, which
/// the player is told once. An interface reads <see cref="IsFailing"/> and <see cref="Reason"/> to tell the
/// player, and <see cref="Version"/> to notice a change without comparing texts every frame. One for the process, held
/// by <see cref="Hosting.EngineFacade.SaveStatus"/>, like the log.
/// </summary>
/// <remarks>
/// <para>A problem belongs to one file (a folder standing where it should be, a full or read-only disk under it) or,
/// when the folder itself is missing and can't be made, to the whole folder. A write that works clears the problem of
/// its own file and of its folder; the problem of another file in the folder stays until that file is written.</para>
/// <para>Each problem that is news (a reason no open problem has) writes one warning line; the same problem found again
/// by a later save, or by another file's save, writes an information line, so a game that can't save for a whole
/// session does not fill its log with warnings. Saving that works again after a problem writes one information
/// line.</para>
/// <para>Causes are told apart by the error numbers of Linux and Windows; elsewhere a cause this does not know reads
/// as "can't be made or written".</para>
/// </remarks>
public sealed class SaveStatus
{
    internal SaveStatus()
    {
    }

    private const int NoSpace = 28;
    private const int QuotaExceeded = 122;
    private const int ReadOnlyFileSystem = 30;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);
    private const int WindowsWriteProtected = unchecked((int)0x80070013);

    private readonly object _gate = new();
    private readonly List<(string Key, string Reason)> _problems = new();
    private readonly List<string> _damagedKept = new();
    private int _version;
    private bool _runsWithoutLock;
    private bool _damageReset;

    /// <summary>Whether some save does not work right now.</summary>
    public bool IsFailing
    {
        get
        {
            lock (_gate) return _problems.Count > 0;
        }
    }

    /// <summary>Why, in a few words a player understands (the latest problem still open); empty while saving works.</summary>
    public string Reason
    {
        get
        {
            lock (_gate) return _problems.Count > 0 ? _problems[^1].Reason : "";
        }
    }

    /// <summary>Whether this run could not take the data folder's lock, so a second copy of the game is not kept out.</summary>
    public bool RunsWithoutLock
    {
        get
        {
            lock (_gate) return _runsWithoutLock;
        }
    }

    /// <summary>
    /// The names of the damaged save or preference files moved aside this launch, while the player has not yet been
    /// told (<see cref="DismissDamageNotice"/>); empty otherwise.
    /// </summary>
    public IReadOnlyList<string> DamagedFilesKept
    {
        get
        {
            lock (_gate) return _damagedKept.ToArray();
        }
    }

    /// <summary>Whether a damaged file of <see cref="DamagedFilesKept"/> cost progress (false: the last good copy was loaded in its place).</summary>
    public bool DamageReset
    {
        get
        {
            lock (_gate) return _damageReset;
        }
    }

    /// <summary>Goes up by one at every change of what this reports.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>
    /// The data folder can't be used at all (<paramref name="failure"/> says why): nothing can be saved, and there is
    /// no folder to take the one-copy lock in. Writes one warning line.
    /// </summary>
    public void ReportUnusableFolder(string folder, Exception failure)
    {
        var reason = Describe(failure, folder, isFolder: true);
        lock (_gate)
        {
            _runsWithoutLock = true;
            Set(KeyOf(folder), reason);
        }
        Log.Warning($"The data folder '{folder}' can't be used ({failure.Message}): progress will not be saved, " +
                    "the game tries again at every save, and it runs without the lock that keeps a second copy out");
    }

    /// <summary>
    /// A damaged save or preference file was moved aside to <paramref name="keptAs"/> at load; <paramref name="reset"/>
    /// when progress was lost with it rather than taken from the last good copy. The player is told once, until
    /// <see cref="DismissDamageNotice"/>. Logs nothing: the reader has written the error line.
    /// </summary>
    public void ReportDamagedFileKept(string keptAs, bool reset)
    {
        lock (_gate)
        {
            _damagedKept.Add(System.IO.Path.GetFileName(keptAs));
            _damageReset |= reset;
            _version++;
        }
    }

    /// <summary>The player has seen that their saved progress was damaged: the notice goes.</summary>
    public void DismissDamageNotice()
    {
        lock (_gate)
        {
            if (_damagedKept.Count == 0) return;
            _damagedKept.Clear();
            _damageReset = false;
            _version++;
        }
    }

    /// <summary>Forgets every problem and notice, as at the start of a process.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            _problems.Clear();
            _damagedKept.Clear();
            _damageReset = false;
            _runsWithoutLock = false;
            _version++;
        }
    }

    /// <summary>A write of <paramref name="path"/> landed: its problem and its folder's are over.</summary>
    internal void ReportWritten(string path)
    {
        var own = KeyOf(path);
        var folder = FolderOf(path);
        var cleared = false;
        lock (_gate)
        {
            for (var i = _problems.Count - 1; i >= 0; i--)
            {
                var key = _problems[i].Key;
                if (key != own && key != folder) continue;
                _problems.RemoveAt(i);
                cleared = true;
            }
            if (cleared) _version++;
        }
        if (cleared) Log.Info($"Saving works again: '{path}' was written");
    }

    /// <summary>A write of <paramref name="path"/> failed with <paramref name="failure"/>; nothing of it landed.</summary>
    internal void ReportFailed(string path, Exception failure)
    {
        var reason = Describe(failure, path, isFolder: false);
        // A folder that isn't there (and could not be made) spoils every file in it; anything else is this file's
        // own problem until this file is written, whatever other files manage in the meantime.
        var folder = FolderOf(path);
        var key = Directory.Exists(folder) ? KeyOf(path) : folder;
        var kept = File.Exists(path) ? "the previous file is kept" : "there is no previous file to keep";
        var line = $"Saving to '{path}' failed ({failure.Message}); {kept}";
        bool news;
        lock (_gate) news = Set(key, reason);
        if (news) Log.Warning(line);
        else Log.Info(line + " (still failing)");
    }

    // Records the problem of one key; true when it is news to the player: no open problem has that reason yet (a
    // read-only disk found by the start-up check and then by each file's save is one piece of news).
    private bool Set(string key, string reason)
    {
        var news = true;
        for (var i = _problems.Count - 1; i >= 0; i--)
        {
            if (_problems[i].Reason == reason)
            {
                if (_problems[i].Key == key) return false;
                news = false;
            }
            else if (_problems[i].Key == key) _problems.RemoveAt(i);
        }
        _problems.Add((key, reason));
        _version++;
        return news;
    }

    // _problems are keyed by full paths without a trailing separator, so a folder named two ways is one folder.
    private static string KeyOf(string path) => System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(path));

    private static string FolderOf(string path) => System.IO.Path.GetDirectoryName(KeyOf(path)) ?? KeyOf(path);

    /// <summary>
    /// The cause of <paramref name="failure"/> on <paramref name="path"/> in a few words for the player;
    /// <paramref name="isFolder"/> when the path is the data folder itself rather than a file in it.
    /// </summary>
    internal static string Describe(Exception failure, string path, bool isFolder)
    {
        if (!isFolder && Directory.Exists(path)) return $"A folder is in the way of {System.IO.Path.GetFileName(path)}";
        if (failure.HResult is NoSpace or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull) return "The disk is full";
        if (failure.HResult is ReadOnlyFileSystem or WindowsWriteProtected) return "The disk is read-only";
        if (FileOnTheWay(isFolder ? path : FolderOf(path))) return "A file stands where the save folder should be";
        if (failure is UnauthorizedAccessException) return "The save folder may not be written to";
        return "The save folder can't be made or written";
    }

    // Whether the nearest existing part of the folder path is a file rather than a folder.
    private static bool FileOnTheWay(string folder)
    {
        for (var p = System.IO.Path.GetFullPath(folder); !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return false;
            if (File.Exists(p)) return true;
        }
        return false;
    }
}
