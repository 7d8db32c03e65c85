using Core.Events;
using Core.Gameplay;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Scene;
using Scrapline.Game.Tests.Startup;
using Xunit;

namespace Scrapline.Game.Tests.Hardening;

/// <summary>
/// The hub's handler counts in the real game: the zombies and the finish line of a level layout subscribe when they
/// are created and must leave the hub when the layout is torn down, or every attempt would add a group's worth.
/// </summary>
public sealed class HubCountTests : ProcessStateTest
{
    [Fact]
    public void A_torn_down_layout_takes_its_handlers_with_it_and_a_rebuild_puts_back_as_many()
    {
        using var game = HeadlessGame.Start();
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        game.Host.Step();
        var holder = game.Scene.LevelObjects.ZombieHolder!;
        var zombies = new List<ZombieMovement>();
        holder.GetComponentsInChildren(zombies);
        Assert.NotEmpty(zombies);
        var built = Counts();
        var fightHandlers = built.GetValueOrDefault(nameof(StartFightButtonPressedEvent));
        Assert.True(fightHandlers >= zombies.Count, $"{fightHandlers} start-fight handlers for {zombies.Count} zombies");

        for (var i = holder.Transform.ChildCount - 1; i >= 0; i--) holder.Transform.GetChild(i).SceneObject.Destroy();
        // Until the frame ends the destroyed zombies still listen.
        Assert.Equal(fightHandlers, Counts().GetValueOrDefault(nameof(StartFightButtonPressedEvent)));
        game.Host.Step();
        var torn = Counts();
        Assert.Equal(fightHandlers - zombies.Count, torn.GetValueOrDefault(nameof(StartFightButtonPressedEvent)));
        Assert.True(torn.Values.Sum() < built.Values.Sum());

        var prepare = game.Scene.GameScope.Services!.GetRequiredService<PrepareState>();
        prepare.CreateLevel(1);
        game.Host.Step();
        Assert.Equal(built, Counts());

        var line = WorldDiagnostics.Capture(game.Host.World, EventAggregator.HandlerCounts()).Format();
        Assert.Contains($"{nameof(StartFightButtonPressedEvent)} {fightHandlers}", line);
        Assert.Empty(game.Errors);
    }

    private static SortedDictionary<string, int> Counts() => new(EventAggregator.HandlerCounts().ToDictionary(c => c.Key, c => c.Value), StringComparer.Ordinal);
}
