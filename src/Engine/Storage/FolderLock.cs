using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Scrapline.Engine.Storage;

/// <summary>
/// One process per data folder: an exclusive operating-system lock on a lock file in the folder, held open for the
/// whole run. The kernel drops the lock when the process ends in any way (a crash, <c>kill -9</c>), so a copy that
/// died never blocks the next launch; the file itself stays and is reused.
/// </summary>
/// <remarks>
/// On Unix-like systems this is <c>flock(LOCK_EX | LOCK_NB)</c> on the open file, taken by us rather than left to the
/// runtime's emulation of file sharing (which a setting can switch off); elsewhere the file is opened without sharing.
/// Two attempts inside one process conflict too, since each opens the file anew.
/// </remarks>
public sealed class FolderLock : IDisposable
{
    /// <summary>Name of the lock file in the folder.</summary>
    public const string FileName = "instance.lock";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;
    private const int SharingViolation = unchecked((int)0x80070020);

    private FileStream? _file;

    private FolderLock(string path, FileStream? file, bool heldElsewhere, Exception? failure, string? notice = null)
    {
        FilePath = path;
        _file = file;
        HeldElsewhere = heldElsewhere;
        Failure = failure;
        Notice = notice;
    }

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>Whether this process holds the lock (until <see cref="Dispose"/>).</summary>
    public bool IsHeld => _file != null;

    /// <summary>Whether another process (or another attempt in this one) holds the lock.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>Why the lock file could not be opened at all (a read-only folder, say); null otherwise.</summary>
    public Exception? Failure { get; }

    /// <summary>
    /// The warning line to write once the log is open, when something other than a regular file (a folder, a link, a
    /// pipe) stood at the lock file's name and was moved aside so the lock could be taken; null otherwise.
    /// </summary>
    public string? Notice { get; }

    /// <summary>
    /// Tries once, without waiting, to take the lock of <paramref name="folder"/>, which must exist. The lock file is
    /// opened as every file of the game is (<see cref="SafeFile.OpenAppend"/>): never through a link, never waiting,
    /// and only a regular file; anything else in its place is moved aside first, so it can't keep two copies apart.
    /// </summary>
    public static FolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream file;
        string? notice;
        try
        {
            file = SafeFile.OpenRegular(path, FileAccess.ReadWrite, FileShare.None, append: false, out notice);
        }
        catch (IOException e) when (IsContention(e.HResult))
        {
            return new FolderLock(path, null, heldElsewhere: true, failure: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FolderLock(path, null, heldElsewhere: false, failure: e);
        }

        if (!TryLockExclusive(file.SafeFileHandle, out var errno))
        {
            file.Dispose();
            if (IsContention(errno)) return new FolderLock(path, null, heldElsewhere: true, failure: null, notice);
            return new FolderLock(path, null, heldElsewhere: false, failure: new IOException($"The lock on '{path}' could not be taken (error {errno}).", errno), notice);
        }
        return new FolderLock(path, file, heldElsewhere: false, failure: null, notice);
    }

    /// <summary>Lets the lock go; the file stays for the next run.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private static bool IsContention(int code) => code is WouldBlockLinux or WouldBlockBsd or SharingViolation;

    private static bool TryLockExclusive(SafeFileHandle handle, out int errno)
    {
        errno = 0;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return true;
        try
        {
            if (Posix.Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0) return true;
            errno = Marshal.GetLastPInvokeError();
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library the runtime's own sharing check, taken when the file was opened, is the lock.
            return true;
        }
    }
}
