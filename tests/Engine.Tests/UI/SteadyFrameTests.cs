using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Engine.Tests.UI;

public class SteadyFrameTests : ProcessStateTest
{
    [Fact]
    public void Frames_with_a_held_button_and_a_busy_layer_allocate_nothing()
    {
        var ui = new UiFixture();
        for (var i = 0; i < 20; i++)
        {
            var bar = ui.Widget("bar " + i, Vector2.Zero, new Vector2(100, 20 + i * 30), new Vector2(150, 16));
            bar.SceneObject.AddComponent(new Image(Colour.Parse("#E84D3D"), 8) { FillAmount = i / 20f, BlocksPointer = i % 2 == 0 });
            bar.SceneObject.AddComponent(new Label("bar", 14, Colour.White));
        }
        var (button, _) = ui.CountingButton("fight", new Vector2(270, 850));
        ui.Press(new Vector2(270, 850));
        ui.Host.Step(30);
        Assert.True(button.IsHeld);

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 120; i++)
            {
                ui.Host.Move(new Vector2(270 + i % 7, 850));
                ui.Host.Step();
                _ = ui.Layer.PressBeganOverUi;
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Text_is_encoded_once_per_change()
    {
        var text = new Utf8Text("LVL. 9");
        var version = text.Version;
        text.Value = "LVL. 9";
        Assert.Equal(version, text.Version);

        text.Value = "×12";
        Assert.Equal(version + 1, text.Version);
        // The multiplication sign takes two bytes in UTF-8, so three characters give a ByteLength
        // of 4. A zero byte follows the text, also when it is empty.
        Assert.Equal("×12"u8.ToArray(), text.Bytes[..text.ByteLength]);
        Assert.Equal(0, text.Bytes[text.ByteLength]);

        text.Value = "";
        Assert.Equal(0, text.ByteLength);
        Assert.Equal(0, text.Bytes[0]);
    }
}
