/*
 * Checks that tweening an Image as a float drives its FillAmount, and that the tween stops when
 * killed by target or when the image's object is destroyed.
 */
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Engine.Tests.UI;

public class ImageFillTweenTests
{
    [Fact]
    public void A_float_tween_on_an_image_drives_its_fill_and_kill_by_the_image_stops_it()
    {
        using var host = new HeadlessHost(0.1f);
        var image = host.World.CreateObject("Bar").AddComponent(new Image { FillAmount = 0.2f });

        // Linear from 0.2 to 0.7 over one second: halfway gives 0.2 + 0.5 × 0.5 = 0.45.
        host.World.Tweens.Float(image, 0.7f, 1f).SetEase(Ease.Linear);
        host.Run(0.5f);
        Assert.Equal(0.45f, image.FillAmount, 3);

        Assert.Equal(1, host.World.Tweens.KillTarget(image));
        host.Run(1f);
        Assert.Equal(0.45f, image.FillAmount, 3);
    }

    [Fact]
    public void A_fill_tween_ends_quietly_with_its_image()
    {
        using var host = new HeadlessHost(0.1f);
        var obj = host.World.CreateObject("Bar");
        var image = obj.AddComponent(new Image { FillAmount = 0f });
        var completed = false;
        host.World.Tweens.Float(image, 1f, 1f).OnComplete(() => completed = true);
        host.Run(0.3f);

        obj.Destroy();
        // Runs past the 0.7 seconds that were left, so a surviving tween would have completed.
        host.Run(1f);

        Assert.False(completed);
        Assert.False(host.World.Tweens.IsTweening(image));
    }
}
