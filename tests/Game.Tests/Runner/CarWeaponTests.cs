/*
 * Drives the car's weapon frame by frame and checks its target list, the turret's yaw and its shot
 * count. The tests start from OnTrack, put zombies where they need them, and step the host once so
 * the list is filled before they rely on it. Firing is a separate switch, IsFiring, which a test
 * turns on only when it wants the turret to turn or shoot. CleanupZombiesList and DamageZombie are
 * also called directly, to check them without bullets or a frame in between. Yaw is in degrees,
 * zero being straight ahead along negative Z.
 */
using System.Numerics;
using Core.Gameplay;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>The weapon's target list, the turret's aim and its limits, and the rhythm of its shots.</summary>
public sealed class CarWeaponTests : ProcessStateTest
{
    /// <summary>The interval the weapon starts with, before any gun is fitted (content/car.json).</summary>
    private static readonly float BareMountInterval = Scene.Content.CarContent.Load().ShootInterval;

    /// <summary>Straight ahead of the car, well inside the range.</summary>
    private static readonly Vector3 Ahead = new(0f, 0f, -8f);

    /// <summary>
    /// The caller owns the returned game and must dispose it, hence the using at each call. The
    /// target is only picked here, not moved: a test has to place it before the weapon can list it.
    /// </summary>
    private static RunnerGame OnTrack(out Zombie target)
    {
        var game = new RunnerGame();
        game.DriveOntoTrack();
        target = game.Zombies[0];
        return game;
    }

    [Fact]
    public void With_firing_off_zombies_in_range_are_listed_but_nothing_fires_or_turns()
    {
        using var game = OnTrack(out var zombie);
        var turret = game.Turret.Transform;
        // Turned well off rest, so that both aiming at the zombie and easing back to rest would
        // change the angle.
        turret.LocalRotation = Turns.Yaw(40f);
        game.Place(zombie, Ahead);
        game.Host.Run(1f);
        Assert.Equal(new[] { zombie }, game.Weapon.TargetZombies);
        Assert.Equal(0, game.Turret.ShotCount);
        Assert.Equal(40f, Turns.YawRight(turret.LocalRotation), 3);

        // At 40 units the zombie is out of range, and a single step has to take it off the list
        // even with firing off.
        game.Place(zombie, new Vector3(0f, 0f, -40f));
        game.Host.Step();
        Assert.Empty(game.Weapon.TargetZombies);
    }

    [Fact]
    public void A_target_120_degrees_off_is_reached_by_90_degrees_this_frame_and_the_rest_next_frame()
    {
        using var game = OnTrack(out var zombie);
        var turret = game.Turret.Transform;
        turret.LocalRotation = Turns.Yaw(120f);
        // Placed from the turret's own X and Z rather than the car's, so the yaw that faces it is
        // exactly 0: from 120°, one frame's limit of 90° leaves 30°, and the next frame covers the
        // rest.
        zombie.Transform.Position = new Vector3(turret.Position.X, 0f, turret.Position.Z - 8f);
        // Lists the zombie while firing is still off, so the turret's first turn falls in the next
        // step, the one being measured.
        game.Host.Step();
        game.Weapon.IsFiring = true;
        game.Host.Step();
        Assert.Equal(30f, Turns.YawRight(turret.LocalRotation), 2);
        game.Host.Step();
        Assert.Equal(0f, Turns.YawRight(turret.LocalRotation), 2);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(-60f)]
    public void With_nothing_in_range_the_turret_eases_back_to_rest(float start)
    {
        using var game = OnTrack(out _);
        var turret = game.Turret.Transform;
        turret.LocalRotation = Turns.Yaw(start);
        game.Weapon.IsFiring = true;
        game.Host.Step();
        // One frame at 1/60 s blends a sixth of the way back.
        var after = Turns.YawRight(turret.LocalRotation);
        // From 60° a sixth is 10°, which leaves about 50°; the range allows 2° either way. The
        // sign check after it catches a turret that swings past rest to the other side.
        Assert.InRange(Math.Abs(after), 48f, 52f);
        Assert.Equal(Math.Sign(start), Math.Sign(after));
        game.Host.Run(1.5f);
        Assert.True(Turns.Angle(turret.LocalRotation, Quaternion.Identity) < 0.05f);
        Assert.Equal(0, game.Turret.ShotCount);
    }

    /// <summary>
    /// The gap is the shortest time expected between two shots. A shot can only come on a frame, so
    /// intervals of 0 and -0.02 both come down to one frame, 1/60 s.
    /// </summary>
    [Theory]
    [InlineData(0.18f, 0.18f)]
    [InlineData(0.38f, 0.38f)]
    [InlineData(0f, 1 / 60f)]
    [InlineData(-0.02f, 1 / 60f)]
    public void The_turret_fires_once_per_interval_and_every_frame_at_or_below_zero(float interval, float gap)
    {
        using var game = OnTrack(out var zombie);
        // Bullets pass through here: the rhythm is under test, not the hits.
        game.Turret._bulletParticle!.CollisionMask = 0;
        game.Weapon.SetAShootInterval(interval);
        game.Place(zombie, Ahead);
        game.Host.Step();
        game.Weapon.IsFiring = true;
        var shotTimes = new List<double>();
        var clock = game.Host.World.Clock;
        // Three seconds after the wait of the bare mount's interval the routine may be in.
        for (var frame = 0; frame < (int)((BareMountInterval + 3f) * 60f); frame++)
        {
            var before = game.Turret.ShotCount;
            game.Host.Step();
            // Even a negative interval must not make the turret catch up with several shots in one
            // frame.
            Assert.InRange(game.Turret.ShotCount - before, 0, 1);
            if (game.Turret.ShotCount > before) shotTimes.Add(clock.Time);
        }
        // Pairs each shot time with the next one, so n shots give n - 1 gaps. The slowest case,
        // 0.38 s, fires every 23 frames, so three seconds give at least seven shots and six gaps.
        var gaps = shotTimes.Zip(shotTimes.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count > 5, $"{shotTimes.Count} shots");
        Assert.True(gaps.Min() >= gap - 1e-4, $"shots {gaps.Min()} s apart at an interval of {interval} s");
        // A wait ends on the first frame at or past the interval, so a gap may run up to one frame
        // long: 0.18 s is 10.8 frames, and the shot comes on the 11th, at about 0.183 s. The extra
        // 1e-4 absorbs rounding.
        Assert.True(gaps.Max() <= gap + 1 / 60f + 1e-4, $"shots {gaps.Max()} s apart at an interval of {interval} s");
    }

