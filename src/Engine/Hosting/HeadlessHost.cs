using System.Numerics;
using Scrapline.Engine.Audio;
using Scrapline.Engine.Input;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// The frame loop without a window or a sound card: tests and tools step it with a fixed frame time, feed it pointer
/// and key input, and read what would have been heard from <see cref="AudioRecorder"/>.
/// Press, move, release and key calls take effect at the next frame's input poll, in the order they were made; the
/// pointer's presses and releases reach the frames as the window's do (see <see cref="PointerEdges"/>), so a press and
/// a release before one poll are a tap in that frame.
/// A whole-game run calls <see cref="AppHost.Bind"/> before building the scene and disposes the host at its end;
/// a test that only needs a world does neither.
/// </summary>
public sealed class HeadlessHost : AppHost, IInputSource
{
    private Vector2 _screenSize;
    private Vector2 _position;
    private bool _down;
    private int _changes;
    private readonly PointerEdges _edges = new();
    private readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysPressed = new bool[Enum.GetValues<Key>().Length];

    /// <param name="frameTime">Real seconds of each stepped frame (default 1/60).</param>
    /// <param name="seed">
    /// Seed of the game's random generator, so a run can be repeated: applied when the host is bound, as the game
    /// starts; none leaves the generator as it is.
    /// </param>
    /// <param name="screenSize">
    /// The screen cameras and screen layers project to, as the game's reference resolution gives it; none leaves the
    /// world's screen size at zero, where they use their own fallback.
    /// </param>
    public HeadlessHost(float frameTime = 1f / 60f, int? seed = 1234, Vector2? screenSize = null)
        : base(new World())
    {
        FrameTime = frameTime;
        Seed = seed;
        World.InputSource = this;
        ScreenSize = screenSize ?? Vector2.Zero;
        // Stepped frames finish background reads at the next step, so a test decides when they land.
        World.MainThread.WaitsForBackgroundWork = true;
        // No sound card: what would have been heard is written down instead.
        World.Audio.Recorder = AudioRecorder;
    }

    /// <summary>The seed the game's random generator gets when the host is bound; null for none.</summary>
    public int? Seed { get; }

    /// <inheritdoc />
    protected override void OnBound()
    {
        if (Seed is int seed) GameRandom.Seed(seed);
    }

    /// <summary>Every sound start and music change of the world, as a device would have heard them.</summary>
    public AudioRecorder AudioRecorder { get; } = new();

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>The virtual screen size in pixels that cameras project to; handed to the world every frame.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            _screenSize = value;
            World.ScreenSize = value;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.ScreenSize = _screenSize;
            World.Step(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>The pointer goes down at <paramref name="position"/>.</summary>
    public void Press(Vector2 position)
    {
        _position = position;
        if (!_down) _changes++;
        _down = true;
    }

    /// <summary>The pointer goes down and up again at <paramref name="position"/> before the next poll: a click shorter than a frame.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>The pointer moves to <paramref name="position"/>.</summary>
    public void Move(Vector2 position) => _position = position;

    /// <summary>The pointer comes up (at <paramref name="position"/> when given).</summary>
    public void Release(Vector2? position = null)
    {
        if (position is Vector2 p) _position = p;
        if (_down) _changes++;
        _down = false;
    }

    /// <summary><paramref name="key"/> goes down and up again before the next frame's poll (a tap).</summary>
    public void PressKey(Key key) => _keysPressed[(int)key] = true;

    /// <summary><paramref name="key"/> goes down and stays held until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key)
    {
        _keysPressed[(int)key] = true;
        _keysDown[(int)key] = true;
    }

    /// <summary><paramref name="key"/> comes up.</summary>
    public void ReleaseKey(Key key) => _keysDown[(int)key] = false;

    /// <summary>
    /// Tells the game the app went to the background (true) or came back (false), as a minimised window does; the
    /// world freezes while in the background. The same report twice (the system saying so again) reaches the pause
    /// handlers again when it agrees with the app's pause.
    /// </summary>
    public void RaisePause(bool paused)
    {
        var repeated = IsInBackground == paused;
        if (!SetInBackground(paused) && repeated && IsPaused == paused) NotifyPaused(paused);
    }

    /// <summary>Tells the game the app is quitting.</summary>
    public void RaiseQuit() => NotifyQuitting();

    void IInputSource.Poll(PointerInput pointer)
    {
        var (down, pressed, released) = _edges.Poll(_changes, _down);
        _changes = 0;
        pointer.Set(_position, down, pressed, released);
    }

    void IInputSource.PollKeys(KeyInput keys)
    {
        for (var i = 0; i < _keysDown.Length; i++)
        {
            keys.Set((Key)i, _keysDown[i], _keysPressed[i]);
            _keysPressed[i] = false;
        }
    }
}
