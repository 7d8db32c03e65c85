using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Tests.UI;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Engine.Tests.Rendering;

/// <summary>
/// The overlay a frame writes down from the real screen layers (through the renderer, without the GPU) and the
/// pixels its comparison with the frame before says changed.
/// </summary>
public sealed class OverlayTests : ProcessStateTest
{
    public sealed class Screen
    {
        internal readonly UiFixture Ui = new();
        public readonly RaylibRenderer Renderer = new();
        internal readonly DirtyRegion Changes = new();
        public readonly Image Bar;
        public readonly Label Title;
        public readonly Button Fight;
        public readonly Image[] Veils = new Image[2];

        public Screen()
        {
            var bar = Ui.Widget("bar", Vector2.Zero, new Vector2(120, 60), new Vector2(200, 18));
            Bar = bar.SceneObject.AddComponent(new Image(Colour.Parse("#E84D3D"), 9) { FillAmount = 0.5f });
            var title = Ui.Widget("title", Vector2.Zero, new Vector2(400, 60), new Vector2(160, 40));
            Title = title.SceneObject.AddComponent(new Label("LVL. 2", 32, Colour.White));
            var (fight, _) = Ui.CountingButton("fight", new Vector2(270, 850));
            fight.SceneObject.AddComponent(new Image(Colour.Parse("#FF8A1F"), 20));
            fight.PressedColour = Colour.Parse("#E06F0A");
            Fight = fight;
            // Two alike veils on one spot: taking one away darkens the spot less.
            for (var i = 0; i < 2; i++)
            {
                var veil = Ui.Widget("veil", Vector2.Zero, new Vector2(270, 400), new Vector2(100, 100));
                Veils[i] = veil.SceneObject.AddComponent(new Image(new Colour(0, 0, 0, 0.3f)));
            }
        }

        // One frame: the world stepped, the overlay written down and compared.
        internal DirtyRegion Frame()
        {
            Ui.Host.Step();
            Renderer.WriteOverlay(Ui.World);
            Changes.Reset(new ScreenRect(0, 0, 540, 960));
            Renderer.Overlay.AddChanges(Changes);
            return Changes;
        }
    }

    // The window rectangle of a widget laid out at its reference centre and size (the window is the reference size).
    private static ScreenRect At(float centreX, float centreY, float width, float height) =>
        ScreenRect.Covering(centreX - width / 2, centreY - height / 2, centreX + width / 2, centreY + height / 2);

    private static bool Covers(DirtyRegion region, ScreenRect rect)
    {
        for (var i = 0; i < region.Count; i++)
            if (region[i].Intersect(rect) == rect) return true;
        return false;
    }

    [Fact]
    public void The_first_frame_is_new_everywhere_and_frames_that_change_nothing_change_no_pixel()
    {
        var screen = new Screen();

        Assert.True(screen.Frame().IsWhole);
        for (var i = 0; i < 10; i++) Assert.True(screen.Frame().IsEmpty, $"frame {i}");
        Assert.True(screen.Renderer.Overlay.Count >= 3);
    }

    // Where the three widgets draw: the bar's filled half, the title's text (a point: texts are not measured without
    // the font) and the button.
    private static readonly ScreenRect BarFill = At(70, 60, 100, 18);
    private static readonly ScreenRect TitleText = At(400, 60, 2, 2);
    private static readonly ScreenRect FightButton = At(270, 850, 200, 100);
    private static readonly ScreenRect Veil = At(270, 400, 100, 100);

    public static TheoryData<string, Action<Screen>, string> Changes => new()
    {
        { "the bar fills", s => s.Bar.FillAmount = 0.8f, "bar" },
        { "the bar deepens", s => s.Bar.Colour = Colour.Parse("#B84D3D"), "bar" },
        { "the title's text changes", s => s.Title.Text = "LVL. 3", "title" },
        { "the title is hidden", s => s.Title.SceneObject.SetActive(false), "title" },
        { "the button is held", s => s.Ui.Press(new Vector2(270, 850)), "button" },
        { "one of two veils is lifted", s => s.Veils[1].SceneObject.SetActive(false), "veil" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_widget_changes_its_own_pixels_and_no_others(string what, Action<Screen> change, string changed)
    {
        var screen = new Screen();
        screen.Frame();
        screen.Frame();

        change(screen);
        var changes = screen.Frame();

        foreach (var (name, rect) in new[] { ("bar", BarFill), ("title", TitleText), ("button", FightButton), ("veil", Veil) })
        {
            if (name == changed) Assert.True(Covers(changes, rect), $"{what}: the {name} is not redrawn");
            else Assert.False(changes.Intersects(rect), $"{what}: the {name} is redrawn");
        }
        // Once it stands still (a held button squashes first), nothing changes again.
        var steady = false;
        for (var i = 0; i < 60 && !steady; i++) steady = screen.Frame().IsEmpty;
        Assert.True(steady, $"{what}: the overlay never settles");
    }

    [Fact]
    public void Writing_down_a_steady_overlay_allocates_nothing()
    {
        var screen = new Screen();
        for (var i = 0; i < 5; i++) screen.Frame();

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                screen.Bar.FillAmount = i % 2 == 0 ? 0.3f : 0.6f;
                screen.Frame();
            }
        });

        Assert.Equal(0, allocated);
    }
}
