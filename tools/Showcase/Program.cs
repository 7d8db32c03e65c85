using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.Scene;
using Scrapline.Showcase;

// Development only, not the game: the real game in its window, with level N's layout and a given board set up by
// calls and the run started as the FIGHT button starts it, for screenshots and frame figures. The level loop takes
// it from there to the finish or the failed window.
//
//   dotnet run --project tools/Showcase -- [--level N] [--board "Gun 3@26,Shield 2@27,MeteorDevice 1@28"] [--wreck]
//       [--stress N] [--camera2] [--at SECONDS] [--freeze SECONDS] [--end-freeze SECONDS] [--quit SECONDS] [--size WxH]
//       [--scale S] [--no-cache]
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
host.World.CreateObject("Showcase").AddComponent(new ShowcaseDirector(scene, options, host.RequestQuit));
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
        private int _step;
        private double _runStartedAt = -1;
        private double _endShownAt = -1;

        public ShowcaseDirector(GameScene scene, ShowcaseOptions options, Action quit)
        {
            _scene = scene;
            _options = options;
            _quit = quit;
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
            }
            if (_options.Freeze >= 0 && _runStartedAt >= 0 && World.Clock.Time - _runStartedAt >= _options.Freeze) World.Clock.TimeScale = 0f;
            if (_endShownAt < 0 && _runStartedAt >= 0 && _scene.Screens.UIManager.FinishView.FinishWindow.ActiveSelf) _endShownAt = now;
            if (_options.EndFreeze >= 0 && _endShownAt >= 0 && now - _endShownAt >= _options.EndFreeze) World.Clock.TimeScale = 0f;
            if (_options.Quit >= 0 && now >= _options.Quit) _quit();
        }
    }
}
