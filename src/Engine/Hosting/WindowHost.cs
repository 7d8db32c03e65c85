using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Scrapline.Engine.Audio;
using Scrapline.Engine.Input;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// Runs a world in a desktop window: a resizable window of the size and title the game gives (edges are smoothed by
/// the renderer's own pass, not by multisampling), paced to the world clock's target frame rate. Each frame polls the
/// left mouse button into <see cref="World.Pointer"/> and its few keys into <see cref="World.Keys"/>, steps the world by the real frame time and draws it.
/// A second into the scene it brings the sound up beside the loop (<see cref="AudioOpener"/>).
/// </summary>
/// <remarks>
/// Pause is reported when the window is minimised or the player presses Esc, and lifted when it is restored or Esc is
/// pressed again (losing focus is not a pause); the world is frozen while paused and still drawn. F11 or Alt+Enter
/// switches to borderless fullscreen and back.
/// Quitting is reported once, when the window is closed or the process gets Ctrl+C or SIGTERM; the window then closes
/// cleanly. The signal handlers are in place from the moment the host is created until it is disposed, so a signal
/// that comes while the scene is still being built (with or without the window open) is kept and honoured at the
/// loop's first frame, through the same quit path as a closed window. Create the host first thing in Main.
/// The window must be created and driven on the process's main thread: call <see cref="Open"/> and <see cref="Run"/> from Main.
/// </remarks>
public sealed class WindowHost : AppHost, IInputSource
{
    /// <summary>Exit code of a game that could not open its window.</summary>
    public const int NoWindowExitCode = 4;

    /// <summary>Real seconds of the world's clock before the sound device is opened.</summary>
    public const double AudioStartDelay = 1.0;

    /// <summary>The longest frame time handed to the world; a stall (a dragged window) does not become a jump.</summary>
    public const float MaxFrameTime = 0.25f;

    // How long before a frame's start the host stops sleeping and yields instead.
    private const double YieldBeforeStart = 0.0015;

    private readonly int _width;
    private readonly int _height;
    private readonly string _title;
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private volatile bool _quitRequested;
    private bool _minimised;
    private bool _open;
    private bool _openFailed;
    private string? _display;
    private string _noWindowReason = "";
    private readonly PointerEdges _leftButton = new();
    private bool _countsLeftButton;
    private readonly bool[] _queuedPresses = new bool[PolledKeys.Length];
    private AudioStartup? _audio;
    private float _longestBeforeAudio;

    // The keys the host polls, with raylib's names for them.
    private static readonly (Key Key, KeyboardKey Raylib)[] PolledKeys =
    {
        (Key.Escape, KeyboardKey.Escape),
        (Key.F11, KeyboardKey.F11),
        (Key.Enter, KeyboardKey.Enter),
        (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.RightAlt, KeyboardKey.RightAlt),
    };

    /// <param name="width">Width of the window when it opens, in pixels.</param>
    /// <param name="height">Height of the window when it opens, in pixels.</param>
    /// <param name="title">The window's title.</param>
    public WindowHost(int width, int height, string title)
        : base(new World())
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A window of {width} × {height} pixels cannot open.");
        ArgumentNullException.ThrowIfNull(title);
        _width = width;
        _height = height;
        _title = title;
        World.InputSource = this;
        World.ScreenSize = new Vector2(width, height);
        Renderer = new RaylibRenderer();
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>
    /// When set the window opens fitted to its monitor instead of at the size given: the given size's shape, as
    /// large as <see cref="WindowPlacement"/> allows and no smaller than <see cref="MinimumFittedSize"/>, centred.
    /// </summary>
    public bool FitsMonitor { get; init; }

    /// <summary>The smallest window <see cref="FitsMonitor"/> opens, even on a monitor too small for it.</summary>
    public Vector2 MinimumFittedSize { get; init; } = new(360, 640);

