using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;
using Scrapline.Scene;
using Scrapline.Showcase;

// Development only, not the game: the real game in its window, with level N's layout and a given board set up by
// calls and the run started as the FIGHT button starts it, for screenshots and frame figures. The level loop takes
// it from there to the finish or the failed window.
//
//   dotnet run --project tools/Showcase -- [--level N] [--board "Gun 3@26,Shield 2@27,MeteorDevice 1@28"] [--wreck]
//       [--stress N] [--camera2] [--at SECONDS] [--freeze SECONDS] [--finish-freeze SECONDS] [--wreck-freeze SECONDS]
//       [--end-freeze SECONDS] [--quit SECONDS] [--size WxH] [--drag "11>10,10>26"] [--sound FILE.wav]
//       [--scale S] [--no-cache] [--measure-run] [--shot FILE]
// --drag makes those drags through the game's drag source before the run; --sound turns the sound and the music on and
// records the window's mix, played to the null output, into FILE.wav (the game itself writes no sound anywhere).
// --scale holds the render scale with the full look, --no-cache draws every frame whole, --measure-run makes the frame
// summary cover the run alone, --shot saves a frame once game time has stood still for a second.
ShowcaseOptions options;
try
{
    options = ShowcaseOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

using var host = options.Size is var (width, height) ? new Scrapline.Engine.Hosting.WindowHost(width, height, GameScene.Title) : GameScene.CreateWindowHost();
using var launch = GameLaunch.Begin();
if (launch.ExitCode != 0) return launch.ExitCode;
var recording = options.Sound != null ? new MixRecording(seconds: 600) : null;
if (recording != null) host.AudioOpener = recording.Opener;
host.Bind();
var scene = launch.Build(host.World, host);
if (scene == null) return launch.ExitCode;
if (recording != null)
{
    var settings = scene.GameScope.Services!.GetService(typeof(Core.PlayerModule.ISettings)) as Core.PlayerModule.ISettings;
    settings!.SetSound(true);
    settings.SetMusic(true);
}

if (options.Scale is float scale)
{
    host.Renderer.FixedRenderScale = scale;
    host.Renderer.AdaptsQuality = false;
}
host.Renderer.CachesStill = !options.NoCache;
host.World.CreateObject("Showcase").AddComponent(new ShowcaseDirector(scene, options, host.RequestQuit, host.Stats.Restart, host.SaveFrame, (scale, whole) =>
{
    // A shot at a scale holds it with the full look, as --scale does.
    host.Renderer.FixedRenderScale = scale;
    host.Renderer.AdaptsQuality = false;
    host.Renderer.CachesStill = !whole && !options.NoCache;
}));
host.Run();
Log.Info($"showcase closed: {scene.Car.CarWeapon.Turret.ShotCount} shots fired, car health {scene.Car.Health.Value}, {(scene.Car.IsCrashed ? "wrecked" : "sound")} at {scene.Car.Cart!.Position:F0} units");
Console.WriteLine(host.Stats.Summary());
if (recording != null && options.Sound != null)
{
    var (seconds, peak) = recording.Save(options.Sound);
    Log.Info(FormattableString.Invariant($"showcase sound: {seconds:0.0} s of the window's mix written to {options.Sound}, peak {peak} dBFS"));
}
return 0;

namespace Scrapline.Showcase
{
    /// <summary>
    /// Prepares the level once the game has reached its merge stage, starts the run a few frames later, then freezes
    /// (during the run or on the end window) or quits when asked.
    /// </summary>
    public sealed class ShowcaseDirector : Component
    {
        private readonly GameScene _scene;
        private readonly ShowcaseOptions _options;
        private readonly Action _quit;
        private readonly Action _restartStats;
        private readonly Action<string> _saveFrame;
        private readonly Action<float, bool> _holdScale;
        private long _frozenAtPoll = -1;
        private int _shot;
        private int _shotFrames;
        private int _step;
        private int _drag;
        private ScriptedDrag? _dragging;
        private double _pauseUntil;
        private double _runStartedAt = -1;
        private double _endShownAt = -1;
        private double _finishCameraAt = -1;
        private double _wreckedAt = -1;

        public ShowcaseDirector(GameScene scene, ShowcaseOptions options, Action quit, Action restartStats, Action<string> saveFrame, Action<float, bool> holdScale)
        {
            _saveFrame = saveFrame;
            _holdScale = holdScale;
            _scene = scene;
            _options = options;
            _quit = quit;
            _restartStats = restartStats;
        }

        /// <summary>Host frames a shot waits once game time has stopped: about a second in the window.</summary>
        public const int ShotDelayFrames = 60;

        // The shots are taken from the input poll, which the host runs in every frame, frozen or not: a frozen world
        // runs no frame hooks and its clock stands still (the finish and wreck freezes).
        protected override void OnCreated()
        {
            if (_options.Shots == null) return;
            var hostPoll = World.InputPolled;
            World.InputPolled = () =>
            {
                hostPoll?.Invoke();
                Shoot();
            };
        }

        protected override void OnFrame()
        {
            var now = World.Clock.UnscaledTime;
            if (_step == 0 && now >= _options.At)
            {
                ShowcaseRun.Prepare(_scene, _options);
                _step = 1;
            }
            // Two frames later: the old level has left and the new zombies have had their first frame.
            else if (_step is 1 or 2)
            {
                _step++;
            }
            // The drags, one after another, each through the drag source as a finger makes it, half a second apart.
            else if (_step == 3 && _drag < _options.Drags.Count)
            {
                _dragging ??= new ScriptedDrag(_scene, _options.Drags[_drag]);
                if (_dragging.Step())
                {
                    _dragging = null;
                    _drag++;
                    _step = -1;
                    _pauseUntil = now + 0.5;
                }
            }
            else if (_step == -1)
            {
                if (now >= _pauseUntil) _step = 3;
            }
            else if (_step == 3)
            {
                ShowcaseRun.Start(_scene, _options);
                _runStartedAt = World.Clock.Time;
                _step = 4;
                if (_options.MeasureRun) _restartStats();
            }
            if (_options.Freeze >= 0 && _runStartedAt >= 0 && World.Clock.Time - _runStartedAt >= _options.Freeze) World.Clock.TimeScale = 0f;
            if (_runStartedAt >= 0 && _finishCameraAt < 0 && _scene.CamerasManager.CurrentCameraType == Core.CameraLogic.CameraType.FinishStageCM) _finishCameraAt = World.Clock.Time;
            if (_runStartedAt >= 0 && _wreckedAt < 0 && _scene.Car.IsCrashed) _wreckedAt = World.Clock.Time;
            // These two stop the level flow's real-time steps as well (the end window would come up meanwhile): the
            // world freezes as a pause freezes it, without the pause screen, and nothing runs on after.
            if (_options.FinishFreeze >= 0 && _finishCameraAt >= 0 && World.Clock.Time - _finishCameraAt >= _options.FinishFreeze) World.IsFrozen = true;
            if (_options.WreckFreeze >= 0 && _wreckedAt >= 0 && World.Clock.Time - _wreckedAt >= _options.WreckFreeze) World.IsFrozen = true;
            if (_endShownAt < 0 && _runStartedAt >= 0 && _scene.Screens.UIManager.FinishView.FinishWindow.ActiveSelf)
            {
                _endShownAt = now;
                if (_options.MeasureRun) _quit();
            }
            if (_options.EndFreeze >= 0 && _endShownAt >= 0 && now - _endShownAt >= _options.EndFreeze) World.Clock.TimeScale = 0f;
            if (_options.Quit >= 0 && now >= _options.Quit) _quit();
        }

        // A second after game time stopped, counted in host frames: the frames saved one by one (each at its scale, a
        // few frames after it is taken up), the health bar's place told at each, then the window closes.
        private void Shoot()
        {
            var shots = _options.Shots!;
            if (_shot == shots.Count)
            {
                _quit();
                return;
            }
            if (World.Clock.TimeScale != 0f && !World.IsFrozen) return;
            var polls = World.InputPollCount;
            if (_frozenAtPoll < 0) _frozenAtPoll = polls;
            if (polls - _frozenAtPoll < ShotDelayFrames) return;
            var (path, scale, whole) = shots[_shot];
            if (_shotFrames++ == 0 && scale is float held) _holdScale(held, whole);
            if (_shotFrames < 5) return;
            _saveFrame(path);
            foreach (var bar in _scene.Screens.HealthUIManager.Bars)
                if (bar.SceneObject.ActiveInHierarchy && bar.SceneObject.GetComponent<UiRect>() is { } rect)
                    Console.WriteLine(FormattableString.Invariant($"health bar at {rect.ScreenBounds.X:F1} {rect.ScreenBounds.Y:F1} {rect.ScreenBounds.Width:F1} {rect.ScreenBounds.Height:F1}"));
            _shot++;
            _shotFrames = 0;
        }
    }
}
