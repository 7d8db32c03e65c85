using Scrapline.Engine.Storage;

namespace Scrapline.TestSupport;

/// <summary>
/// A full disk under chosen files: the game's crash-safe writes of those files fail as the system fails a write on a
/// full disk (the error number and message of ENOSPC), after the staging file was made, so the real clean-up and
/// reporting run. The game never writes through a link, so a link to /dev/full can't stand in for this.
/// </summary>
public static class DiskFaults
{
    private const int NoSpace = 28;
    private static readonly HashSet<string> Full = new(StringComparer.Ordinal);

    /// <summary>From now on every write of <paramref name="path"/> fails for want of space.</summary>
    public static void Fill(string path)
    {
        lock (Full)
        {
            Full.Add(Path.GetFullPath(path));
            SafeFile.StagedWriteFault = FaultOf;
        }
    }

    /// <summary>Writes of <paramref name="path"/> work again.</summary>
    public static void Free(string path)
    {
        lock (Full) Full.Remove(Path.GetFullPath(path));
    }

    /// <summary>Every disk has room again.</summary>
    public static void Reset()
    {
        lock (Full)
        {
            Full.Clear();
            SafeFile.StagedWriteFault = null;
        }
    }

    private static Exception? FaultOf(string path)
    {
        lock (Full)
            return Full.Contains(Path.GetFullPath(path))
                ? new IOException($"No space left on device : '{path}{SafeFile.TemporarySuffix}'", NoSpace)
                : null;
    }
}
