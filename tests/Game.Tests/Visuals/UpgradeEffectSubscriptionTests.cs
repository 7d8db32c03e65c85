/*
 * Posts fitting notices to two upgrade effects living in one headless host and compares which of
 * their particle effects emit. NewEffects builds a player with four particle effects, PostFitting
 * sends a notice through the shared EventAggregator so both players can hear it, and Playing sums
 * up the result. Both must react to a first notice before one is destroyed, so that its later
 * silence can be put down to the destruction.
 */
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

/// <summary>An upgrade effect hears fittings from its creation until it is destroyed, and not a notice longer.</summary>
public sealed class UpgradeEffectSubscriptionTests : ProcessStateTest
{
    /// <summary>
    /// xunit makes a new instance of the class for each case, so each one starts with an empty
    /// world.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private sealed record Effects(UpgradeEffect Player, ParticleEffect Gun, ParticleEffect Shield, ParticleEffect WheelLeft, ParticleEffect WheelRight)
    {
        /// <summary>
        /// The names come in a fixed order, such as "left,right" for a wheel, so two players can be
        /// compared as plain strings.
        /// </summary>
        public string Playing => string.Join(",", new[] { ("gun", Gun), ("shield", Shield), ("left", WheelLeft), ("right", WheelRight) }
            .Where(e => e.Item2.IsEmitting).Select(e => e.Item1));

        /// <summary>
        /// Clears what the first notice started, so emission seen later can only come from the
        /// second one.
        /// </summary>
        public void StopAll()
        {
            foreach (var e in new[] { Gun, Shield, WheelLeft, WheelRight }) e.Stop(clear: true);
        }
    }

    // The particle effects stand on objects of their own, so they outlive the destroyed player and show what it did.
    private Effects NewEffects(string name)
    {
        ParticleEffect Effect(string what) =>
            _host.World.CreateObject($"{name} {what}").AddComponent(new ParticleEffect { Duration = 5f, Bursts = new[] { new ParticleBurst(0f, 1) } });
        var gun = Effect("gun");
        var shield = Effect("shield");
        var left = Effect("left");
        var right = Effect("right");
        var player = _host.World.CreateObject(name).AddComponent(new UpgradeEffect(gun, shield, left, right));
        return new Effects(player, gun, shield, left, right);
    }

    private Cell PartCell(ItemType type) => _host.World.CreateObject($"{type} cell").AddComponent(new Cell { ItemType = type });

    /// <summary>
    /// The item is given no type, so the slot reaches the listener only through the cell's
    /// ItemType.
    /// </summary>
    private void PostFitting(ItemType type)
    {
        var cell = PartCell(type);
        var item = _host.World.CreateObject("item").AddComponent(new Item());
        EventAggregator.Post<ItemPlacedOnEmptySpecialCell>(item, new ItemPlacedOnEmptySpecialCell(item, cell));
    }

    [Theory]
    [InlineData(ItemType.Gun)]
    [InlineData(ItemType.Shield)]
    [InlineData(ItemType.Wheel)]
    public void A_destroyed_effect_plays_nothing_for_a_later_fitting_while_a_living_one_still_does(ItemType type)
    {
        var doomed = NewEffects("doomed");
        var living = NewEffects("living");
        PostFitting(type);
        Assert.NotEqual("", doomed.Playing);
        Assert.Equal(doomed.Playing, living.Playing);
        doomed.StopAll();
        living.StopAll();

        doomed.Player.SceneObject.Destroy();
        _host.Step();
        Assert.True(doomed.Player.IsDestroyed);
        PostFitting(type);

        Assert.Equal("", doomed.Playing);
        // The living player proves that the second notice was really delivered; without it the
        // silence above would say little.
        Assert.NotEqual("", living.Playing);
    }
}
