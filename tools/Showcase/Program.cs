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
//       [--stress N] [--camera2] [--at SECONDS] [--freeze SECONDS] [--end-freeze SECONDS] [--quit SECONDS] [--size WxH]
//       [--scale S] [--no-cache] [--measure-run] [--shot FILE]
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
host.Bind();
var scene = launch.Build(host.World, host);
if (scene == null) return launch.ExitCode;

if (options.Scale is float scale)
{
    host.Renderer.FixedRenderScale = scale;
    host.Renderer.AdaptsQuality = false;
}
host.Renderer.CachesStill = !options.NoCache;
host.World.CreateObject("Showcase").AddComponent(new ShowcaseDirector(scene, options, host.RequestQuit, host.Stats.Restart, host.SaveFrame));
host.Run();
Log.Info($"showcase closed: {scene.Car.CarWeapon.Turret.ShotCount} shots fired, car health {scene.Car.Health.Value}, {(scene.Car.IsCrashed ? "wrecked" : "sound")} at {scene.Car.Cart!.Position:F0} units");
Console.WriteLine(host.Stats.Summary());
return 0;

namespace Scrapline.Showcase
{
    /// <summary>
    /// Prepares the level once the game has reached its merge stage, starts the run a few frames later, then freezes
    /// (during the run or on the end window) or quits when asked.
    /// </summary>
    internal sealed class ShowcaseDirector : Component
    {
        private readonly GameScene _scene;
        private readonly ShowcaseOptions _options;
        private readonly Action _quit;
        private readonly Action _restartStats;
        private readonly Action<string> _saveFrame;
        private double _frozenAt = -1;
        private bool _shotTaken;
        private int _step;
        private double _runStartedAt = -1;
        private double _endShownAt = -1;

        public ShowcaseDirector(GameScene scene, ShowcaseOptions options, Action quit, Action restartStats, Action<string> saveFrame)
        {
            _saveFrame = saveFrame;
            _scene = scene;
            _options = options;
            _quit = quit;
            _restartStats = restartStats;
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
            else if (_step == 3)
            {
                ShowcaseRun.Start(_scene, _options);
                _runStartedAt = World.Clock.Time;
                _step = 4;
                if (_options.MeasureRun) _restartStats();
            }
            if (_options.Freeze >= 0 && _runStartedAt >= 0 && World.Clock.Time - _runStartedAt >= _options.Freeze) World.Clock.TimeScale = 0f;
            if (_endShownAt < 0 && _runStartedAt >= 0 && _scene.Screens.UIManager.FinishView.FinishWindow.ActiveSelf)
            {
                _endShownAt = now;
                if (_options.MeasureRun) _quit();
            }
            if (_options.EndFreeze >= 0 && _endShownAt >= 0 && now - _endShownAt >= _options.EndFreeze) World.Clock.TimeScale = 0f;
            if (_options.Quit >= 0 && now >= _options.Quit) _quit();
            if (_options.Shot != null) Shoot(now);
        }

        // A second after game time stopped: the frame saved, the health bar's place told, then the window closes.
        private void Shoot(double now)
        {
            if (_shotTaken)
            {
                _quit();
                return;
            }
            if (World.Clock.TimeScale != 0f) return;
            if (_frozenAt < 0) _frozenAt = now;
            if (now - _frozenAt < 1.0) return;
            _saveFrame(_options.Shot!);
            _shotTaken = true;
            foreach (var bar in _scene.Screens.HealthUIManager.Bars)
                if (bar.SceneObject.ActiveInHierarchy && bar.SceneObject.GetComponent<UiRect>() is { } rect)
                    Console.WriteLine(FormattableString.Invariant($"health bar at {rect.ScreenBounds.X:F1} {rect.ScreenBounds.Y:F1} {rect.ScreenBounds.Width:F1} {rect.ScreenBounds.Height:F1}"));
        }
    }
}
