using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Storage;
using Scrapline.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

/// <summary>
/// The game names its own reference resolution: a stage badge keeps its share of the window at any window size,
/// and the merge camera keeps the board in view, because the scene builder hands the engine 540 × 960.
/// </summary>
public sealed class ReferenceSizeTests : ProcessStateTest
{
    private static float BadgePixels(Vector2 window)
    {
        DataFolder.Override(ScratchFolder.Create("scrapline-reference-"));
        using var host = new HeadlessHost(screenSize: window);
        host.Bind();
        var scene = GameScene.Build(host.World, host, withModels: false);
        host.Step(5);
        Assert.Equal(GameScene.ReferenceScreenSize, host.World.ReferenceScreenSize);
        var item = scene.LevelObjects.ItemsHolder!.Transform.GetChild(0).SceneObject.GetComponent<Item>()!;
        var label = item.StageText ?? throw new InvalidOperationException("a start item has no stage badge");
        var pixels = label.PixelSizeFor(scene.Camera, 10f);
        EngineFacade.Reset();
        return pixels;
    }

    [Theory]
    [InlineData(1080, 1920, 2f)]
    [InlineData(270, 480, 0.5f)]
    public void A_stage_badge_grows_and_shrinks_with_the_window_as_the_reference_size_says(int width, int height, float factor)
    {
        var atReference = BadgePixels(GameScene.ReferenceScreenSize);
        var atWindow = BadgePixels(new Vector2(width, height));
        Assert.Equal(atReference * factor, atWindow, 3);
    }
}
