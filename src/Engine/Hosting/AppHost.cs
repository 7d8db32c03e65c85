using System.Runtime;
using Scrapline.Engine.Input;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// What the window host and the headless host share: the world they drive, the app's pause and quit notices, and
/// the moment a host becomes the one that runs the game in this process (<see cref="Bind"/>) and stops being it
/// (<see cref="Dispose"/>).
/// </summary>
/// <remarks>
/// Creating a host changes nothing process-wide, so engine tests that only need a world never bind. Binding makes
/// the host's world the one <see cref="EngineFacade"/> serves, installs the world's main-thread queue as the calling
/// thread's synchronization context (awaits started by the game resume in the frame loop) and keeps the garbage
/// collector from blocking collections while the game runs. Disposing undoes all three.
/// Pause and quit handlers run one by one, each guarded: a handler that throws is an error line, and the handlers
/// after it still run (the save on quit must not depend on an unrelated listener).
/// </remarks>
public abstract class AppHost : IAppLifecycle, IDisposable
{
    private SynchronizationContext? _previousContext;
    private GCLatencyMode _previousLatency;
    private bool _pausedByPlayer;
    private bool _inBackground;

    protected AppHost(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        World.InputPolled = OnInputPolled;
    }

    /// <summary>
    /// Whether the app is paused: by the player (Esc) or because it is in the background (a minimised window). While
    /// paused the world is frozen and only drawn.
    /// </summary>
    public bool IsPaused => _pausedByPlayer || _inBackground;

    /// <summary>Whether the player paused the game (Esc), whatever the window is doing.</summary>
    public bool IsPausedByPlayer => _pausedByPlayer;

    /// <summary>Whether the app is in the background (a minimised window).</summary>
    public bool IsInBackground => _inBackground;

    /// <summary>Whether the window is fullscreen, as far as the host could make it so.</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>The world this host drives.</summary>
    public World World { get; }

    /// <summary>Whether this host is bound (between <see cref="Bind"/> and <see cref="Dispose"/>).</summary>
    public bool IsBound { get; private set; }

    /// <inheritdoc />
    public event Action<bool>? Paused;

    /// <inheritdoc />
    public event Action? Quitting;

    /// <summary>
    /// Makes this host the one that runs the game in this process; call it on the main thread before the scene is
    /// built. Throws when another host is bound. Binding again is harmless.
    /// </summary>
    public void Bind()
    {
        if (IsBound) return;
        EngineFacade.Bind(World);
        IsBound = true;
        _previousContext = SynchronizationContext.Current;
        World.MainThread.Install();
        _previousLatency = GCSettings.LatencyMode;
        // Frames allocate nothing, so there is nothing to collect; this keeps a stray collection from stalling one.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        OnBound();
    }

    /// <summary>What a host sets up for the game it runs, once bound and before the scene is built.</summary>
    protected virtual void OnBound()
    {
    }

    /// <summary>Unbinds the host if it is bound; the process is left as it was before <see cref="Bind"/>.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what the host holds; the base unbinds it.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing || !IsBound) return;
        IsBound = false;
        GCSettings.LatencyMode = _previousLatency;
        if (SynchronizationContext.Current == World.MainThread) SynchronizationContext.SetSynchronizationContext(_previousContext);
        EngineFacade.Unbind(World);
    }

    /// <inheritdoc />
    public void SetPausedByPlayer(bool paused)
    {
        var was = IsPaused;
        _pausedByPlayer = paused;
        PauseChanged(was);
    }

    /// <summary>Switches between a window and fullscreen; a failure is a log line and the window stays as it was.</summary>
    public void ToggleFullscreen()
    {
        var wanted = !IsFullscreen;
        try
        {
            if (ApplyFullscreen(wanted)) IsFullscreen = wanted;
            else Log.Warning($"The window could not be made {(wanted ? "fullscreen" : "windowed")}.");
        }
        catch (Exception e)
        {
            Log.Warning($"The window could not be made {(wanted ? "fullscreen" : "windowed")}: {e.Message}");
        }
    }

    /// <summary>Makes the window fullscreen or windowed; returns whether it worked. A host without a window just agrees.</summary>
    protected virtual bool ApplyFullscreen(bool fullscreen) => true;

    /// <summary>
    /// The app went to the background (true) or came back (false); the world freezes while it is away. Returns whether
    /// the pause handlers heard of it (they do when the app's pause changed).
    /// </summary>
    protected bool SetInBackground(bool inBackground)
    {
        var was = IsPaused;
        _inBackground = inBackground;
        return PauseChanged(was);
    }

    private bool PauseChanged(bool was)
    {
        var now = IsPaused;
        World.IsFrozen = now;
        if (now == was) return false;
        NotifyPaused(now);
        return true;
    }

    // Esc pauses and resumes; F11 or Alt+Enter switches fullscreen. Runs right after the input poll, so the frame in
    // which Esc goes down is already frozen.
    private void OnInputPolled()
    {
        var keys = World.Keys;
        if (keys.WasPressed(Key.Escape))
        {
            SetPausedByPlayer(!_pausedByPlayer);
            Log.Info(_pausedByPlayer ? "Esc: paused" : "Esc: resumed");
        }
        if (keys.WasPressed(Key.F11) || (keys.WasPressed(Key.Enter) && keys.AltDown)) ToggleFullscreen();
        // Nothing of the world runs while it is frozen, so the buttons of a pause screen are pressed from here.
        UiLayer.PressWhileFrozen(World);
    }

    /// <summary>Tells every pause handler that the app paused (true) or resumed (false).</summary>
    protected void NotifyPaused(bool paused) => EachGuarded(Paused, "pause", handler => ((Action<bool>)handler)(paused));

    /// <summary>
    /// Runs the work already queued for the main thread, then tells every quit handler that the app is quitting.
    /// A quit that comes before a frame has drained the queue (a signal during start-up) would otherwise leave a
    /// finished save-file read undelivered, and the save that waits for it would never be written.
    /// </summary>
    protected void NotifyQuitting()
    {
        World.MainThread.Drain();
        EachGuarded(Quitting, "quit", static handler => ((Action)handler)());
    }

    private static void EachGuarded(Delegate? handlers, string kind, Action<Delegate> call)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Error($"A {kind} handler failed: {e}");
            }
        }
    }
}