    /// <summary>The renderer that draws the world; its light and sky can be set before <see cref="Run"/>.</summary>
    public RaylibRenderer Renderer { get; }

    /// <summary>Whether the loop has been asked to end (a signal, or <see cref="RequestQuit"/>).</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Asks the loop to end after the current frame (or at the first one, before it has started); safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Lengths of the frames shown; summed up in the log when the window closes.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>
    /// Clear-only frames drawn when the loop ends, before the frame summary is written, to measure what an empty frame
    /// of this window costs (the floor the log compares the frames' work with); zero skips them. They are drawn at the
    /// end rather than at the start so that they do not hold back the first frame of the scene.
    /// </summary>
    public int EmptyFramesAtClose { get; set; } = 48;

    /// <summary>
    /// The start of the line written once the window has shown its first frame:
    /// "First frame after 85 ms since process start".
    /// </summary>
    public const string FirstFrameLine = "First frame";

    /// <summary>
    /// The start of the line written once the first frame of the world itself has been shown (after
    /// <see cref="Open"/>'s first frame, the empty frames that are measured and the scene's build):
    /// "Scene shown after 240 ms since process start".
    /// </summary>
    public const string SceneShownLine = "Scene shown";

    /// <summary>
    /// Opens the sound device for the world's sounds, off the main thread <see cref="AudioStartDelay"/> after the
    /// scene's first frame (see <see cref="AudioStartup"/>); the sound card unless told otherwise, null for no sound.
    /// </summary>
    public AudioDeviceOpener? AudioOpener { get; set; } = RaylibAudioDevice.Open;

    /// <summary>Whether the window is open (between a successful <see cref="Open"/> and the end of <see cref="Run"/>).</summary>
    public bool IsOpen => _open;

    /// <summary>
    /// Opens the window and shows a first frame at once (the plain sky), so the player sees the game's window
    /// before the scene is built; writes the "First frame" line once it has been presented. Returns false, and leaves it to <see cref="Run"/> to
    /// say so, when no window can be made (no display): a start that fails for another reason first (a bad content
    /// file) then still ends with its own one line. Opening again does nothing.
    /// </summary>
    public bool Open()
    {
        if (_open) return true;
        if (_openFailed) return false;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (World.Clock.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTargetFPS(0);
        Raylib.SetConfigFlags(flags);
        // Raylib goes on after a failed start of its windowing layer and crashes inside InitWindow: see WindowOpening.
        if (!InitWindow())
        {
            _openFailed = true;
            return false;
        }
        _open = true;
        if (FitsMonitor) FitToMonitor();

        // The same plain sky as the empty frames measured later, so the screen does not flicker between the two.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRaylib(World.Lighting.SkyHorizon));
        Present();
        var shown = DateTime.UtcNow;
        // Escape is a key like any other here; the window's close button and signals end the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        Log.Info(LaunchClock.Line(FirstFrameLine, shown));
        return true;
    }

    /// <summary>
    /// Binds the host (when Main has not yet), opens the window (when <see cref="Open"/> has not yet), runs frames
    /// until it is closed or the process is told to stop, then closes it. Returns false, after an error line, when no
    /// window could be opened.
    /// </summary>
    public bool Run()
    {
        Bind();
        if (!Open())
        {
            Log.Error(RaylibTraceLog.NoWindowLine(_title, _display, _noWindowReason));
            return false;
        }
        try
        {
            Renderer.Load();
            Loop();
        }
        finally
        {
            Close();
        }
        return true;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // A start that ended between Open and Run (a bad content file) still closes its window.
            Close();
            _interrupt.Dispose();
            _terminate.Dispose();
        }
        base.Dispose(disposing);
    }

    private unsafe bool InitWindow()
    {
        var failure = WindowOpening.Open(_width, _height, _title, () => _quitRequested, out _display);
        if (failure != null)
        {
            _noWindowReason = failure;
            return false;
        }
        // Where the windowing library can't be reached, the button is read from raylib's state at each poll.
        _leftButton.Reset();
        _countsLeftButton = RaylibGlfw.WatchLeftButton(Raylib.GetWindowHandle());
        return true;
    }

