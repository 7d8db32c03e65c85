using System.Globalization;
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Scene;

// Development only: the real game in its window with one screen brought up by hand, to look at screens that the
// level flow cannot reach yet.
//
//   ScreenPreview [merge|runner|win|lose|pause] [WIDTHxHEIGHT] [spin]
//
// pause: the merge stage with the game paused, as Esc leaves it.
// runner: the runner panel for level 3 and the car's health bar, which takes a hit of 6 every 0.9 s down to a quarter,
// so a shot at any moment is likely to catch the lost part trailing. spin: the roulette turns over the finish window
// with the reels of level 5's reward.
var screen = args.Length > 0 ? args[0] : "merge";
var size = args.Length > 1 ? args[1].Split('x') : ["540", "960"];
var width = int.Parse(size[0], CultureInfo.InvariantCulture);
var height = int.Parse(size[1], CultureInfo.InvariantCulture);

using var host = new WindowHost(width, height, GameScene.Title + " preview");
using var launch = GameLaunch.Begin(logToFile: false);
if (launch.ExitCode != 0) return launch.ExitCode;
host.Bind();
var scene = launch.Build(host.World, host);
if (scene == null) return launch.ExitCode;
host.World.CreateObject("Preview").AddComponent(new Preview(scene, screen, () => host.SetPausedByPlayer(true)));
if (args.Length > 2 && args[2] == "spin") Spin(scene, host.World);
host.Run();
return 0;

static void Spin(GameScene scene, World world)
{
    var reward = scene.RewardManager.GetLevelWinReward(5);
    var roulette = scene.Roulette;
    for (var c = 0; c < reward.Count; c++)
    {
        var items = new List<RouletteItem>();
        foreach (var template in scene.Templates.RouletteItems)
            items.Add(template.Instantiate(world, roulette.Transform).GetComponent<RouletteItem>()!);
        roulette.FillItems(c, items);
    }
    roulette.Show();
    world.Tweens.DelayedCall(0.5f, roulette.StartMovingItems);
}

internal sealed class Preview(GameScene scene, string screen, Action pause) : Component
{
    private bool _hitting;
    private float _sinceHit;

    protected override void OnFrame()
    {
        if (!_hitting || scene.Car.Health.Value <= scene.Car.Health.Max / 4) return;
        _sinceHit += World.Clock.UnscaledDeltaTime;
        if (_sinceHit < 0.9f) return;
        _sinceHit = 0f;
        scene.Car.Health.TakeDamage(6);
    }

    protected override void OnFirstFrame()
    {
        var ui = scene.Screens.UIManager;
        // The first level's tutorial ends with the fight; past the merge stage it is not on screen.
        if (screen is not ("merge" or "pause")) scene.Tutorial.SceneObject.SetActive(false);
        switch (screen)
        {
            case "runner":
                ui.RunnerStageStarted();
                ui.UpdateGUI(3);
                scene.Car.HealthPointOffset = new Vector3(0, 2.2f, 0);
                scene.Screens.HealthUIManager.AddTarget(scene.Car);
                _hitting = true;
                break;
            case "win":
                // The level just played, as the runner stage would have shown it.
                ui.UpdateGUI(3);
                ui.FinishStageStarted();
                break;
            case "lose":
                ui.UpdateGUI(3);
                ui.FailedStageStarted();
                break;
            case "pause":
                ui.MergeStageStarted();
                pause();
                break;
            default:
                ui.MergeStageStarted();
                break;
        }
    }
}
