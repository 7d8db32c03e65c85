using Core.Gameplay;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;
using Scrapline.Scene.Levels;

namespace Scrapline.Scene.Ui;

/// <summary>
/// The thin bar under the runner panel's level: how much of the way to this level's finish line the car has come.
/// It finds the level's finish when the panel comes up (the level is built by then) and follows the car's place on
/// the track every frame.
/// </summary>
public sealed class DistanceBar : Component
{
    internal Image _fill = null!;
    internal Car _car = null!;
    internal LevelObjects _levelObjects = null!;

    private float _finish;

    /// <summary>The share of the way done, 0 at the start to 1 at the finish line.</summary>
    public float Progress => _fill.FillAmount;

    /// <summary>Where this level's finish line stands along the track; zero before a level is found.</summary>
    public float Finish => _finish;

    protected override void OnEnabled()
    {
        _finish = FindFinish();
        Follow();
    }

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var at = _car.Cart?.Position ?? 0f;
        _fill.FillAmount = _finish > 0f ? at / _finish : 0f;
    }

    private float FindFinish() => LevelScene.PlayedLayout(_levelObjects)?.GetComponent<LevelEnvironment>()?.Layout.Finish ?? 0f;
}
