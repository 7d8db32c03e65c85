using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// Takes raylib's own log lines: they go to standard output as raylib writes them ("WARNING: …"), except while the
/// window is being opened, when a failure of the windowing library ends the game with its one clear line instead of
/// letting raylib go on into its graphics set-up without a window (where it crashes).
/// </summary>
/// <remarks>
/// <para>raylib calls <see cref="OnLine"/> from native code, on whatever thread logs (the audio thread too): the line
/// is formatted into a buffer on the stack and written straight to the output, so no line allocates. The callback
/// is a static unmanaged entry point, which lives as long as the process; installing it again does nothing.</para>
/// <para>While <see cref="InitWindow"/> runs, a windowing error ("GLFW: Error: 65550 Description: X11: Failed to open
/// display :1") is held rather than written, so that the failure that follows it ("GLFW: Failed to initialize GLFW")
/// becomes one error line naming the display and that error, and the process ends with
/// <see cref="WindowHost.NoWindowExitCode"/> right there, inside <c>InitWindow</c>. Nothing of the game has been read
/// or written by then: the window opens before the scene is built.</para>
/// <para>A fatal line (raylib's own would end the process after printing it) ends the process in the same way: with
/// its line and <see cref="WindowHost.NoWindowExitCode"/> while the window opens, with exit code 1 after.</para>
/// </remarks>
internal static unsafe class RaylibTraceLog
{
    private const int LineBytes = 1024;
    private const int FatalLevel = (int)TraceLogLevel.Fatal;

    // What raylib puts in front of a windowing error, and the start of the lines that end its window set-up early.
    private static ReadOnlySpan<byte> WindowingError => "GLFW: Error: "u8;
    private static ReadOnlySpan<byte> ErrorDescription => " Description: "u8;

    private static bool _installed;
    private static volatile bool _opening;
    private static int _openingThread;
    private static string _display = "";
    private static string _title = "";
    private static readonly byte[] HeldError = new byte[LineBytes];
    private static int _heldErrorLength;
    private static Stream? _output;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _format;

    /// <summary>
    /// What ends the process when the window can't be opened: it gets the one error line and the exit code. Tests put a
    /// recorder in its place.
    /// </summary>
    internal static Action<string, int> Stop = StopProcess;

    /// <summary>Where the lines raylib writes go; standard output unless a test sets it.</summary>
    internal static Stream? Output
    {
        get => _output ??= Log.WriteToConsole ? Console.OpenStandardOutput() : null;
        set => _output = value;
    }

    /// <summary>The lines that end raylib's window set-up without a window (it goes on to crash after them).</summary>
    internal static readonly string[] FailedOpeningLines =
    {
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLFW: Failed to get primary monitor",
        "GLFW: Failed to determine Monitor to center Window",
    };

    private static readonly byte[][] FailedOpeningBytes = Array.ConvertAll(FailedOpeningLines, Encoding.UTF8.GetBytes);

    /// <summary>
    /// Makes raylib log through this class from now on. Where the C library's formatter can't be found, raylib keeps
    /// writing its lines itself (and the window's set-up has no guard).
    /// </summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        _format = FindFormatter();
        if (_format != null) Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Whether raylib's lines come here (see <see cref="Install"/>).</summary>
    internal static bool IsInstalled => _format != null;

