/*
 * Drives a headless host one frame at a time and checks what a pause stops, what it lets through
 * and who may end it. Key and pointer calls only set up input; the next Step reads it, so the
 * frame that reads an Esc is already paused or already running again. Small probe components count
 * frames, routine steps or pointer edges from inside the world, and since their hooks stand still
 * in a frozen world they keep what the last running frame saw. Later tests put a minimised
 * window's hold beside the player's, try the fullscreen keys, and click through a pause screen
 * laid over the game.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Input;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Engine.Tests.Hosts;

/// <summary>
/// Esc in a host: the world stands still while paused (every timed thing waits and carries on from where it stood),
/// the pause handlers hear of each change once, and F11 or Alt+Enter switch fullscreen.
/// </summary>
public sealed class PauseTests : ProcessStateTest
{
    /// <summary>
    /// Seconds per frame given to the hosts, so expected times are running frames times this: four
    /// running frames make 0.4 s.
    /// </summary>
    private const float Frame = 0.1f;

    private sealed class FrameCounter : Component
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame() => Frames++;
    }

    private sealed class RoutineOwner : Component
    {
        public int Steps { get; private set; }

        public void Begin() => StartRoutine(Body());

        private IEnumerator<RoutineWait> Body()
        {
            // The loop has no end, so a wait is pending whenever a pause falls. At 0.2 s the wait
            // is longer than one 0.1 s frame, and the routine must carry a partly elapsed wait
            // across the pause.
            while (true)
            {
                yield return RoutineWait.Seconds(0.2f);
                Steps++;
            }
        }
    }

    // Each probe starts one timed thing in a fresh world and returns how far it has got.
    public static TheoryData<string, Func<World, Func<double>>> Probes => new()
    {
        { "a tween", w => { var v = 0f; w.Tweens.Float(() => v, x => v = x, 10f, 2f).SetEase(Ease.Linear); return () => v; } },
        { "a scaled delayed call", w => { var fired = 0; w.Tweens.DelayedCall(0.5f, () => fired++, unscaled: false); return () => fired; } },
        { "a real-time delayed call", w => { var fired = 0; w.Tweens.DelayedCall(0.5f, () => fired++, unscaled: true); return () => fired; } },
        { "a routine", w => { var o = w.CreateObject("routine").AddComponent(new RoutineOwner()); o.Begin(); return () => o.Steps; } },
        { "a frame hook", w => { var c = w.CreateObject("counter").AddComponent(new FrameCounter()); return () => c.Frames; } },
        { "the scaled clock", w => () => w.Clock.Time },
        { "the real-time clock", w => () => w.Clock.UnscaledTime },
        { "the frame count", w => () => w.Clock.FrameCount },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void A_pause_holds_everything_timed_where_it_stood_and_resuming_carries_on_as_if_no_pause_had_been(string what, Func<World, Func<double>> start)
    {
        // The reference host runs the same probe and is never paused, so it supplies the expected
        // values without any being written out per probe.
        var reference = new HeadlessHost(Frame);
        var readReference = start(reference.World);
        var host = new HeadlessHost(Frame);
        var read = start(host.World);

        host.Step(3);
        var before = read();
        host.PressKey(Key.Escape);
        // This step reads Esc and must already be frozen, because the value to hold was read
        // before it.
        host.Step();
        host.Step(50);
        // Exact equality is right here: a value nobody touched is the same double, so even a tiny
        // drift over the 51 paused frames fails.
        Assert.True(before == read(), $"{what} moved from {before} to {read()} while paused");

        // Brings the reference to the three frames the host ran before its pause, so both enter
        // the loop level.
        reference.Step(3);
        host.PressKey(Key.Escape);
        var trail = new List<(double Paused, double Unpaused)>();
        // Twelve more frames take each world from 0.3 s to 1.5 s. That passes the 0.5 s delayed
        // calls, which go from 0 to 1, and stays inside the 2 s tween, so each probe still changes
        // after the pause.
        for (var i = 0; i < 12; i++)
        {
            // The first of these steps reads the second Esc and must count as a full frame, or the
            // host would trail the reference by one from here on.
            host.Step();
            reference.Step();
            trail.Add((read(), readReference()));
        }
        Assert.All(trail, step => Assert.Equal(step.Unpaused, step.Paused, 6));
        // Something happened after the pause, so the comparison above compared a live thing.
        Assert.NotEqual(before, trail[^1].Paused);
    }

    [Fact]
    public void The_frame_after_a_long_pause_is_one_normal_frame_and_time_goes_on_from_before_it()
    {
        var host = new HeadlessHost(Frame);
        host.Step(3);
        host.PressKey(Key.Escape);
        // At 0.1 s a frame this stands for ten minutes of pause, so any paused time leaking into
        // the next delta or the clocks would be plain to see.
        host.Step(6000);
        host.PressKey(Key.Escape);
        host.Step();

        // Three frames before the pause and the resuming one make 4 frames and 0.4 s on both
        // clocks; the 6000 between them add nothing, not even to unscaled time.
        Assert.Equal(0.1f, host.World.Clock.DeltaTime, 5);
        Assert.Equal(0.1f, host.World.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(0.4, host.World.Clock.Time, 5);
        Assert.Equal(0.4, host.World.Clock.UnscaledTime, 5);
        Assert.Equal(4, host.World.Clock.FrameCount);
    }

    [Fact]
    public void Esc_pauses_in_the_frame_it_is_pressed_and_a_second_Esc_resumes()
    {
        // Capturing starts before the host exists, so the exact comparison at the end also fails
        // on any extra line captured from its construction on.
        var log = Log.Capture();
        var host = new HeadlessHost(Frame);
        var heard = new List<bool>();
        // The handler gets true on a pause and false on a resume, so the list keeps both the
        // number of notices and their order.
        host.Paused += heard.Add;
        var counter = host.World.CreateObject("counter").AddComponent(new FrameCounter());
        host.Step(2);

        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(host.IsPaused);
        Assert.True(host.World.IsFrozen);
        // The two frames before it ran their hooks; the one Esc went down in did not.
        Assert.Equal(2, counter.Frames);

        host.Step(5);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(host.IsPaused);
        Assert.False(host.World.IsFrozen);
        // The resuming frame runs its hooks: two before the pause plus this one, with nothing from
        // the six frozen frames.
        Assert.Equal(3, counter.Frames);
        Assert.Equal(new[] { true, false }, heard);
        // The log says so, as the window's own record of a key it read.
        Assert.Equal(new[] { "Esc: paused", "Esc: resumed" }, log.Select(l => l.Text));
    }

    internal sealed class PointerWatcher : Component
    {
        /// <summary>
        /// Overwritten in each frame whose hooks run. After a pause it therefore holds the resuming
        /// frame's view only once that frame has run; until then it is the view from before the
        /// pause.
        /// </summary>
        public (bool Down, bool Pressed, bool Released) Seen { get; private set; }

        protected internal override void OnFrame() => Seen = (World.Pointer.IsDown, World.Pointer.PressedThisFrame, World.Pointer.ReleasedThisFrame);
    }

    /// <summary>The pointer before the pause, during it, and in the frame Esc resumes: what that frame reports.</summary>
    public static TheoryData<string, bool, Action<HeadlessHost>, Action<HeadlessHost>, (bool, bool, bool)> PointerAcrossAPause => new()
    {
        { "held into it and through it", true, _ => { }, _ => { }, (true, false, false) },
        { "held into it and let go in it", true, h => h.Release(), _ => { }, (false, false, true) },
        // Found by the random input: the new press used to be reported and the held drag never let go.
        { "held into it, let go in it, down again as it ends", true, h => h.Release(), h => h.Press(new(5, 5)), (false, false, true) },
        { "held into it, let go and pressed again in it", true, h => { h.Release(); h.Step(); h.Press(new(5, 5)); }, _ => { }, (false, false, true) },
        { "pressed in it", false, h => h.Press(new(5, 5)), _ => { }, (true, false, false) },
        { "pressed as it ends", false, _ => { }, h => h.Press(new(5, 5)), (true, true, false) },
    };

    [Theory]
    [MemberData(nameof(PointerAcrossAPause))]
    public void The_frame_that_resumes_lets_go_of_a_pointer_released_during_the_pause(
        string what, bool heldInto, Action<HeadlessHost> duringPause, Action<HeadlessHost> asItEnds, (bool, bool, bool) expected)
    {
        var host = new HeadlessHost(Frame);
        var watcher = host.World.CreateObject("watcher").AddComponent(new PointerWatcher());
        host.Step();
        if (heldInto)
        {
            host.Press(new(1, 1));
            // Two frames, so the press edge has been reported and the button is merely held when
            // the pause begins.
            host.Step(2);
        }
        host.PressKey(Key.Escape);
        host.Step();
        // Comes after the frame that froze the world, and the three steps below let the host poll
        // the change while no hook can see it.
        duringPause(host);
        host.Step(3);
        host.PressKey(Key.Escape);
        // Runs between the Esc and the step, so one frame reads both. With the button held into
        // the pause, let go, and pressed again here, that frame must report (false, false, true):
        // the game still believes in the old drag, so its release comes before the new press.
        asItEnds(host);
        host.Step();
        Assert.False(host.World.IsFrozen, what);
        Assert.True(watcher.Seen == expected, $"{what}: the resuming frame saw {watcher.Seen}, not {expected}");
    }

    [Fact]
    public void A_drag_held_through_a_later_pause_stays_held_though_an_earlier_pause_let_one_go()
    {
        var host = new HeadlessHost(Frame);
        var watcher = host.World.CreateObject("watcher").AddComponent(new PointerWatcher());
        host.Press(new(1, 1));
        host.Step(2);
        host.PressKey(Key.Escape);
        host.Step();
        host.Release();
        host.Step(2);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Equal((false, false, true), watcher.Seen);

        // A second drag on the same host: if the release owed from the first pause were still
        // remembered, the last frame would report it again and drop a button that is really down.
        host.Press(new(2, 2));
        host.Step(2);
        host.PressKey(Key.Escape);
        host.Step(3);
        host.PressKey(Key.Escape);
        host.Step();

        Assert.False(host.World.IsFrozen);
        // Down with no edge: the press was reported before the second pause, and the button was
        // not let go during it.
        Assert.Equal((true, false, false), watcher.Seen);
    }

    [Fact]
    public void Work_finished_in_the_background_is_delivered_while_the_game_is_paused()
    {
        // A save written on pausing reports back through the main thread while the pause lasts.
        var host = new HeadlessHost(Frame);
        host.PressKey(Key.Escape);
        host.Step();
        Assert.True(host.World.IsFrozen);
        var delivered = 0;
        // Posted while frozen and counted after one more frozen step, so the delivery can't be put
        // down to a resume.
        host.World.MainThread.Post(_ => delivered++, null);

        host.Step();

        Assert.True(host.World.IsFrozen);
        Assert.Equal(1, delivered);
    }

    [Fact]
    public void A_held_Esc_pauses_once_and_does_not_flicker()
    {
        var host = new HeadlessHost(Frame);
        var heard = new List<bool>();
        host.Paused += heard.Add;

        // The key stays down for ten frames. Were Esc read as a state rather than as a new press,
        // the pause would switch ten times, send ten notices and, ten being even, end unpaused.
        host.HoldKey(Key.Escape);
        host.Step(10);
        host.ReleaseKey(Key.Escape);
        // Letting go must not switch anything either, so a few frames follow the release.
        host.Step(3);

        Assert.True(host.IsPaused);
        Assert.Equal(new[] { true }, heard);
    }

    /// <summary>
    /// Each row gives the events in order, whether the game ends paused, and the notices expected.
    /// The player's hold, switched by Esc, and the window's, set by RaisePause, are separate, and a
    /// notice goes out only when the two together change. In "minimised, Esc twice, restored" the
    /// window's hold gives true, the two Escs set and clear the player's unheard, and restoring
    /// gives false.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>[], bool, bool[]> PauseSources => new()
    {
        { "minimised and restored", new Action<HeadlessHost>[] { h => h.RaisePause(true), h => h.RaisePause(false) }, false, new[] { true, false } },
        { "Esc, then minimised and restored", new Action<HeadlessHost>[] { Esc, h => h.RaisePause(true), h => h.RaisePause(false) }, true, new[] { true } },
        { "minimised, Esc, restored", new Action<HeadlessHost>[] { h => h.RaisePause(true), Esc, h => h.RaisePause(false) }, true, new[] { true } },
        { "minimised, Esc twice, restored", new Action<HeadlessHost>[] { h => h.RaisePause(true), Esc, Esc, h => h.RaisePause(false) }, false, new[] { true, false } },
        { "Esc, minimised, restored, Esc", new Action<HeadlessHost>[] { Esc, h => h.RaisePause(true), h => h.RaisePause(false), Esc }, false, new[] { true, false } },
    };

    [Theory]
    [MemberData(nameof(PauseSources))]
    public void The_game_stays_paused_while_either_the_player_or_a_minimised_window_holds_it(string what, Action<HeadlessHost>[] events, bool pausedAtEnd, bool[] notices)
    {
        var host = new HeadlessHost(Frame);
        var heard = new List<bool>();
        host.Paused += heard.Add;

        foreach (var e in events)
        {
            e(host);
            // One step per event, so two Escs in a row are two presses in two frames, and the host
            // and world are compared after each change.
            host.Step();
            Assert.True(host.IsPaused == host.World.IsFrozen, $"{what}: paused {host.IsPaused} but frozen {host.World.IsFrozen}");
        }

        Assert.True(pausedAtEnd == host.IsPaused, $"{what}: paused {host.IsPaused}");
        Assert.Equal(notices, heard);
    }

    /// <summary>
    /// The last value says whether the keys switch fullscreen; the rows with false guard against
    /// Enter or Alt acting alone.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, bool> FullscreenKeys => new()
    {
        { "F11", h => h.PressKey(Key.F11), true },
        { "left Alt+Enter", h => { h.HoldKey(Key.LeftAlt); h.PressKey(Key.Enter); }, true },
        { "right Alt+Enter", h => { h.HoldKey(Key.RightAlt); h.PressKey(Key.Enter); }, true },
        { "Enter alone", h => h.PressKey(Key.Enter), false },
        { "Alt alone", h => h.HoldKey(Key.LeftAlt), false },
        { "Esc", h => h.PressKey(Key.Escape), false },
    };

    [Theory]
    [MemberData(nameof(FullscreenKeys))]
    public void F11_or_Alt_Enter_switches_fullscreen_and_the_same_keys_switch_back(string what, Action<HeadlessHost> keys, bool switches)
    {
        var host = new HeadlessHost(Frame);

        keys(host);
        host.Step();
        Assert.True(switches == host.IsFullscreen, $"{what}: fullscreen {host.IsFullscreen}");

        // The Alt rows hold their key, so it must come up before the keys are sent again. Both
        // sides are released whatever the row used.
        host.ReleaseKey(Key.LeftAlt);
        host.ReleaseKey(Key.RightAlt);
        host.Step();
        keys(host);
        host.Step();
        Assert.False(host.IsFullscreen, $"{what} pressed twice left the window fullscreen");
    }

    /// <summary>
    /// Fails in either way the override can: by an exception whose text should reach the log, or by
    /// returning false with no reason given.
    /// </summary>
    private sealed class BrokenWindowHost(bool throws) : AppHost(new World())
    {
        protected override bool ApplyFullscreen(bool fullscreen) => throws ? throw new InvalidOperationException("no display mode") : false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_that_cannot_go_fullscreen_is_a_warning_and_stays_a_window(bool throws)
    {
        var log = Log.Capture();
        var host = new BrokenWindowHost(throws);

        // An exception from the window must be caught inside this call; if it came through, the
        // test would end here.
        host.ToggleFullscreen();

        Assert.False(host.IsFullscreen);
        var line = Assert.Single(log, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("The window could not be made fullscreen", line.Text);
        if (throws) Assert.Contains("no display mode", line.Text);
    }

    /// <summary>A pause screen's layer with one button over a layer of the running game with one under the same spot.</summary>
    private sealed class PauseScreen
    {
        public PauseScreen()
        {
            // Screen and reference size are equal, so the layout is not scaled and a click
            // position can be given in the same units.
            Host = new HeadlessHost(Frame) { ScreenSize = new Vector2(540, 960) };
            Host.World.ReferenceScreenSize = new Vector2(540, 960);
            Watcher = Host.World.CreateObject("watcher").AddComponent(new PointerWatcher());
            // Both buttons get the same size and no position of their own, so they cover the same
            // spot and only sort order and the frozen flag tell them apart.
            Game = Button("game", sortOrder: 0, worksWhileFrozen: false, () => GameClicks++);
            Resume = Button("resume", sortOrder: 100, worksWhileFrozen: true, () =>
            {
                ResumeClicks++;
                // Gives up the player's hold from inside the press listener, as a second Esc
                // would, while the frame handling the click is still frozen.
                Host.SetPausedByPlayer(false);
            });
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public PointerWatcher Watcher { get; }
        public Button Game { get; }
        public Button Resume { get; }
        public int GameClicks { get; private set; }
        public int ResumeClicks { get; private set; }
        /// <summary>
        /// The middle of the 540 × 960 screen.
        /// </summary>
        public static Vector2 At => new(270, 480);

        /// <summary>
        /// Puts the button's object under its layer's object, so the layer can be reached again
        /// through the button's parent transform.
        /// </summary>
        private Button Button(string name, int sortOrder, bool worksWhileFrozen, Action pressed)
        {
            var layer = Host.World.CreateObject(name + " layer");
            layer.AddComponent(new UiLayer { SortOrder = sortOrder, WorksWhileFrozen = worksWhileFrozen });
            var obj = Host.World.CreateObject(name, layer.Transform);
            obj.AddComponent(new UiRect { Size = new Vector2(200, 100) });
            var button = obj.AddComponent(new Button());
            button.AddPressListener(pressed);
            return button;
        }
    }

    public static TheoryData<string, Action<HeadlessHost>> ClicksOnAPauseScreen => new()
    {
        { "pressed and released in two frames", h => { h.Press(PauseScreen.At); h.Step(); h.Release(PauseScreen.At); } },
        { "pressed and released within one frame", h => { h.Press(PauseScreen.At); h.Release(PauseScreen.At); } },
    };

    [Theory]
    [MemberData(nameof(ClicksOnAPauseScreen))]
    public void A_button_of_a_layer_that_works_while_frozen_is_pressed_in_a_frozen_frame_and_its_click_stays_there(string what, Action<HeadlessHost> click)
    {
        var screen = new PauseScreen();
        var host = screen.Host;
        Esc(host);
        host.Step();
        Assert.True(host.World.IsFrozen);

        click(host);
        // The release is read in this step, so the listener runs and the pause is already over
        // when the step returns.
        host.Step();

        Assert.Equal(1, screen.ResumeClicks);
        Assert.False(host.IsPaused, what);
        // The frame that runs again saw neither edge of the click, and nothing under the pause screen was pressed.
        Assert.True(screen.Watcher.Seen == (false, false, false), $"{what}: the resuming frame saw {screen.Watcher.Seen}");
        // More running frames give a late or repeated click the chance to show up in either
        // counter.
        host.Step(3);
        Assert.Equal(0, screen.GameClicks);
        Assert.Equal(1, screen.ResumeClicks);
    }

    [Fact]
    public void A_layer_that_does_not_work_while_frozen_ignores_a_click_during_the_pause()
    {
        var screen = new PauseScreen();
        var host = screen.Host;
        // Takes the flag off the resume button's layer and leaves the rest of the scene as it was,
        // so the flag alone accounts for the different outcome.
        screen.Resume.SceneObject.Transform.Parent!.SceneObject.GetComponent<UiLayer>()!.WorksWhileFrozen = false;
        Esc(host);
        host.Step();
        host.Press(PauseScreen.At);
        host.Step();
        host.Release(PauseScreen.At);
        host.Step(3);

        Assert.True(host.IsPaused);
        // The counters only go up, so a sum of zero means neither button was pressed.
        Assert.Equal(0, screen.ResumeClicks + screen.GameClicks);
    }

    /// <summary>
    /// Only presses the key; the caller must step the host before the pause changes.
    /// </summary>
    private static void Esc(HeadlessHost host) => host.PressKey(Key.Escape);
}
