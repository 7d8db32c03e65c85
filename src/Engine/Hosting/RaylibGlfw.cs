using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// The three functions of the windowing library (GLFW) built into raylib's native library that the window host calls
/// itself: starting the library ahead of raylib, so that a display that refuses the connection can be tried again
/// instead of raylib going on without a window; the library's last error; and the mouse-button callback, so that a
/// press and a release that come between two input polls are both seen.
/// </summary>
/// <remarks>
/// <para>raylib does not export these; they are found in the library's own symbol table (<see cref="ElfSymbols"/>),
/// and trusted only when that table places raylib's exported <c>InitWindow</c> exactly where the loaded library has it.
/// Where they can't be found (another system, a stripped library) nothing here is used: raylib starts the windowing
/// library itself, <see cref="RaylibTraceLog"/> still guards that start, and the pointer is read from raylib's state.</para>
/// <para>All of it runs on the main thread, as the windowing library requires.</para>
/// </remarks>
internal static unsafe partial class RaylibGlfw
{
    /// <summary>GLFW's code for "the platform is unavailable" (here: the display refused or is not there).</summary>
    public const int PlatformUnavailable = 0x0001000E;

    private const int LeftButton = 0;
    private const int Released = 0;
    private const int Pressed = 1;

    private static bool _resolved;
    private static delegate* unmanaged[Cdecl]<int> _init;
    private static delegate* unmanaged[Cdecl]<byte**, int> _getError;
    private static delegate* unmanaged[Cdecl]<void*, delegate* unmanaged[Cdecl]<void*, int, int, int, void>, delegate* unmanaged[Cdecl]<void*, int, int, int, void>> _setMouseButtonCallback;
    private static delegate* unmanaged[Cdecl]<void*, int, int, int, void> _raylibMouseButton;
    private static int _leftButton;
    private static int _leftEdges;

    /// <summary>Whether the functions were found in the loaded raylib.</summary>
    public static bool IsReachable
    {
        get
        {
            Resolve();
            return _init != null;
        }
    }

    /// <summary>
    /// Starts the windowing library, as raylib's own start would (raylib then finds it started). Returns null when the
    /// library can't be reached (raylib starts it itself), true when it started, and false with GLFW's error code and
    /// description when it did not; the library is then left stopped and can be started again.
    /// </summary>
    public static bool? TryStart(out int error, out string description)
    {
        error = 0;
        description = "";
        Resolve();
        if (_init == null) return null;
        if (_init() != 0) return true;
        byte* text = null;
        error = _getError(&text);
        description = text == null ? "no description" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        return false;
    }

    /// <summary>
    /// Counts the left button's changes from now on in the window <paramref name="window"/> (raylib's window handle),
    /// passing every mouse-button event on to raylib's own handler. Returns false when the library can't be reached.
    /// </summary>
    public static bool WatchLeftButton(void* window)
    {
        Resolve();
        if (_setMouseButtonCallback == null || window == null) return false;
        _leftButton = Released;
        _leftEdges = 0;
        delegate* unmanaged[Cdecl]<void*, int, int, int, void> ours = &OnMouseButton;
        var previous = _setMouseButtonCallback(window, ours);
        // A window watched already hands back our own handler; raylib's is the one kept from the first time.
        if ((nint)previous != (nint)ours) _raylibMouseButton = previous;
        return true;
    }

    /// <summary>How many times the left button went down or up since the last call.</summary>
    public static int TakeLeftButtonEdges()
    {
        var edges = _leftEdges;
        _leftEdges = 0;
        return edges;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(void* window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Released or Pressed && action != _leftButton)
        {
            _leftButton = action;
            _leftEdges++;
        }
        var raylib = _raylibMouseButton;
        if (raylib != null) raylib(window, button, action, mods);
    }

    private static void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
            if (!NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)) return;
            LoadedObject where;
            if (FindLoadedObject((void*)initWindow, &where) == 0 || where.FileName == null) return;
            var path = Marshal.PtrToStringUTF8((nint)where.FileName);
            if (path == null) return;

            ReadOnlySpan<string> names = ["InitWindow", "glfwInit", "glfwGetError", "glfwSetMouseButtonCallback"];
            Span<ulong> offsets = stackalloc ulong[names.Length];
            if (!ElfSymbols.TryRead(path, names, offsets)) return;
            var loadedAt = (nint)where.LoadedAt;
            // The table must describe the library as it is loaded.
            if (offsets[0] == 0 || loadedAt + (nint)offsets[0] != initWindow) return;
            foreach (var offset in offsets)
                if (offset == 0) return;
            _init = (delegate* unmanaged[Cdecl]<int>)(loadedAt + (nint)offsets[1]);
            _getError = (delegate* unmanaged[Cdecl]<byte**, int>)(loadedAt + (nint)offsets[2]);
            _setMouseButtonCallback = (delegate* unmanaged[Cdecl]<void*, delegate* unmanaged[Cdecl]<void*, int, int, int, void>, delegate* unmanaged[Cdecl]<void*, int, int, int, void>>)(loadedAt + (nint)offsets[3]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No dladdr in this C library: nothing is used.
        }
    }

    // dladdr's answer: the file an address belongs to and where that file is loaded.
    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedObject
    {
        public byte* FileName;
        public void* LoadedAt;
        public byte* SymbolName;
        public void* SymbolAddress;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int FindLoadedObject(void* address, LoadedObject* info);
}
