using System.Numerics;
using Core.Gameplay;
using Core.PlayerModule;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Loop;
using Scrapline.Game.Tests.Startup;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

/// <summary>
/// Guards against parts fitted in the car's slots being drawn smaller after a relaunch than when just fitted: the
/// restored part grew in to the ordinary size after its settle bounce had already stood it at the slot's size.
/// </summary>
public sealed class FittedPartSizeTests : ProcessStateTest
{
    /// <summary>The size every item on the board stands at, once the spawns and bounces are over, by cell.</summary>
    private static Dictionary<int, float> Sizes(HeadlessGame game)
    {
        game.Host.Run(2f);
        var sizes = new Dictionary<int, float>();
        foreach (var cell in game.Scene.MergePlatform.Cells)
            if (cell.Item is { } item) sizes[cell.Index] = item.Transform.LocalScale.X;
        return sizes;
    }

    [Fact]
    public void Parts_fitted_by_hand_and_the_same_parts_restored_at_the_next_launch_stand_at_the_same_sizes()
    {
        // Level 2, where a launch restores the saved board (level 1 lays out its start items instead), with a gun, a
        // shield and a wheel on ordinary cells and a meteor device already fitted.
        using var first = HeadlessGame.Start(folder =>
        {
            File.WriteAllText(Path.Combine(folder, Player.FileName), "{ \"LevelProgression\": { \"CurrentLevel\": 2 } }");
            const string items = "[{\"ItemType\":\"Gun\",\"Stage\":2,\"CellIndex\":0},{\"ItemType\":\"Shield\",\"Stage\":3,\"CellIndex\":1},"
                + "{\"ItemType\":\"Wheel\",\"Stage\":1,\"CellIndex\":2},{\"ItemType\":\"MeteorDevice\",\"Stage\":1,\"CellIndex\":28}]";
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), "{ \"Items\": " + System.Text.Json.JsonSerializer.Serialize(items) + " }");
        });
        first.StepUntil(() => first.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var player = new LoopPlayer(first);
        first.Drag(player.Cell(0), player.Slot(ItemType.Gun));
        first.Drag(player.Cell(1), player.Slot(ItemType.Shield));
        var fitted = Sizes(first);
        var gun = PartSlots.Of(ItemType.Gun)!.CellIndex;
        var shield = PartSlots.Of(ItemType.Shield)!.CellIndex;
        Assert.True(fitted.ContainsKey(gun) && fitted.ContainsKey(shield) && fitted.ContainsKey(2), $"fitted: {string.Join(", ", first.Board())}");

        using var second = first.Relaunch();
        second.StepUntil(() => second.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var restored = Sizes(second);

        Assert.Equal(fitted, restored);
        var meteor = PartSlots.Of(ItemType.MeteorDevice)!.CellIndex;
        Assert.Equal((Item.SpecialCellSize, Item.SpecialCellSize, Item.SpecialCellSize, Item.OrdinaryCellSize), (restored[gun], restored[shield], restored[meteor], restored[2]));
    }
}
