using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Scrapline.Engine.Storage;

/// <summary>What stands at a path, or what an opened descriptor is.</summary>
internal enum EntryKind
{
    None,
    Regular,
    Folder,
    Link,
    Pipe,
    Device,
    Socket,
    Other,
}

/// <summary>
/// The few C-library calls the storage makes itself, because .NET opens files only through its own flags (it follows
/// links, and opening a pipe waits for a writer). The open flags are those of Linux; the folder sync, hard links and
/// the lock are the same on every Unix-like system.
/// </summary>
internal static partial class Posix
{
    public const int NoSuchEntry = 2;
    public const int NoDeviceOrAddress = 6;
    public const int WouldBlock = 11;
    public const int AlreadyExists = 17;
    public const int NotADirectory = 20;
    public const int IsADirectory = 21;
    public const int TooManyLinks = 40;

    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int NoControllingTerminal = 0x100;
    public const int Append = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    /// <summary>O_NOFOLLOW, which 64-bit ARM numbers differently from the other Linux targets.</summary>
    public static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>Read and write for everyone, narrowed by the process's umask, as .NET creates files.</summary>
    public const uint NewFileMode = 0x1B6; // 0666

    private const int CurrentFolder = -100; // AT_FDCWD
    private const int DoNotFollow = 0x100; // AT_SYMLINK_NOFOLLOW
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH
    private const uint TypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE

    private static bool _linuxCallsUnavailable = !OperatingSystem.IsLinux();

    /// <summary>Whether the Linux calls (open with our flags, statx) can be used in this process.</summary>
    public static bool LinuxCalls => !_linuxCallsUnavailable;

    /// <summary>
    /// Opens <paramref name="path"/> with <paramref name="flags"/> (close-on-exec always added): true with the handle,
    /// or with a null handle and the error number in <paramref name="errno"/>. False when these calls can't be made
    /// here, so the caller falls back to .NET's own open.
    /// </summary>
    public static bool TryOpen(string path, int flags, out SafeFileHandle? handle, out int errno)
    {
        handle = null;
        errno = 0;
        if (_linuxCallsUnavailable) return false;
        try
        {
            var fd = Open(path, flags | CloseOnExec, NewFileMode);
            if (fd >= 0) handle = new SafeFileHandle(fd, ownsHandle: true);
            else errno = Marshal.GetLastPInvokeError();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _linuxCallsUnavailable = true;
            return false;
        }
    }

    /// <summary>What the opened <paramref name="handle"/> is, and its size; false with the error number when that can't be told.</summary>
    public static bool TryKindOf(SafeFileHandle handle, out EntryKind kind, out long size, out int errno)
    {
        var fd = (int)handle.DangerousGetHandle();
        if (StatX(fd, "", EmptyPath, TypeAndSize, out var status) != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            kind = EntryKind.None;
            size = 0;
            return false;
        }
        errno = 0;
        kind = KindOfMode(status.Mode);
        size = (long)status.Size;
        return true;
    }

    /// <summary>What stands at <paramref name="path"/> itself, a link not followed; <see cref="EntryKind.None"/> when nothing does.</summary>
    public static EntryKind KindAt(string path)
    {
        if (!_linuxCallsUnavailable)
        {
            try
            {
                if (StatX(CurrentFolder, path, DoNotFollow, TypeAndSize, out var status) == 0) return KindOfMode(status.Mode);
                var errno = Marshal.GetLastPInvokeError();
                if (errno is NoSuchEntry or NotADirectory) return EntryKind.None;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _linuxCallsUnavailable = true;
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return EntryKind.Link;
        if (Directory.Exists(path)) return EntryKind.Folder;
        return info.Exists ? EntryKind.Regular : EntryKind.None;
    }

    /// <summary>A few words for a log line: "a folder", "a link to '/dev/zero'".</summary>
    public static string Describe(EntryKind kind, string path) => kind switch
    {
        EntryKind.Regular => "a file",
        EntryKind.Folder => "a folder",
        EntryKind.Link => new FileInfo(path).LinkTarget is { } target ? $"a link to '{target}'" : "a link",
        EntryKind.Pipe => "a pipe",
        EntryKind.Device => "a device",
        EntryKind.Socket => "a socket",
        EntryKind.None => "nothing",
        _ => "something else",
    };

    /// <summary>The system's text for <paramref name="errno"/>.</summary>
    public static string Message(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    private static EntryKind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => EntryKind.Regular,
        0x4000 => EntryKind.Folder,
        0xA000 => EntryKind.Link,
        0x1000 => EntryKind.Pipe,
        0x2000 or 0x6000 => EntryKind.Device,
        0xC000 => EntryKind.Socket,
        _ => EntryKind.Other,
    };

    // open(2) is variadic; on Linux the mode travels like any other argument and is read only with O_CREAT.
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Open(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int StatX(int directory, string path, int flags, uint mask, out StatxBuffer buffer);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    internal static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    internal static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    internal static partial int Link(string existing, string link);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    internal static partial int Flock(int fd, int operation);

    // struct statx: the same layout on every Linux architecture.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }
}
