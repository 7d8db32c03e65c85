using System.Runtime.InteropServices;

namespace Scrapline.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to the disk, so a rename inside it survives a power cut. Only Unix-like systems
/// need (and allow) it; elsewhere, or when the C library can't be reached, it does nothing.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;
    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    public static void Sync(string? directory)
    {
        if (_unavailable || string.IsNullOrEmpty(directory)) return;
        try
        {
            var fd = Open(directory, ReadOnly);
            if (fd < 0) return;
            try
            {
                FSync(fd);
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
