using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// Opens raylib's window so that no start ends in a crash: without a display it is not tried at all; a display that
/// refuses the connection is tried again a few times, briefly, before the game ends with its one line; and a failure
/// inside raylib's own set-up ends the game with that line too (see <see cref="RaylibTraceLog"/>).
/// </summary>
public static class WindowOpening
{
    /// <summary>The waits before each new try of a display that refused the connection (1.5 s in all).</summary>
    public static IReadOnlyList<int> RetryDelaysMs { get; } = new[] { 100, 200, 400, 800 };

    /// <summary>The display the window opens on, as the windowing library picks it; null when there is none.</summary>
    internal static string? DisplayName()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return "";
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x11)) return x11;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(wayland) ? null : wayland;
    }

    /// <summary>
    /// Opens the window. Returns null once it is open, or the reason it could not be opened for
    /// <see cref="RaylibTraceLog.NoWindowLine"/> (with <paramref name="display"/> null when there is no display).
    /// </summary>
    /// <param name="quitRequested">Asked between tries: a quit ends the trying.</param>
    internal static string? Open(int width, int height, string title, Func<bool> quitRequested, out string? display)
    {
        display = DisplayName();
        if (display == null) return "";
        for (var attempt = 0; ; attempt++)
        {
            // Started here, the windowing library is found started by raylib, which then can't go on without it.
            var started = RaylibGlfw.TryStart(out var error, out var description);
            if (started != false) break;
            var reason = $"{description}; GLFW error {error}";
            if (error != RaylibGlfw.PlatformUnavailable || attempt >= RetryDelaysMs.Count || quitRequested()) return reason;
            var wait = RetryDelaysMs[attempt];
            Log.Info($"The display {display} refused the window ({reason}); trying again in {wait} ms");
            Thread.Sleep(wait);
        }
        if (!RaylibTraceLog.InitWindow(width, height, title, display)) return "raylib's window is not ready";
        return null;
    }
}
