/*
 * Checks the car's health first on a bare Health object and then inside a running game. The bare
 * tests subscribe to HealthChanged and Crushed, and the table-driven one also collects captured
 * log lines, so the full list of reactions to each hit can be compared. The game tests build a
 * RunnerGame, start the run, deal fatal damage and then read the car, its cart and the notice
 * journal. The run has to start before the damage, otherwise the stop of the cart would prove
 * nothing.
 */
using Core.UI;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>The car's health, its notices and its log line; the car's wreck and its way back to the start.</summary>
public sealed class HealthTests : ProcessStateTest
{
    /// <summary>
    /// Columns: label, maximum, damages in order, final value, expected notices. Health 20 hit by
    /// 10 three times goes 10, 0, -10; the last two results are at or below zero, so each adds a
    /// crush and a log line.
    /// </summary>
    public static TheoryData<string, int, int[], int, string[]> Hits => new()
    {
        { "a scratch", 75, new[] { 10 }, 65, new[] { "changed 65" } },
        { "exactly what is left", 10, new[] { 10 }, 0, new[] { "changed 0", "crushed", "CarCrashed" } },
        { "more than is left goes below zero", 10, new[] { 25 }, -15, new[] { "changed -15", "crushed", "CarCrashed" } },
        { "every hit on a wreck crushes again", 20, new[] { 10, 10, 10 }, -10, new[] { "changed 10", "changed 0", "crushed", "CarCrashed", "changed -10", "crushed", "CarCrashed" } },
        { "a heal is no hit", 20, new[] { -5 }, 25, new[] { "changed 25" } },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Damage_lowers_the_value_and_tells_of_every_change_and_every_crush(string what, int max, int[] damages, int value, string[] told)
    {
        var lines = Log.Capture();
        var health = new Health(max);
        var heard = new List<string>();
        health.HealthChanged += v => heard.Add("changed " + v);
        health.Crushed += () => heard.Add("crushed");
        foreach (var damage in damages)
        {
            health.TakeDamage(damage);
            // Log lines join the list only after the hit returns, so the list shows which hit
            // logged them, not whether the log came before or after the events. Clearing them
            // keeps the next hit from counting them again.
            heard.AddRange(lines.Select(l => l.Text));
            lines.Clear();
        }
        Assert.True(value == health.Value, what);
        Assert.Equal(told, heard);
        Assert.Equal(max, health.Max);
    }

    [Fact]
    public void A_listener_that_heals_the_car_in_the_change_notice_saves_it_from_the_crush()
    {
        var health = new Health(10);
        var crushed = 0;
        // The hit takes 10 to -20 and the notice goes out before the crush is decided, so a
        // listener can still lift the value to 5. Setting Value raises no notice, which keeps this
        // handler from calling itself.
        health.HealthChanged += _ => health.Value = 5;
        health.Crushed += () => crushed++;
        health.TakeDamage(30);
        Assert.Equal((5, 0), (health.Value, crushed));
    }

    [Fact]
    public void Percent_reset_and_setters_raise_no_notice()
    {
        var health = new Health(80);
        var heard = 0;
        health.HealthChanged += _ => heard++;
        health.Crushed += () => heard++;
        health.Value = 20;
        // 20 of 80 is 0.25. Reset then fills to the new maximum of 40, not to the 80 the object
        // was built with.
        Assert.Equal(0.25f, health.Percent);
        health.Max = 40;
        health.Reset();
        Assert.Equal((40, 0), (health.Value, heard));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void However_many_fatal_hits_the_wreck_posts_one_loss_and_logs_each_crash(int fatalHits)
    {
        using var game = new RunnerGame();
        game.StartRun();
        game.Host.Run(0.5f);
        game.Car.Health.TakeDamage(75);
        // The hit of 75 is already fatal and counts as the first, so the loop starts at 1 and its
        // hits all land on a wreck.
        for (var i = 1; i < fatalHits; i++) game.Car.Health.TakeDamage(10);
        Assert.Equal(1, game.Count("lost"));
        Assert.Equal(fatalHits, game.Game.Texts.Count(t => t == "CarCrashed"));
        Assert.True(game.Car.IsCrashed);
        Assert.True(game.Car.Cart!.Speed == 0f && !game.Movement.IsMoving, "the wreck stops at once");
        var stoppedAt = game.Car.Cart.Position;
        game.Host.Run(1f);
        Assert.Equal(stoppedAt, game.Car.Cart.Position);
    }

    [Fact]
    public void The_wreck_smokes_and_burns_and_the_return_to_the_start_puts_everything_back()
    {
        using var game = new RunnerGame();
        game.Fit(ItemType.Shield, 2);
        // Read after fitting the shield and before the run, as the figure the return to the start
        // must restore.
        var shielded = game.Car.Health.Max;
        game.StartRun();
        game.Host.Run(3f);
        var car = game.Car;
        // Shifted by hand, so that the zero expected after the return shows a real reset.
        car.Model!.LocalPosition = new System.Numerics.Vector3(0.3f, 0, 0);
        car.Health.TakeDamage(200);
        var smoke = car._smokeParticleSystem!;
        var fire = car._fireParticleSystem!;
        Assert.True(smoke.ActiveSelf && fire.ActiveSelf);
        Assert.True(car.Cart!.Position > 5f);

        car.ReturnToStart();
        // Full again at the stage-2 shield's health (its base and two bonuses).
        var values = Scene.Content.CarContent.Load();
        Assert.Equal(values.BaseHealth + 2 * values.BonusHealth, shielded);
        Assert.Equal((shielded, shielded, false), (car.Health.Value, car.Health.Max, car.IsCrashed));
        Assert.False(smoke.ActiveSelf || fire.ActiveSelf);
        Assert.Equal(0f, car.Cart.Position);
        // The cart's distance is 0 straight after the call; world and local positions are compared
        // one frame later.
        game.Host.Step();
        Assert.Equal(Scene.RunnerLayout.TrackStart, car.Cart.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(0, -0.015f, 0), car._modelWrapper!.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.Zero, car.Model.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.Zero, game.Movement._wrappForMovement!.LocalPosition);
        // Parked again as for the merge stage: turned toward the camera.
        Assert.True(Turns.Angle(car.Transform.Rotation, Scene.BoardLayout.CarRotation) < 0.01f);
    }
}