    // Raylib tells the monitor's size and place but not the part the task bar leaves (its work area), so the window
    // takes a share of the whole monitor. The size is set before the first frame is drawn, so the player never sees
    // the window at the size it was made with.
    private void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorSize = new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (monitorSize.X < 1 || monitorSize.Y < 1) return;
        var size = WindowPlacement.Size(monitorSize, new Vector2(_width, _height), MinimumFittedSize);
        var corner = WindowPlacement.Centred(Raylib.GetMonitorPosition(monitor), monitorSize, size);
        Raylib.SetWindowSize((int)size.X, (int)size.Y);
        Raylib.SetWindowPosition((int)corner.X, (int)corner.Y);
        World.ScreenSize = size;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window {size.X:0} × {size.Y:0} on a {monitorSize.X:0} × {monitorSize.Y:0} monitor"));
    }

    private void Close()
    {
        if (!_open) return;
        _open = false;
        _audio?.Dispose();
        _audio = null;
        Renderer.Dispose();
        Raylib.CloseWindow();
    }

    // EndDrawing's three steps taken apart (see the loop), without its wait.
    private static void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    private void Loop()
    {
        var firstFrame = true;
        var started = Stopwatch.GetTimestamp();
        var due = started;
        var previous = started - (long)(Stopwatch.Frequency / (double)Math.Max(World.Clock.TargetFrameRate, 60));
        while (true)
        {
            if (_quitRequested || Raylib.WindowShouldClose())
            {
                MeasureEmptyFrames();
                Log.Info(Stats.Summary());
                Log.Info(RendererSummary());
                NotifyQuitting();
                return;
            }
            CheckMinimised();

            // A frame lasts from one start to the next, its wait included.
            var frameTime = (float)((started - previous) / (double)Stopwatch.Frequency);
            if (_audio is { IsAttached: false } audio) audio.LongestFrameMeanwhile = MathF.Max(audio.LongestFrameMeanwhile, frameTime);
            else if (_audio == null && World.Clock.UnscaledTime > AudioStartDelay / 2) _longestBeforeAudio = MathF.Max(_longestBeforeAudio, frameTime);
            World.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            World.Step(MathF.Min(frameTime, MaxFrameTime));

            // EndDrawing's three steps taken apart, so that the wait falls between presenting and polling the input, as
            // raylib's own pacing does: the next frame's input is as fresh as it can be.
            Raylib.BeginDrawing();
            if (!_minimised) Renderer.Draw(World);
            Present();
            if (firstFrame)
            {
                firstFrame = false;
                Log.Info(LaunchClock.Line(SceneShownLine, DateTime.UtcNow));
            }
            // The sound comes up beside the loop once the start's long first frames are behind it, so that what it
            // costs the frames can be seen (and the switches are off at every start: nothing waits for it).
            if (_audio == null && AudioOpener != null && World.Clock.UnscaledTime > AudioStartDelay && World.Audio.Sounds.Count > 0)
                _audio = new AudioStartup(World, AudioOpener, _longestBeforeAudio);

            var work = Stopwatch.GetElapsedTime(started).TotalSeconds;
            // The first second (window creation, first uploads to the GPU) says nothing about the steady frame rate.
            if (World.Clock.UnscaledTime > 1.0)
            {
                Stats.Record(frameTime, (float)work, _minimised ? 0f : (float)(Renderer.DrawMilliseconds / 1000));
                if (!_minimised) Renderer.ObserveFrameWork((float)work);
            }
            previous = started;
            started = Pace(ref due);
            Raylib.PollInputEvents();
        }
    }

    // The host paces frames itself (raylib's own wait is off) so that a frame's work can be told from its wait. Frames
    // are due one frame length apart; a frame that starts late is made up by the next one, and one that overran by more
    // than a frame moves the schedule instead of making the next ones rush. Sleeping is coarse on a busy machine, so
    // the last stretch before a start is spent yielding. Returns the start of the next frame.
    private long Pace(ref long due)
    {
        var target = World.Clock.TargetFrameRate;
        if (target <= 0 || World.Clock.VSyncCount > 0) return Stopwatch.GetTimestamp();
        var period = (long)(Stopwatch.Frequency / (double)target);
        due += period;
        var now = Stopwatch.GetTimestamp();
        if (now - due > period) due = now;
        var sleep = (due - now) / (double)Stopwatch.Frequency - YieldBeforeStart;
        if (sleep > 0) Raylib.WaitTime(sleep);
        while ((now = Stopwatch.GetTimestamp()) < due) Thread.Yield();
        return now;
    }

    private void MeasureEmptyFrames()
    {
        var sky = RaylibRenderer.ToRaylib(World.Lighting.SkyHorizon);
        // A few frames to settle first: the GPU may still be busy with the last frame of the world.
        for (var i = EmptyFramesAtClose > 0 ? -8 : 0; i < EmptyFramesAtClose; i++)
        {
            var started = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Raylib.EndDrawing();
            if (i >= 0) Stats.RecordEmptyFrame((float)Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    }

    private string RendererSummary() => string.Create(CultureInfo.InvariantCulture,
        $"Renderer: {Raylib.GetScreenWidth()} × {Raylib.GetScreenHeight()}, last frame {Renderer.DrawCalls} draw calls, {Renderer.TrianglesDrawn} triangles, {Renderer.Culled} culled, {Renderer.Simplified} simplified, {Renderer.UploadedMeshes} meshes on the GPU, quality step {Renderer.Quality.Step}");

    private void CheckMinimised()
    {
        var minimised = Raylib.IsWindowMinimized();
        if (minimised == _minimised) return;
        _minimised = minimised;
        SetInBackground(minimised);
    }

    // Borderless fullscreen: it covers the screen without changing the display's mode, so switching back is quick and
    // works under a virtual display too.
    protected override bool ApplyFullscreen(bool fullscreen)
    {
        if (!Raylib.IsWindowReady()) return false;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != fullscreen) Raylib.ToggleBorderlessWindowed();
        var now = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        Log.Info(now ? "Fullscreen" : "Windowed");
        return now == fullscreen;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Let the loop finish its frame and close the window itself instead of the runtime killing the process.
        context.Cancel = true;
        _quitRequested = true;
    }

    // A press and a release between two polls are both reported (a click shorter than a frame): the button's changes
    // are counted as they come, and raylib's state alone would show neither.
    void IInputSource.Poll(PointerInput pointer)
    {
        var changes = _countsLeftButton ? RaylibGlfw.TakeLeftButtonEdges() : 0;
        var (down, pressed, released) = _leftButton.Poll(changes, Raylib.IsMouseButtonDown(MouseButton.Left));
        pointer.Set(Raylib.GetMousePosition(), down, pressed, released);
    }

    // A key that went down and up again between two polls is only in raylib's queue of pressed keys, which each poll
    // empties; the state shows nothing of it.
    void IInputSource.PollKeys(KeyInput keys)
    {
        Array.Clear(_queuedPresses);
        int queued;
        while ((queued = Raylib.GetKeyPressed()) != 0)
        {
            for (var i = 0; i < PolledKeys.Length; i++)
                if ((int)PolledKeys[i].Raylib == queued) _queuedPresses[i] = true;
        }
        for (var i = 0; i < PolledKeys.Length; i++)
        {
            var (key, raylibKey) = PolledKeys[i];
            keys.Set(key, Raylib.IsKeyDown(raylibKey), Raylib.IsKeyPressed(raylibKey) || _queuedPresses[i]);
        }
    }
}
