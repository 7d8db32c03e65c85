/*
 * Checks how interface rectangles are placed, from the window down to the filled part of an image.
 * A layer maps a reference area, 540 × 960 here, onto the window by one scale and an offset;
 * widgets hang from anchors in their parent's rectangle, and the pointer takes the same mapping
 * backwards. The tests build widgets through `UiFixture` and compare reference or screen bounds,
 * with y growing downwards. Expected values are worked out by hand, and `Near` allows for float
 * rounding.
 */
using System.Numerics;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Engine.Tests.UI;

public class LayoutTests : ProcessStateTest
{
    /// <summary>
    /// Compares the four parts separately with a strict limit. A NaN in one of them fails too,
    /// because comparisons with NaN are false.
    /// </summary>
    private static void Near(UiBounds expected, UiBounds actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance &&
            MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960. For 1920 × 960 that is 1, leaving
    /// (1920 − 540) / 2 = 690 px on either side; for 270 × 960 it is 0.5, leaving (960 − 480) / 2 =
    /// 240 px above and below.
    /// </summary>
    public static TheoryData<Vector2, UiBounds> ATopRightBadgeOnScreens => new()
    {
        // window size → where a 100 × 50 widget pinned 20 px in from the top right corner of the reference area lands
        { new Vector2(540, 960), new UiBounds(420, 20, 100, 50) },
        { new Vector2(1080, 1920), new UiBounds(840, 40, 200, 100) },
        // Wider than 9:16: scaled to the height, centred, the sides show more of the 3D view.
        { new Vector2(1920, 960), new UiBounds(690 + 420, 20, 100, 50) },
        // Narrower than 9:16: scaled to the width and centred vertically, so nothing is cut off.
        { new Vector2(270, 960), new UiBounds(210, 240 + 10, 50, 25) },
    };

    [Theory]
    [MemberData(nameof(ATopRightBadgeOnScreens))]
    public void The_reference_area_is_scaled_to_the_window_and_centred(Vector2 screen, UiBounds expected)
    {
        var ui = new UiFixture(screen);
        var badge = ui.Widget("badge", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50), pivot: new Vector2(1, 0));
        Near(expected, badge.ScreenBounds);
        // Reference bounds don't depend on the window: x = 540 − 20 − 100 = 420 for each of these
        // sizes.
        Near(new UiBounds(420, 20, 100, 50), badge.ReferenceBounds);
    }

    /// <summary>
    /// The scale is chosen as for a centred area, but the area is then extended to the window's
    /// shape. At 270 × 960 the scale 0.5 makes it 540 × 1920, so the bottom widget starts at 1920 −
    /// 20 − 50 = 1850, which is 925 on screen.
    /// </summary>
    public static TheoryData<Vector2, UiBounds, UiBounds> CornersOfAWindowCoveringArea => new()
    {
        // window size → where 100 × 50 widgets pinned 20 px in from the top right and the bottom left corners land
        { new Vector2(540, 960), new UiBounds(420, 20, 100, 50), new UiBounds(20, 890, 100, 50) },
        // Wider than 9:16: the same scale as a centred area, but the corners are the window's.
        { new Vector2(1920, 960), new UiBounds(1800, 20, 100, 50), new UiBounds(20, 890, 100, 50) },
        // Narrower than 9:16: scaled to the width; the area grows downwards to the window's bottom edge.
        { new Vector2(270, 960), new UiBounds(210, 10, 50, 25), new UiBounds(10, 925, 50, 25) },
    };

    [Theory]
    [MemberData(nameof(CornersOfAWindowCoveringArea))]
    public void An_area_that_covers_the_window_hangs_corner_widgets_from_the_windows_corners(Vector2 screen, UiBounds topRight, UiBounds bottomLeft)
    {
        var ui = new UiFixture(screen);
        ui.Layer.CoversWindow = true;
        var badge = ui.Widget("badge", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 50), pivot: new Vector2(1, 0));
        var foot = ui.Widget("foot", new Vector2(0, 1), new Vector2(20, -20), new Vector2(100, 50), pivot: new Vector2(0, 1));

