/*
 * Runs a Button in a headless world with scripted pointer gestures and checks when a click counts,
 * who hears it and how the button behaves while held. Tests build a UiFixture, add 200 × 100
 * buttons and read their clicks through the delegate that CountingButton returns. The fixture's
 * Press, Move and Release each step one frame, while the same calls on ui.Host leave the stepping
 * to the test. A change of state therefore reaches the interface only once a frame has run.
 */
using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Engine.Tests.UI;

public class ButtonTests : ProcessStateTest
{
    /// <summary>
    /// Button A covers x 50–250 and B x 300–500, both at y 250–350, so the three points never share
    /// a button. The window has the reference size here, which makes window and reference pixels
    /// equal.
    /// </summary>
    private static readonly Vector2 OnA = new(150, 300);
    private static readonly Vector2 OnB = new(400, 300);
    private static readonly Vector2 Nowhere = new(270, 800);

    /// <summary>A pointer gesture: where it goes down, where it moves, where it comes up.</summary>
    public sealed record Gesture(string Name, Vector2 Down, Vector2[] Moves, Vector2 Up, int ClicksOnA, int ClicksOnB)
    {
        /// <summary>
        /// The generated record text would print every member; the name alone keeps the theory
        /// cases readable.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Gesture> Gestures => new()
    {
        new Gesture("press and release on A", OnA, [], OnA, 1, 0),
        new Gesture("wander off and back before releasing", OnA, [Nowhere, OnA + new Vector2(30, 10)], OnA + new Vector2(30, 10), 1, 0),
        new Gesture("press on A, release off it", OnA, [Nowhere], Nowhere, 0, 0),
        new Gesture("press elsewhere, release on A", Nowhere, [OnA], OnA, 0, 0),
        new Gesture("press on A, release on B", OnA, [OnB], OnB, 0, 0),
        new Gesture("press on B, release on B", OnB, [], OnB, 0, 1),
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_is_a_press_and_a_release_over_the_same_button(Gesture gesture)
    {
        var ui = new UiFixture();
        var (_, a) = ui.CountingButton("A", OnA);
        var (_, b) = ui.CountingButton("B", OnB);

        ui.Press(gesture.Down);
        foreach (var move in gesture.Moves) ui.Move(move);
        ui.Release(gesture.Up);
        // Extra frames give a late or repeated click time to show up in the counts.
        ui.Host.Step(3);

        Assert.Equal(gesture.ClicksOnA, a());
        Assert.Equal(gesture.ClicksOnB, b());
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks_once()
    {
        var ui = new UiFixture();
        var (_, clicks) = ui.CountingButton("A", OnA);
        // Going through the host directly puts both events before a single step; the fixture's
        // Press would run a frame in between.
        ui.Host.Press(OnA);
        ui.Host.Release(OnA);
        ui.Host.Step(2);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Each_added_listener_is_called_once_per_click_in_the_order_added()
    {
        var ui = new UiFixture();
        var (button, _) = ui.CountingButton("A", OnA);
        var calls = new List<string>();
        void First() => calls.Add("first");
        button.AddPressListener(First);
        button.AddPressListener(() => calls.Add("second"));
        button.AddPressListener(First);

        ui.Click(OnA);
        Assert.Equal(["first", "second", "first"], calls);

        // Delegates are equal when method and target match, so this finds First although the
        // conversion makes a new delegate. One entry goes, the earliest: first, second, first
        // becomes second, first.
        button.RemovePressListener(First);
        calls.Clear();
        ui.Click(OnA);
        Assert.Equal(["second", "first"], calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var lines = Log.Capture();
        var ui = new UiFixture();
        var (button, clicks) = ui.CountingButton("Fight", OnA);
        // Sits between the counting listener and the one below, so the two counts show that
        // listeners on either side of the failure run.
        button.AddPressListener(() => throw new InvalidOperationException("boom"));
        var after = 0;
        button.AddPressListener(() => after++);

        ui.Click(OnA);

        Assert.Equal(1, clicks());
        Assert.Equal(1, after);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("'Fight'") && l.Text.Contains("boom"));
    }

    [Fact]
    public void The_button_drawn_on_top_takes_the_click()
    {
        var ui = new UiFixture();
        var (_, under) = ui.CountingButton("under", OnA);
        var panel = ui.Widget("panel", Vector2.Zero, OnA, new Vector2(50, 50));
        var (_, over) = ui.CountingButton("over", Vector2.Zero, panel.SceneObject);

        // "over" is a child of a later sibling, so it is drawn last and sits exactly on OnA.
        ui.Click(OnA);
        Assert.Equal(0, under());
        Assert.Equal(1, over());

        // The panel's top left corner is (125, 275), and "over" is centred there, covering x
        // 25–225. At x 230 the pointer has left it but is still within "under", which ends at 250.
        ui.Click(OnA + new Vector2(80, 0));
        Assert.Equal(1, under());
    }

    public static TheoryData<string, Action<Button>> Unclickable => new()
    {
        { "not interactable", b => b.Interactable = false },
        { "disabled", b => b.Enabled = false },
        { "object inactive", b => b.SceneObject.SetActive(false) },
        { "parent inactive", b => b.Transform.Parent!.SceneObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Unclickable))]
    public void A_button_that_cannot_be_used_is_not_clicked(string why, Action<Button> disable)
    {
        var ui = new UiFixture();
        // Starts at the origin and fills the reference area, so OnA means the same spot inside it.
        // It gives the button a parent that the last case can switch off.
        var panel = ui.Widget("panel", Vector2.Zero, Vector2.Zero, new Vector2(540, 960), new Vector2(0, 0));
        var (button, clicks) = ui.CountingButton("A", OnA, panel.SceneObject);
        disable(button);
        ui.Click(OnA);
        Assert.True(clicks() == 0, why);
    }

    [Fact]
    public void A_button_that_goes_away_while_held_is_not_clicked_on_release()
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.CountingButton("A", OnA);
        ui.Press(OnA);
        Assert.True(button.IsHeld);
        button.SceneObject.SetActive(false);
        // The frame must run while the object is inactive, as that is when the hold is lost. The
        // release then lands on an active button but completes no press.
        ui.Host.Step();
        button.SceneObject.SetActive(true);
        ui.Release(OnA);
        ui.Host.Step();
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void A_held_button_squashes_and_springs_back_after_release()
    {
        var ui = new UiFixture();
        var (button, _) = ui.CountingButton("A", OnA);
        var rect = button.SceneObject.GetComponent<UiRect>()!;
        var normal = rect.ReferenceBounds;

        ui.Press(OnA);
        // Twenty frames let the squash settle before the width is compared to two decimals. The
        // centre stays put because the fixture's default pivot is the middle.
        ui.Host.Step(20);
        Assert.True(button.IsHeld);
        Assert.Equal(normal.Width * button.PressedScale, rect.ReferenceBounds.Width, 2);
        Assert.Equal(normal.Centre, rect.ReferenceBounds.Centre);

        // Dragged off: no longer held, back to full size, even while the pointer is still down.
        ui.Move(Nowhere);
        ui.Host.Step(20);
        Assert.False(button.IsHeld);
        Assert.Equal(normal.Width, rect.ReferenceBounds.Width, 2);

        // The pointer never came up, so returning to the button where the press began makes it
        // held again.
        ui.Move(OnA);
        Assert.True(button.IsHeld);
        ui.Release(OnA);
        ui.Host.Step(20);
        Assert.False(button.IsHeld);
        Assert.Equal(normal.Width, rect.ReferenceBounds.Width, 2);
    }
}
