namespace Scrapline.Engine.Storage;

/// <summary>Hard links on Unix-like systems; elsewhere, or when the C library can't be reached, it reports false.</summary>
internal static class FileLink
{
    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    /// <summary>Gives <paramref name="existing"/> the second name <paramref name="link"/>; false when that is not possible here.</summary>
    public static bool TryCreateHardLink(string existing, string link)
    {
        if (_unavailable) return false;
        try
        {
            return Posix.Link(existing, link) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }
}
