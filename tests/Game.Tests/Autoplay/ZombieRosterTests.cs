using Core.Gameplay;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Autoplay;
using Scrapline.Engine.Scene;
using Scrapline.Game.Tests.Startup;
using Xunit;

namespace Scrapline.Game.Tests.Autoplay;

/// <summary>
/// The bot's kept list of zombies is the one a fresh walk of the level finds (destroyed ones aside) at every moment
/// that changes the level: the same level built again over itself, a zombie removed, the holder gone.
/// </summary>
public sealed class ZombieRosterTests : ProcessStateTest
{
    private static List<Zombie> Walked(SceneObject holder)
    {
        var zombies = new List<Zombie>();
        holder.GetComponentsInChildren(zombies);
        return zombies.Where(z => !z.IsDestroyed).ToList();
    }

    private static List<Zombie> Kept(ZombieRoster roster, SceneObject holder) =>
        roster.Under(holder).Where(z => !z.IsDestroyed).ToList();

    [Fact]
    public void Keeps_the_zombies_a_fresh_walk_finds_through_rebuilds_and_removals()
    {
        using var game = HeadlessGame.Start();
        var holder = game.Scene.LevelObjects.ZombieHolder!;
        var roster = new ZombieRoster();
        var first = Kept(roster, holder);
        Assert.NotEmpty(first);
        Assert.Equal(Walked(holder), first);

        // A retry builds the same layout and group over the last one: as many objects and components as before.
        var prepare = game.Scene.GameScope.Services!.GetRequiredService<PrepareState>();
        prepare.CreateLevel(1);
        game.Host.Step();
        var rebuilt = Kept(roster, holder);
        Assert.Equal(first.Count, rebuilt.Count);
        Assert.Equal(Walked(holder), rebuilt);
        Assert.DoesNotContain(rebuilt, first.Contains);

        // A zombie taken out of the level (the group's child gone) is no longer listed, destroyed or not.
        var gone = rebuilt[0];
        gone.SceneObject.Destroy();
        game.Host.Step();
        Assert.Equal(Walked(holder), Kept(roster, holder));
        Assert.DoesNotContain(gone, roster.Under(holder));

        Assert.Empty(roster.Under(null));
        Assert.Equal(Walked(holder), Kept(roster, holder));
    }
}