        Near(topRight, badge.ScreenBounds);
        Near(bottomLeft, foot.ScreenBounds);
        // The mapped area must match the window's size, so no border is left when the layer covers
        // the window.
        Near(screen, ui.Layer.ReferenceToScreen(ui.Layer.ReferenceArea).Size);
        // The pointer maps back onto what is drawn under it.
        Near(foot.ReferenceBounds.Centre, ui.Layer.ScreenToReference(foot.ScreenBounds.Centre));
    }

    /// <summary>The game's reference size, the window's size, and the size interfaces are laid out in.</summary>
    public static TheoryData<string, Vector2, Vector2, Vector2> LayoutSizes => new()
    {
        { "the game's reference", new(540, 960), new(1080, 1920), new(540, 960) },
        { "a reference of one pixel", new(1, 1), new(800, 600), new(1, 1) },
        { "no reference: the window's own size", Vector2.Zero, new(800, 600), new(800, 600) },
        { "a reference on one axis only is none", new(540, 0), new(800, 600), new(800, 600) },
        { "a window one pixel wide", Vector2.Zero, new(1, 600), new(1, 600) },
        { "a window one pixel high", Vector2.Zero, new(800, 1), new(800, 1) },
        { "a minimised window", Vector2.Zero, Vector2.Zero, Vector2.One },
        { "a window with no height", Vector2.Zero, new(800, 0), Vector2.One },
    };

    [Theory]
    [MemberData(nameof(LayoutSizes))]
    public void Interfaces_are_laid_out_in_the_reference_size_else_the_windows_else_one_pixel(string what, Vector2 reference, Vector2 screen, Vector2 expected)
    {
        var world = new Scrapline.Engine.Scene.World { ReferenceScreenSize = reference, ScreenSize = screen };
        // Compared exactly, without a tolerance, since the size is taken over and not calculated.
        // A zero on one axis rejects the whole size: (800, 0) gives one pixel by one and not 800 ×
        // 1, so later divisions by the layout size have no zero to meet.
        Assert.True(world.LayoutSize == expected, $"{what}: laid out in {world.LayoutSize}, not {expected}");
    }

    /// <summary>
    /// The left edge is anchor × parent width + position − pivot × own width, and the top edge
    /// follows the same rule. In the third row that is 0.5 × 540 − 0.5 × 100 = 220 and 960 − 110 −
    /// 40 = 810.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, UiBounds> AnchorsAndPivots => new()
    {
        // anchor, pivot, position → reference bounds of a 100 × 40 widget
        { new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, 10), new UiBounds(10, 10, 100, 40) },
        { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new UiBounds(220, 460, 100, 40) },
        { new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new UiBounds(220, 810, 100, 40) },
        { new Vector2(1, 1), new Vector2(0, 0), new Vector2(-100, -40), new UiBounds(440, 920, 100, 40) },
    };

    [Theory]
    [MemberData(nameof(AnchorsAndPivots))]
    public void A_widget_hangs_its_pivot_from_its_anchor(Vector2 anchor, Vector2 pivot, Vector2 position, UiBounds expected)
    {
        var ui = new UiFixture();
        var rect = ui.Widget("w", anchor, position, new Vector2(100, 40), pivot);
        Near(expected, rect.ReferenceBounds);
    }

    [Fact]
    public void Children_follow_their_parents_rectangle_and_scale_about_its_pivot()
    {
        var ui = new UiFixture();
        var panel = ui.Widget("panel", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        var bar = ui.Widget("bar", new Vector2(0, 0), new Vector2(20, 20), new Vector2(100, 10), new Vector2(0, 0), panel.SceneObject);
        var fill = ui.Widget("fill", Vector2.Zero, Vector2.Zero, new Vector2(-4, -4), parent: bar.SceneObject);
        // Stretching adds the widget's size to its parent's, so (−4, −4) in a 100 × 10 bar gives
        // 96 × 6, inset by 2 px on each side.
        fill.Stretch = true;

        Near(new UiBounds(70, 380, 400, 200), panel.ReferenceBounds);
        Near(new UiBounds(90, 400, 100, 10), bar.ReferenceBounds);
        Near(new UiBounds(92, 402, 96, 6), fill.ReferenceBounds);

        // Half size about the panel's centre (270, 480): everything under it shrinks towards that point.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Points move halfway to (270, 480). The bar's left edge goes from 90 to 270 − 180 / 2 =
        // 180, and its top from 400 to 480 − 80 / 2 = 440.
        Near(new UiBounds(170, 430, 200, 100), panel.ReferenceBounds);
        Near(new UiBounds(180, 440, 50, 5), bar.ReferenceBounds);
        Near(new UiBounds(181, 441, 48, 3), fill.ReferenceBounds);
    }

    [Fact]
    public void Objects_without_a_rectangle_pass_their_parents_place_through()
    {
        var ui = new UiFixture();
        var panel = ui.Widget("panel", new Vector2(0, 0), Vector2.Zero, new Vector2(300, 300), new Vector2(0, 0));
        // The group has no rectangle, so the child's anchor (1, 1) resolves against the panel's
        // 300 × 300. Its centre lands on (300, 300) and its corner on 295.
        var group = ui.World.CreateObject("group", panel.Transform);
        var child = ui.Widget("child", new Vector2(1, 1), Vector2.Zero, new Vector2(10, 10), parent: group);
        Near(new UiBounds(295, 295, 10, 10), child.ReferenceBounds);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(300, 1000)]
    public void Setting_a_screen_position_puts_the_pivot_on_that_pixel(float width, float height)
    {
        // A health bar under a scaled, offset parent placed at a projected world point.
        var ui = new UiFixture(new Vector2(width, height));
        var manager = ui.Widget("manager", new Vector2(0.25f, 0.75f), new Vector2(13, -7), new Vector2(50, 50));
        // Uneven scales on the two axes expose a setter that undoes only one factor or swaps them.
        manager.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1);
        var bar = ui.Widget("bar", new Vector2(0, 0), Vector2.Zero, new Vector2(120, 14), parent: manager.SceneObject);

        var target = new Vector2(width * 0.3f, height * 0.4f);
        // To reach this pixel the setter has to undo the window's scale and offset as well as the
        // parent's place and scale. The three window shapes cover a centred area with bars at the
        // sides and one with bars above and below.
        bar.ScreenPosition = target;

        Near(target, bar.ScreenPosition);
        // The bar hangs by its centre here, so the middle of its bounds must be the same pixel;
        // this checks the drawn place and not just the property's own round trip.
        Near(target, bar.ScreenBounds.Centre);
    }

    [Fact]
    public void The_pointer_maps_into_reference_pixels_and_back()
    {
        var ui = new UiFixture(new Vector2(1920, 1080));
        // The height limits this window: 1080 / 960 = 1.125. The area is then 607.5 px wide and
        // starts at (1920 − 607.5) / 2 = 656.25.
        var scale = 1080f / 960f;
        Near(new Vector2((1920 - 540 * scale) / 2, 0), ui.Layer.Offset);
        Near(new Vector2(270, 480), ui.Layer.ScreenToReference(new Vector2(960, 540)));

        // 27 reference pixels right of the middle is 270 + 27 = 297, and 96 × 1.125 = 108 px down
        // is 96 again.
        ui.Host.Move(new Vector2(960 + 27 * scale, 96 * scale));
        ui.Host.Step();
        Near(new Vector2(297, 96), ui.Layer.PointerPosition);
        Near(new Vector2(123, 456), ui.Layer.ScreenToReference(ui.Layer.ReferenceToScreen(new Vector2(123, 456))));
    }

    /// <summary>
    /// Shares of the rectangle (100, 10, 200, 20). Filling from the right keeps the right edge, so
    /// a quarter starts at 300 − 50 = 250; filling from the bottom starts halfway down, at y = 20.
    /// Amounts outside 0 to 1 are clamped, and an empty fill keeps its height with zero width.
    /// </summary>
    public static TheoryData<FillDirection, float, UiBounds> Fills => new()
    {
        { FillDirection.LeftToRight, 0.25f, new UiBounds(100, 10, 50, 20) },
        { FillDirection.RightToLeft, 0.25f, new UiBounds(250, 10, 50, 20) },
        { FillDirection.TopToBottom, 0.5f, new UiBounds(100, 10, 200, 10) },
        { FillDirection.BottomToTop, 0.5f, new UiBounds(100, 20, 200, 10) },
        { FillDirection.LeftToRight, 1.7f, new UiBounds(100, 10, 200, 20) },
        { FillDirection.LeftToRight, -1f, new UiBounds(100, 10, 0, 20) },
        { FillDirection.LeftToRight, float.NaN, new UiBounds(100, 10, 0, 20) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_fill_amount_shows_its_share_along_the_fill_direction(FillDirection direction, float amount, UiBounds expected)
    {
        var image = new Image { FillDirection = direction, FillAmount = amount };
        // NaN has to become 0: `Math.Clamp` alone would let it through, and this range check would
        // fail.
        Assert.InRange(image.FillAmount, 0f, 1f);
        Near(expected, image.FilledPart(new UiBounds(100, 10, 200, 20)));
    }
}
