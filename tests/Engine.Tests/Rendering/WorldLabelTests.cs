/*
 * Checks WorldLabel's size in pixels, its position in the world and its listing in DrawRegistry.
 * Both tests hang the label under an item object, so the item's scale, position and active state
 * must reach it through the hierarchy.
 */
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Xunit;

namespace Scrapline.Engine.Tests.Rendering;

public class WorldLabelTests : ProcessStateTest
{
    /// <summary>
    /// With scaling on, the expected value is size · object scale · 10 / distance · window height /
    /// 960. At distance 20 that is 40 · 10 / 20 = 20, and on the 1920 px window it is 40 · 2 = 80.
    /// The last two rows, almost at the camera and behind it, must give 0 and not a huge or
    /// negative size.
    /// </summary>
    public static TheoryData<Vector2, float, float, float, bool, float> Sizes => new()
    {
        // screen, distance, object scale, size at 10 units on a 960 px window, scales with distance → pixels
        { new Vector2(540, 960), 10, 1, 40, true, 40 },
        { new Vector2(540, 960), 20, 1, 40, true, 20 },
        { new Vector2(540, 960), 5, 1, 40, true, 80 },
        { new Vector2(1080, 1920), 10, 1, 40, true, 80 },
        { new Vector2(540, 960), 10, 0.5f, 40, true, 20 },
        { new Vector2(540, 960), 20, 1, 40, false, 40 },
        { new Vector2(540, 960), 0.05f, 1, 40, true, 0 },
        { new Vector2(540, 960), -3, 1, 40, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_label_shrinks_with_distance_and_its_scale_and_grows_with_the_window(Vector2 screen, float distance, float scale, float size, bool scaleWithDistance, float pixels)
    {
        var host = new HeadlessHost { ScreenSize = screen };
        // Fixes the reference size, so that the window ratio in the rows is exactly 1 or 2.
        host.World.ReferenceScreenSize = new Vector2(540, 960);
        var camera = host.World.CreateObject("camera").AddComponent<Camera>();
        var item = host.World.CreateObject("item");
        // The scale sits on the parent and not on the label, so it counts only if inherited.
        item.Transform.LocalScale = new Vector3(scale);
        var label = host.World.CreateObject("label", item.Transform).AddComponent<WorldLabel>();
        label.Size = size;
        label.ScaleWithDistance = scaleWithDistance;

        Assert.Equal(pixels, label.PixelSizeFor(camera, distance), 3);
    }

    [Fact]
    public void A_label_floats_at_its_offset_above_its_object_and_is_listed_while_live()
    {
        var host = new HeadlessHost();
        var item = host.World.CreateObject("item");
        item.Transform.LocalPosition = new Vector3(1, 0, -2);
        var label = host.World.CreateObject("label", item.Transform).AddComponent<WorldLabel>();
        label.Offset = new Vector3(0, 1.3f, 0);
        label.Text = "3";

        // Read without stepping the host, so the position must follow from the current transforms:
        // (1, 0, -2) + (0, 1.3, 0).
        Assert.Equal(new Vector3(1, 1.3f, -2), label.WorldPosition);
        Assert.Contains(label, DrawRegistry.For(host.World).Labels);
        item.SetActive(false);
        Assert.DoesNotContain(label, DrawRegistry.For(host.World).Labels);
    }
}
