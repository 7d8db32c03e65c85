using System.Runtime.InteropServices;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Shows only part of the window's back buffer, where the platform can: on X11 through the
/// <c>GLX_MESA_copy_sub_buffer</c> extension (Mesa's drivers, the software rasteriser among them), which copies a
/// rectangle of the back buffer to the window and leaves the back buffer as it was. A frame that changed a few
/// pixels then draws and shows just those, instead of touching every pixel to swap. Elsewhere (another GL, Wayland,
/// Windows) it is unavailable and frames are swapped whole.
/// </summary>
internal sealed unsafe class PartialPresent
{
    private delegate* unmanaged<IntPtr> _currentDisplay;
    private delegate* unmanaged<IntPtr> _currentDrawable;
    private delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;

    /// <summary>Whether part of the window can be shown alone.</summary>
    public bool Available { get; private set; }

    /// <summary>Looks for the extension on the window's current GL context; needs an open window.</summary>
    public void Load()
    {
        Available = false;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress))
            return;
        _currentDisplay = (delegate* unmanaged<IntPtr>)display;
        _currentDrawable = (delegate* unmanaged<IntPtr>)drawable;
        // No current GLX display: the window's context is not a GLX one (EGL, on Wayland).
        var x = _currentDisplay();
        if (x == IntPtr.Zero || _currentDrawable() == IntPtr.Zero) return;
        var names = Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr, int, IntPtr>)extensions)(x, 0));
        if (names == null || !names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return;
        var name = "glXCopySubBufferMESA\0"u8;
        IntPtr copy;
        fixed (byte* bytes = name) copy = ((delegate* unmanaged<byte*, IntPtr>)procAddress)(bytes);
        if (copy == IntPtr.Zero) return;
        _copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
        Available = true;
    }

    /// <summary>Shows <paramref name="rect"/> (top-left origin) of the back buffer of a window <paramref name="windowHeight"/> pixels high.</summary>
    public void Show(ScreenRect rect, int windowHeight)
    {
        if (!Available || rect.IsEmpty) return;
        // GLX counts rows from the bottom.
        _copySubBuffer(_currentDisplay(), _currentDrawable(), rect.X, windowHeight - rect.Bottom, rect.Width, rect.Height);
    }
}