    /// <summary>
    /// Opens raylib's window, watching its log: returns whether the window is ready, and does not return at all when the
    /// windowing library failed (the error line has been written and the process ends).
    /// </summary>
    /// <param name="display">The display the window is opened on, for the error line.</param>
    public static bool InitWindow(int width, int height, string title, string display)
    {
        Install();
        BeginOpening(title, display);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            EndOpening();
        }
        return Raylib.IsWindowReady();
    }

    /// <summary>From here until <see cref="EndOpening"/>, raylib's lines on this thread are those of the window's set-up.</summary>
    internal static void BeginOpening(string title, string display)
    {
        _title = title;
        _display = display;
        _heldErrorLength = 0;
        _openingThread = Environment.CurrentManagedThreadId;
        _opening = true;
    }

    /// <summary>The window's set-up is over; a windowing error it got over is still worth its line.</summary>
    internal static void EndOpening()
    {
        _opening = false;
        if (_heldErrorLength > 0) Write((int)TraceLogLevel.Warning, HeldError.AsSpan(0, _heldErrorLength));
        _heldErrorLength = 0;
    }

    /// <summary>
    /// The error line of a window that could not be opened on <paramref name="display"/> (empty where the system has no
    /// display names) because of <paramref name="reason"/>; with no display at all, it asks whether there is one.
    /// </summary>
    public static string NoWindowLine(string title, string? display, string reason) => display switch
    {
        null => $"The window could not be opened (is there a display?); {title} ends.",
        "" => $"The window could not be opened ({reason}); {title} ends.",
        _ => $"The window could not be opened on display {display} ({reason}); {title} ends.",
    };

    /// <summary>"X11: Failed to open display :1; GLFW error 65550" from raylib's "GLFW: Error: 65550 Description: X11: …".</summary>
    internal static string DescribeWindowingError(ReadOnlySpan<byte> line)
    {
        if (!line.StartsWith(WindowingError)) return Encoding.UTF8.GetString(line);
        var rest = line[WindowingError.Length..];
        var split = rest.IndexOf(ErrorDescription);
        if (split < 0) return Encoding.UTF8.GetString(line);
        return $"{Encoding.UTF8.GetString(rest[(split + ErrorDescription.Length)..])}; GLFW error {Encoding.UTF8.GetString(rest[..split])}";
    }

    /// <summary>Puts the class back as a process starts (tests only: the callback itself stays installed).</summary>
    internal static void Reset()
    {
        _opening = false;
        _heldErrorLength = 0;
        _output = null;
        Stop = StopProcess;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLine(int level, sbyte* format, sbyte* arguments)
    {
        var buffer = stackalloc byte[LineBytes];
        buffer[0] = 0;
        var written = _format(buffer, LineBytes, format, arguments);
        // A line cut at the buffer's end (or one the formatter gave up on) is kept up to the buffer's end.
        var line = new ReadOnlySpan<byte>(buffer, written >= 0 && written < LineBytes ? written : LineBytes - 1);
        var end = line.IndexOf((byte)0);
        if (end >= 0) line = line[..end];
        try
        {
            if (_opening && Environment.CurrentManagedThreadId == _openingThread)
            {
                if (line.StartsWith(WindowingError))
                {
                    line.CopyTo(HeldError);
                    _heldErrorLength = line.Length;
                    return;
                }
                if (level >= FatalLevel || IsFailedOpening(line))
                {
                    var reason = _heldErrorLength > 0 ? DescribeWindowingError(HeldError.AsSpan(0, _heldErrorLength)) : Encoding.UTF8.GetString(line);
                    _opening = false;
                    _heldErrorLength = 0;
                    Stop(NoWindowLine(_title, _display, reason), WindowHost.NoWindowExitCode);
                    return;
                }
            }
            Write(level, line);
            if (level >= FatalLevel) Stop($"raylib stopped: {Encoding.UTF8.GetString(line)}; {_title} ends.", 1);
        }
        catch (Exception)
        {
            // Nothing may leave an unmanaged callback; a line that can't be written is dropped.
        }
    }

    private static bool IsFailedOpening(ReadOnlySpan<byte> line)
    {
        foreach (var failed in FailedOpeningBytes)
            if (line.SequenceEqual(failed)) return true;
        return false;
    }

    private static void Write(int level, ReadOnlySpan<byte> line)
    {
        var output = Output;
        if (output == null) return;
        Span<byte> text = stackalloc byte[LineBytes + 16];
        var prefix = Prefix(level);
        prefix.CopyTo(text);
        var length = prefix.Length;
        var body = line[..Math.Min(line.Length, text.Length - length - 1)];
        body.CopyTo(text[length..]);
        length += body.Length;
        text[length++] = (byte)'\n';
        output.Write(text[..length]);
    }

    private static ReadOnlySpan<byte> Prefix(int level) => level switch
    {
        (int)TraceLogLevel.Trace => "TRACE: "u8,
        (int)TraceLogLevel.Debug => "DEBUG: "u8,
        (int)TraceLogLevel.Info => "INFO: "u8,
        (int)TraceLogLevel.Warning => "WARNING: "u8,
        (int)TraceLogLevel.Error => "ERROR: "u8,
        (int)TraceLogLevel.Fatal => "FATAL: "u8,
        _ => ""u8,
    };

    private static void StopProcess(string line, int exitCode)
    {
        Log.Error(line);
        Environment.Exit(exitCode);
    }

    // raylib hands on its va_list as it got it, which is how the C library's formatter takes one on every platform
    // raylib runs on.
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        var (library, name) = OperatingSystem.IsWindows() ? ("msvcrt", "_vsnprintf") : ("libc", "vsnprintf");
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, name, out var formatter)) return null;
        return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)formatter;
    }
}
