/*
 * Builds levels in the real headless game and checks what stands in the world afterwards.
 * LevelGame reaches the layout name and the trigger positions, while walkable ground and lighting
 * are read from the host's world and compared with the level content. One test calls
 * PrepareState.CreateLevel on a running game to see the old layout leave. Levels count from 1 and
 * layouts from 0, so a level's entry is found at level - 1.
 */
using System.Text.Json.Nodes;
using Core.CameraLogic;
using Core.Events;
using Core.Gameplay;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Rendering;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Levels;

/// <summary>Which layout a level builds, what leaves when the next one comes, and what the layout sets up in the world.</summary>
public sealed class LevelBuildTests : ProcessStateTest
{
    /// <summary>
    /// The layout index behaves as (level - 1) modulo 4: level 5 gives 0, Desert again, level 8
    /// gives 3, Dusk city, and level 9 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, "Level 1 Desert")]
    [InlineData(2, "Level 2 Scrapyard")]
    [InlineData(3, "Level 3 Forest")]
    [InlineData(4, "Level 4 Dusk city")]
    [InlineData(5, "Level 1 Desert")]
    [InlineData(8, "Level 4 Dusk city")]
    [InlineData(9, "Level 1 Desert")]
    public void A_level_builds_its_layout_in_a_cycle_of_the_four(int level, string layout)
    {
        using var game = LevelGame.AtLevel(level);

        Assert.Equal(new[] { layout }, LevelGame.Layouts(game));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_next_level_replaces_the_layout_and_the_old_finish_line_leaves_with_it()
    {
        using var game = LevelGame.AtLevel(1);
        var prepare = game.Scene.GameScope.Services!.GetRequiredService<PrepareState>();
        // Measured before the rebuild, because afterwards Built finds the new level's trigger.
        var oldFinish = LevelGame.Distance(LevelGame.Built<FinishTrigger>(game).Transform.Position);

        prepare.CreateLevel(2);
        // Gives the old layout a frame to go before the holder is listed; exactly one name must
        // remain.
        game.Host.Step();

        Assert.Equal(new[] { "Level 2 Scrapyard" }, LevelGame.Layouts(game));
        var finished = 0;
        EventAggregator.Subscribe<LevelFinishedEvent>((_, _) => finished++);
        var car = LevelGame.Probe(game, "Car", oldFinish - 6f);
        // 48 × 0.25 = 12 units, from 6 before the old line to 6 past it. The check relies on level
        // 2 having its own finish line outside that stretch.
        LevelGame.Drive(game, car, 0.25f, 48);
        Assert.Equal(0, finished);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_layout_gives_the_zombies_the_road_and_its_sides_up_to_its_finish_line(int level)
    {
        using var game = LevelGame.AtLevel(level);
        var layout = LevelContent.Load()[level - 1];
        var ground = game.Host.World.Navigation;

        // The ground must be a single rectangle, since its depth is compared with the finish
        // distance below. After a rebuild, a leftover one would also break this.
        var rect = Assert.Single(ground.Rects);
        Assert.True(ground.Contains(RunnerLayout.PointAt(0f)), "the start");
        // The points sit just inside or outside the limits, 0.1 to 2 units off, so rounding at an
        // exact edge can't decide the result.
        Assert.True(ground.Contains(RunnerLayout.PointAt(layout.Finish - 0.5f, -RunnerLayout.RoadHalfWidth)), "the road's left edge before the finish");
        Assert.True(ground.Contains(RunnerLayout.PointAt(layout.Finish / 2, layout.WalkHalfWidth - 0.1f)), "the right side of the road");
        Assert.False(ground.Contains(RunnerLayout.PointAt(layout.Finish + 1f)), "past the finish line");
        Assert.False(ground.Contains(RunnerLayout.PointAt(layout.Finish / 2, -layout.WalkHalfWidth - 0.5f)), "beyond the left side");
        Assert.False(ground.Contains(RunnerLayout.PointAt(-2f)), "on the board, behind the start");
        // The track runs along z, so the depth of the rectangle equals the finish distance,
        // compared to three decimals.
        Assert.Equal(layout.Finish, rect.MaxZ - rect.MinZ, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_layout_sets_its_own_sky_and_light_when_it_is_built(int level)
    {
        // Reads the raw JSON instead of going through LevelContent, so a mistake in that loader
        // can't hide on both sides of the comparison. Comments are skipped because
        // System.Text.Json rejects them by default.
        var entry = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFiles.Root, ContentFiles.LevelsFile)),
            documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!["levels"]![level - 1]!;

        using var game = LevelGame.AtLevel(level);

        var lighting = game.Host.World.Lighting;
        Assert.Equal(Colour.Parse(entry["skyTop"]!.GetValue<string>()), lighting.SkyTop);
        Assert.Equal(Colour.Parse(entry["skyHorizon"]!.GetValue<string>()), lighting.SkyHorizon);
        Assert.Equal(Colour.Parse(entry["light"]!.GetValue<string>()), lighting.LightColour);
        Assert.Equal(Colour.Parse(entry["ambient"]!.GetValue<string>()), lighting.SkyAmbient);
        Assert.True(lighting.LightDirection.Y < 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_finish_line_lies_on_the_track_after_its_camera_finish_point(int level)
    {
        using var game = LevelGame.AtLevel(level);

        var finish = LevelGame.Distance(LevelGame.Built<FinishTrigger>(game).Transform.Position);
        var camera = LevelGame.Distance(LevelGame.Built<CameraFinishTrigger>(game).Transform.Position);

        // The finish must also fit on the track: the upper limit is 350 or the track length,
        // whichever is smaller. The camera point keeps at least one unit from both the start and
        // the finish.
        Assert.InRange(finish, 150f, Math.Min(350f, RunnerLayout.TrackLength));
        Assert.InRange(camera, 1f, finish - 1f);
    }
}
