using Scrapline.Engine.Tweening;
using Scrapline.Scene;

// Development only: the real scene in the window with the roulette shown and spun as the end of a level will spin it,
// for looking at it. "rest" tells every reel its item at once, so the shot finds them stopped.
var atRest = args.Length > 0 && args[0] == "rest";
using var host = GameScene.CreateWindowHost();
using var launch = GameLaunch.Begin();
if (launch.ExitCode != 0) return launch.ExitCode;
host.Bind();
var scene = launch.Build(host.World, host);
if (scene == null) return launch.ExitCode;

var reward = scene.RewardManager.GetLevelWinReward(5);
var roulette = scene.Roulette;
for (var c = 0; c < reward.Count; c++)
{
    var items = new List<RouletteItem>();
    foreach (var template in scene.Templates.RouletteItems)
        items.Add(template.Instantiate(host.World, roulette.Transform).GetComponent<RouletteItem>()!);
    roulette.FillItems(c, items);
}
// The reels live in the finish window; bring it up as the end of a level does.
scene.Screens.UIManager.FinishStageStarted();
Tweens.DelayedCall(0.5f, () =>
{
    roulette.StartMovingItems();
    for (var c = 0; c < reward.Count; c++)
    {
        var column = c;
        var config = reward[c].ItemConfig;
        Tweens.DelayedCall(atRest ? 0.1f : 60f + c, () => roulette.Select(column, config.ItemType, config.ConfigStage));
    }
});
host.Run();
return 0;
