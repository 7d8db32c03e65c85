using Core.CameraLogic;
using Core.Events;
using Scrapline.Scene;

// Development only: the real game in its window, with the cameras switched by calls, so the views that the level
// flow cannot reach yet can be looked at. Usage: CameraPreview merge|runner1|runner2|finish|lose|switch [move]
// ("move" starts the runner target; the car does not drive yet, so the target then leaves it behind).
var view = args.Length > 0 ? args[0] : "runner1";
var move = args.Length > 1 && args[1] == "move";
using var host = GameScene.CreateWindowHost();
using var launch = GameLaunch.Begin();
if (launch.ExitCode != 0) return launch.ExitCode;
host.Bind();
var scene = launch.Build(host.World, host);
if (scene == null) return launch.ExitCode;

var cameras = scene.CamerasManager;
var tweens = host.World.Tweens;
switch (view)
{
    case "merge":
        break;
    case "runner1":
    case "runner2":
    case "finish":
        cameras._IsRunnerStageCameraType2 = view == "runner2";
        tweens.DelayedCall(1f, () =>
        {
            cameras.SwitchCamera(CameraType.RunnerStageCM);
            if (move) cameras.StartMove();
        });
        if (view == "finish") tweens.DelayedCall(3f, () => EventAggregator.Post(cameras, new CameraRiseEvent()));
        break;
    case "lose":
        tweens.DelayedCall(1f, () => cameras.SwitchCamera(CameraType.LoseStageCM));
        break;
    case "switch":
        tweens.DelayedCall(1f, () => cameras.SwitchCamera(CameraType.SwitchCamera));
        break;
    default:
        Console.Error.WriteLine($"Unknown view '{view}': merge, runner1, runner2, finish, lose or switch.");
        return 2;
}
host.Run();
return 0;
