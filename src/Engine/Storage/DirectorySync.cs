namespace Scrapline.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to the disk, so a rename inside it survives a power cut. Only Unix-like systems
/// need (and allow) it; elsewhere, or when the C library can't be reached, it does nothing.
/// </summary>
internal static class DirectorySync
{
    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    public static void Sync(string? directory)
    {
        if (_unavailable || string.IsNullOrEmpty(directory)) return;
        try
        {
            var fd = Posix.Open(directory, Posix.ReadOnly, 0);
            if (fd < 0) return;
            try
            {
                Posix.FSync(fd);
            }
            finally
            {
                Posix.Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }
}