    /// <summary>Each letter is a listed zombie: '.' stays alive, 'k' is killed, 'd' is destroyed.</summary>
    [Theory]
    [InlineData(".k.d.")]
    [InlineData("k....")]
    [InlineData("....d")]
    [InlineData("dk..k")]
    [InlineData(".....")]
    [InlineData("kdkdk")]
    public void Cleaning_the_list_drops_the_dead_and_the_destroyed_and_keeps_the_others_in_order(string fates)
    {
        using var game = OnTrack(out _);
        // Spreads the five zombies side by side from x = -2 to x = 2, all 8 units ahead and in
        // range.
        for (var i = 0; i < fates.Length; i++) game.Place(game.Zombies[i], Ahead + new Vector3(i - 2f, 0f, 0f));
        game.Host.Step();
        // A copy, because the cleaning changes the weapon's own list. The letters are applied in
        // listing order, which need not be the order the zombies were placed in.
        var listed = game.Weapon.TargetZombies.ToArray();
        Assert.Equal(fates.Length, listed.Length);

        var expected = new List<Zombie>();
        for (var i = 0; i < fates.Length; i++)
        {
            if (fates[i] == 'k') listed[i].Kill();
            else if (fates[i] == 'd') listed[i].SceneObject.Destroy();
            else expected.Add(listed[i]);
        }
        // Called with no step after the kills and destructions, so the cleaning has to recognise
        // both by itself within the same frame. For "kdkdk" it must leave an empty list.
        game.Weapon.CleanupZombiesList();

        Assert.Equal(expected, game.Weapon.TargetZombies);
    }

    [Fact]
    public void Without_a_target_or_with_firing_off_no_shot_is_fired()
    {
        using var game = OnTrack(out var zombie);
        // With a negative interval the weapon tries on each frame, so a shot without a target
        // would show up quickly.
        game.Weapon.SetAShootInterval(-1f);
        game.Weapon.IsFiring = true;
        // The firing routine may still be in a wait of the bare mount's interval: past it, it tries every frame.
        game.Host.Run(BareMountInterval + 0.1f);
        Assert.Equal(0, game.Turret.ShotCount);
        // The counter-check: the same setup fires within three frames once a target stands in
        // range, so the zero above came from the missing target.
        game.Place(zombie, Ahead);
        game.Host.Step(3);
        Assert.True(game.Turret.ShotCount > 0);
    }

    [Fact]
    public void Three_bullets_kill_a_zombie_in_range_and_the_turret_moves_on_to_the_next()
    {
        using var game = OnTrack(out var first);
        var second = game.Zombies[1];
        game.Place(first, Ahead);
        // Three units to the side and three further out, at (3, 0, -11): still in range, but the
        // turret has to turn to reach it.
        game.Place(second, Ahead + new Vector3(3f, 0f, -3f));
        game.Host.Step();
        game.Weapon.IsFiring = true;
        game.StepUntil(() => first.IsDead, "the first zombie to die");
        Assert.Equal(3, game.Count("hit " + first.SceneObject.Name));
        // The dead zombie must already be off the list on the frame it dies, or the turret would
        // keep aiming at the body.
        Assert.Equal(new[] { second }, game.Weapon.TargetZombies);
        game.StepUntil(() => second.IsDead, "the second zombie to die");
        Assert.Equal(1, game.Count("death " + second.SceneObject.Name));
        // The dead body lingers a while: the bullets after the third went to the second zombie, not to it.
        Assert.Equal(3, game.Count("hit " + first.SceneObject.Name));
        Assert.Equal(3, game.Count("hit " + second.SceneObject.Name));
    }

    [Fact]
    public void A_hit_while_no_live_zombie_is_listed_does_no_damage_and_a_hit_on_an_unlisted_one_does()
    {
        using var game = OnTrack(out var listed);
        var stray = game.Zombies[1];
        // Damage is dealt directly, without a bullet. The same stray is hit both times and only
        // the list differs: empty here, holding another live zombie at the second call. So it is
        // the list that decides, not whether the zombie hit is on it.
        game.Weapon.DamageZombie(stray);
        Assert.Empty(game.Notices);
        game.Place(listed, Ahead);
        game.Host.Step();
        game.Weapon.DamageZombie(stray);
        Assert.Equal(new[] { "hit " + stray.SceneObject.Name }, game.Notices);
    }
}
