/*
 * Checks the health bar that follows the car on screen: where it stands, how fast it catches up,
 * and how its main and delayed fills answer to damage. Each test calls Tracked for a fixture and a
 * bar bound to a car of 75 health, changes the car, steps frames and reads the bar. Anchor
 * computes where the bar should be and Place reads where it is. The chosen frame time matters,
 * because both following and trailing depend on elapsed time.
 */
using System.Numerics;
using Core.Gameplay;
using Core.UI;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

public sealed class HealthBarFollowTests : ProcessStateTest
{
    /// <summary>
    /// Given to the car and also added in Anchor, so the expected and the shown place rest on the
    /// same height.
    /// </summary>
    private static readonly Vector3 Offset = new(0, 2f, 0);

    private static (ScreensFixture Game, HealthBarUI Bar) Tracked(float frameTime = 0.02f)
    {
        var game = ScreensFixture.Create(frameTime);
        // The bar's figures below are shares of 75, whatever health the content gives the bare car.
        game.Board.Car.Health.Max = 75;
        // Reset fills the value to the maximum, so it has to follow the new Max, and both come
        // before AddTarget so that the bar meets a full car.
        game.Board.Car.Health.Reset();
        game.Board.Car.HealthPointOffset = Offset;
        game.Health.AddTarget(game.Board.Car);
        return (game, game.Health.Bars[0]);
    }

    /// <summary>
    /// Reads the car and camera at the moment of the call, so a call after the car has moved gives
    /// the new goal.
    /// </summary>
    private static Vector2 Anchor(ScreensFixture game)
    {
        // The car's health point stands over its roof (upright, unscaled), so the offset adds to its position.
        var car = game.Board.Car;
        var p = game.Board.Camera.WorldToScreenPoint((car.HealthPoint ?? car.Transform).Position + Offset);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Place(HealthBarUI bar) => bar.SceneObject.GetComponent<UiRect>()!.ScreenPosition;

    [Fact]
    public void A_new_bar_shows_over_the_car_full_and_visible()
    {
        var (game, bar) = Tracked();
        game.Board.Host.Step();

        Assert.True(bar.Wrapper.ActiveInHierarchy);
        Assert.Equal(1f, bar.Progress.FillAmount);
        Assert.True(Vector2.Distance(Anchor(game), Place(bar)) < 0.5f);
    }

    /// <summary>
    /// The product can pass one: 0.05 × 25 is 1.25, yet the bar must stop at the car and not
    /// overshoot, hence the share of 1.
    /// </summary>
    public static TheoryData<float, float> FrameTimes => new()
    {
        // frame time × 25 of the way per frame: 0.02 s → half, 0.01 s → a quarter, 0.05 s → all of it.
        { 0.02f, 0.5f },
        { 0.01f, 0.25f },
        { 0.05f, 1f },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void The_bar_covers_frame_time_times_25_of_the_way_to_the_car_each_frame(float frameTime, float share)
    {
        var (game, bar) = Tracked(frameTime);
        // Lets the bar settle on the car first, so that the next frame's move comes from the shift
        // below alone.
        game.Board.Host.Step(3);
        var from = Place(bar);

        game.Board.Car.Transform.Position += new Vector3(1.5f, 0, 0);
        game.Board.Host.Step();

        var expected = Vector2.Lerp(from, Anchor(game), share);
        Assert.True(Vector2.Distance(expected, Place(bar)) < 0.5f, $"expected {expected}, the bar is at {Place(bar)}");
    }

    [Fact]
    public void A_hit_shows_at_once_and_the_lost_part_trails_after_the_delay_then_fades()
    {
        var (game, bar) = Tracked(0.01f);
        game.Board.Host.Step();
        Assert.Equal(75, game.Board.Car.Health.Max);

        game.Board.Car.Health.TakeDamage(10);
        game.Board.Host.Step();

        Assert.Equal(65f / 75f, bar.Progress.FillAmount, 4);
        Assert.Equal(1f, bar.DelayedFill.FillAmount, 4);
        Assert.Equal(1f, bar.DelayedFill.Alpha, 4);

        // With the 0.01 s frame already stepped, this ends 0.02 s short of the delay. The next run
        // ends about halfway through the fade, and the last one 0.06 s past its end.
        game.Board.Host.Run(bar.DelayedFillDelay - 0.03f);
        Assert.Equal(1f, bar.DelayedFill.FillAmount, 4);

        game.Board.Host.Run(0.03f + bar.DelayedFillFadeTime / 2);
        Assert.InRange(bar.DelayedFill.FillAmount, 65f / 75f + 0.01f, 0.99f);
        Assert.InRange(bar.DelayedFill.Alpha, 0.05f, 0.95f);

        game.Board.Host.Run(bar.DelayedFillFadeTime / 2 + 0.05f);
        Assert.Equal(65f / 75f, bar.DelayedFill.FillAmount, 4);
        Assert.Equal(0f, bar.DelayedFill.Alpha, 4);
    }

    [Fact]
    public void A_second_hit_restarts_the_trail_from_where_it_stands()
    {
        var (game, bar) = Tracked(0.01f);
        game.Board.Host.Step();
        game.Board.Car.Health.TakeDamage(15);
        // Stops mid-fade, with the trail somewhere between full and 60/75, so the second hit
        // interrupts a running tween.
        game.Board.Host.Run(bar.DelayedFillDelay + bar.DelayedFillFadeTime / 2);

        game.Board.Car.Health.TakeDamage(15);
        game.Board.Host.Step();
        var standing = bar.DelayedFill.FillAmount;
        Assert.InRange(standing, 60f / 75f + 0.01f, 0.99f);

        Assert.Equal(45f / 75f, bar.Progress.FillAmount, 4);
        // The first hit's trail no longer moves: the lost part stands still, fully opaque, for the new delay.
        game.Board.Host.Run(bar.DelayedFillDelay - 0.05f);
        // Had the first tween gone on, the fill would have moved toward 60/75 by now.
        Assert.Equal(standing, bar.DelayedFill.FillAmount, 3);
        Assert.Equal(1f, bar.DelayedFill.Alpha, 4);
        game.Board.Host.Run(bar.DelayedFillDelay + bar.DelayedFillFadeTime + 0.05f);
        Assert.Equal(45f / 75f, bar.DelayedFill.FillAmount, 4);
    }

    /// <summary>
    /// 74 shows that a single point is visible; -30 shows that an overkill is held at an empty bar.
    /// </summary>
    public static TheoryData<int, float> HealthValues => new()
    {
        { 74, 74f / 75f },
        { 0, 0f },
        { -30, 0f },
    };

    [Theory]
    [MemberData(nameof(HealthValues))]
    public void The_bar_shows_the_health_share_and_nothing_below_empty(int value, float expected)
    {
        var (game, bar) = Tracked();
        game.Board.Host.Step();

        // Setting Value raises no HealthChanged, so the bar has to pick the new figure up by
        // itself during the frame.
        game.Board.Car.Health.Value = value;
        game.Board.Host.Step();

        Assert.Equal(expected, bar.Progress.FillAmount, 4);
    }

    [Fact]
    public void An_unchanged_health_starts_no_tween()
    {
        var (game, bar) = Tracked();
        game.Board.Host.Run(2f);

        game.Board.Host.Step(10);

        // The trail can be tweened through its transform or through the fill itself, so both are
        // asked.
        Assert.False(game.Board.World.Tweens.IsTweening(bar.DelayedFill.Transform));
        Assert.False(game.Board.World.Tweens.IsTweening(bar.DelayedFill));
    }
}
