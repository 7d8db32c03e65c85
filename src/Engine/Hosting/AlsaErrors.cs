using System.Runtime.InteropServices;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// Keeps the Linux sound library's own error lines off standard error. Opening a sound device on a machine without a
/// sound card makes ALSA print a few dozen lines there ("ALSA lib confmisc.c: cannot find card '0'"); the game says
/// in one line of its own that it plays without sound, so ALSA's error handler is set, through the library itself,
/// to one that only counts. Nothing happens where ALSA is not installed.
/// </summary>
/// <remarks>
/// ALSA's handler type takes a printf format and its arguments; the handler here declares only the fixed leading
/// parameters and reads none of them, which is safe for a variadic call on the platforms the game runs on. The
/// library is loaded once and stays loaded for the life of the process: ALSA keeps calling the handler it was given.
/// </remarks>
internal static unsafe class AlsaErrors
{
    private static int _count;
    private static int _installed;

    /// <summary>Error lines ALSA reported (and kept to itself) so far.</summary>
    public static int Count => Volatile.Read(ref _count);

    /// <summary>Whether the counting handler is in place.</summary>
    public static bool IsQuiet => Volatile.Read(ref _installed) == 1;

    /// <summary>Puts the counting handler in place, once; any thread.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || IsQuiet) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        if (set(&Counted) == 0) Volatile.Write(ref _installed, 1);
    }

    [UnmanagedCallersOnly]
    private static void Counted(nint file, int line, nint function, int error, nint format) => Interlocked.Increment(ref _count);
}
