using System.Runtime.InteropServices;

namespace Scrapline.Engine.Storage;

/// <summary>Hard links on Unix-like systems; elsewhere, or when the C library can't be reached, it reports false.</summary>
internal static partial class FileLink
{
    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    /// <summary>Gives <paramref name="existing"/> the second name <paramref name="link"/>; false when that is not possible here.</summary>
    public static bool TryCreateHardLink(string existing, string link)
    {
        if (_unavailable) return false;
        try
        {
            return Link(existing, link) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string existing, string link);
}
