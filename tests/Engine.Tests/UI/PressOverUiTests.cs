/*
 * Checks the flag that tells game input whether the current press began over the interface. The
 * first test reads it from a component's own frame hook, as a board would, and compares the values
 * gathered over whole gestures. The second reads it from the layer and checks which images count
 * as interface.
 */
using System.Numerics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Engine.Tests.UI;

public class PressOverUiTests : ProcessStateTest
{
    private static readonly Vector2 OnButton = new(150, 300);
    private static readonly Vector2 OnBoard = new(270, 800);

    /// <summary>What a board's input would see: the flag as read in its own per-frame hook, frame by frame.</summary>
    private sealed class BoardProbe : Component
    {
        public readonly List<bool> Seen = new();

        protected internal override void OnFrame()
        {
            // Records only in frames with pointer activity, so press, move and release give one
            // entry each and idle frames none.
            if (World.Pointer.PressedThisFrame || World.Pointer.IsDown || World.Pointer.ReleasedThisFrame)
                Seen.Add(UiLayer.PressBeganOverAnyLayer(World));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_that_begins_on_a_button_is_flagged_for_the_whole_gesture_whatever_the_hook_order(bool probeFirst)
    {
        var host = new Hosting.HeadlessHost();
        // The probe is created either before or after the layer, to vary which frame hook comes
        // first. The flag must not depend on that order.
        var probe = probeFirst ? host.World.CreateObject("board").AddComponent<BoardProbe>() : null;
        var layerObject = host.World.CreateObject("overlay");
        var layer = layerObject.AddComponent<UiLayer>();
        var buttonObject = host.World.CreateObject("button", layerObject.Transform);
        buttonObject.AddComponent(new UiRect { Anchor = Vector2.Zero, Position = OnButton, Size = new Vector2(200, 100) });
        buttonObject.AddComponent<Button>();
        probe ??= host.World.CreateObject("board").AddComponent<BoardProbe>();
        host.Step();

        host.Press(OnButton);
        host.Step();
        host.Move(OnBoard);
        host.Step();
        host.Release(OnBoard);
        host.Step();
        // The flag still holds in the release frame; this idle frame is the one after which it
        // must be clear.
        host.Step();
        Assert.Equal([true, true, true], probe.Seen);
        Assert.False(layer.PressBeganOverUi);

        probe.Seen.Clear();
        // The reverse gesture: begun on the board, it stays unflagged even while the pointer is
        // over the button.
        host.Press(OnBoard);
        host.Step();
        host.Move(OnButton);
        host.Step();
        host.Release(OnButton);
        host.Step();
        Assert.Equal([false, false, false], probe.Seen);
    }

    [Fact]
    public void Only_images_that_block_the_pointer_count_as_interface()
    {
        var ui = new UiFixture();
        var backdrop = ui.Widget("backdrop", Vector2.Zero, Vector2.Zero, new Vector2(540, 960), new Vector2(0, 0));
        // Covers the whole area but does not set BlocksPointer, so a press on it alone is not
        // flagged.
        backdrop.SceneObject.AddComponent(new Image { Colour = new Scrapline.Engine.Rendering.Colour(0, 0, 0, 0.2f) });
        var window = ui.Widget("window", new Vector2(0.5f), Vector2.Zero, new Vector2(460, 600));
        var panel = window.SceneObject.AddComponent(new Image { BlocksPointer = true });

        ui.Press(new Vector2(20, 20));
        Assert.False(ui.Layer.PressBeganOverUi);
        ui.Release(new Vector2(20, 20));

        // The window spans x 40–500 and y 180–780, so this point hits it while (20, 20) missed.
        ui.Press(new Vector2(270, 480));
        Assert.True(ui.Layer.PressBeganOverUi);
        ui.Release(new Vector2(270, 480));
        ui.Host.Step();

        window.SceneObject.SetActive(false);
        ui.Press(new Vector2(270, 480));
        Assert.False(ui.Layer.PressBeganOverUi);
        Assert.Null(ui.Layer.HitTest(new Vector2(270, 480)));
        // The image still asks to block, so it is the inactive object that takes it out of hit
        // testing.
        Assert.True(panel.BlocksPointer);
    }
}
