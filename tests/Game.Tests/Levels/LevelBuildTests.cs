/*
 * Starts the headless game at a chosen level and checks what building it leaves in the world: the
 * layout under the zombie holder, the walkable ground, the ground collider, the lighting and the
 * triggers. Each test starts its own game through LevelGame.AtLevel, which returns once the merge
 * stage has begun, and disposes it at the end. Many expectations come from the shipped layouts, so
 * the theory rows follow their number. Levels count from 1 and the list from 0, hence the level -
 * 1 when a layout is looked up.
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
using Scrapline.Scene.Levels;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Levels;

/// <summary>Which layout a level builds, what leaves when the next one comes, and what the layout sets up in the world.</summary>
public sealed class LevelBuildTests : ProcessStateTest
{
    /// <summary>
    /// Static because the theory data below reads it before a test instance exists. The order
    /// matters: index i is the layout that level i + 1 must build.
    /// </summary>
    private static readonly IReadOnlyList<LevelLayout> Shipped = LevelContent.Load();

    /// <summary>Every shipped layout by the level that first plays it.</summary>
    public static TheoryData<int> EveryLayout => new(Enumerable.Range(1, Shipped.Count));

    /// <summary>Levels through two cycles and into a third, with the template each must build: level n plays layout (n − 1) mod count.</summary>
    public static TheoryData<int, string> Cycle
    {
        get
        {
            var n = Shipped.Count;
            var data = new TheoryData<int, string>();
            // With four layouts the rows are levels 1, 2, 4, 5, 8 and 11, expecting indexes 0, 1,
            // 3, 0, 3 and 2: both sides of the first wrap, the end of the second cycle and a point
            // inside the third. The last row reads index 2 directly, so it needs at least three
            // layouts.
            foreach (var (level, index) in new[] { (1, 0), (2, 1), (n, n - 1), (n + 1, 0), (2 * n, n - 1), (2 * n + 3, 2) })
                data.Add(level, $"Level {index + 1} {Shipped[index].Name}");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cycle))]
    public void A_level_builds_its_layout_in_a_cycle_of_the_shipped_layouts(int level, string layout)
    {
        using var game = LevelGame.AtLevel(level);

        // Layouts lists the live children that carry a LevelEnvironment, so comparing with a
        // one-element array checks the name and also that no second layout stands beside it.
        Assert.Equal(new[] { layout }, LevelGame.Layouts(game));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_next_level_replaces_the_layout_and_the_old_finish_line_leaves_with_it()
    {
        using var game = LevelGame.AtLevel(1);
        var prepare = game.Scene.GameScope.Services!.GetRequiredService<PrepareState>();
        // Measured before the rebuild, because Built searches whatever stands under the holder at
        // the moment of the call.
        var oldFinish = LevelGame.Distance(LevelGame.Built<FinishTrigger>(game).Transform.Position);

        prepare.CreateLevel(2);
        game.Host.Step();

        Assert.Equal(new[] { $"Level 2 {Shipped[1].Name}" }, LevelGame.Layouts(game));
        var finished = 0;
        EventAggregator.Subscribe<LevelFinishedEvent>((_, _) => finished++);
        // The probe starts 6 units short of the old line and moves 48 × 0.25 = 12 units, so it
        // ends 6 units past it. A count of zero also needs the second level's own finish to lie
        // beyond that stretch.
        var car = LevelGame.Probe(game, "Car", oldFinish - 6f);
        LevelGame.Drive(game, car, 0.25f, 48);
        Assert.Equal(0, finished);
    }

    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void A_layout_gives_the_zombies_their_ground_along_the_whole_track(int level)
    {
        using var game = LevelGame.AtLevel(level);
        var layout = Shipped[level - 1];
        var ground = game.Host.World.Navigation;

        // Single requires one unbroken rectangle and hands it back for the length check at the
        // end.
        var rect = Assert.Single(ground.Rects);
        Assert.True(ground.Contains(RunnerLayout.PointAt(0f)), "the start");
        Assert.True(ground.Contains(RunnerLayout.PointAt(layout.Finish - 0.5f, -layout.WalkHalfWidth + 0.1f)), "the left side before the finish");
        Assert.True(ground.Contains(RunnerLayout.PointAt(layout.Finish / 2, layout.WalkHalfWidth - 0.1f)), "the right side of the road");
        // The group every level shares reaches past the nearer finish lines: its zombies there must stay where they stand.
        Assert.True(ground.Contains(RunnerLayout.PointAt(layout.Finish + 1f)), "past the finish line");
        Assert.True(ground.Contains(RunnerLayout.PointAt(RunnerLayout.TrackLength - 0.5f, layout.WalkHalfWidth - 0.1f)), "the track's far end");
        // The points outside matter as much as those inside: without them a ground that is far too
        // large would pass.
        Assert.False(ground.Contains(RunnerLayout.PointAt(RunnerLayout.TrackLength + 1f)), "past the track's end");
        Assert.False(ground.Contains(RunnerLayout.PointAt(layout.Finish / 2, -layout.WalkHalfWidth - 0.5f)), "beyond the left side");
        Assert.False(ground.Contains(RunnerLayout.PointAt(-2f)), "on the board, behind the start");
        // Compares the extent along world Z, which presumes the track runs along that axis; 3 is
        // the number of decimals compared.
        Assert.Equal(RunnerLayout.TrackLength, rect.MaxZ - rect.MinZ, 3);
    }

    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void Every_zombie_of_the_group_stands_and_takes_a_first_step_on_every_layouts_ground(int level)
    {
        using var game = LevelGame.AtLevel(level);
        var content = ZombieContent.Load();
        var ground = game.Host.World.Navigation;
        var zombies = Zombies(game);
        // Without this count the loop below would pass on an empty list.
        Assert.Equal(content.Count, zombies.Count);

        foreach (var zombie in zombies)
        {
            // The four combinations of the wander ranges' ends are the corners of the area a first
            // step can reach. The ground is a single rectangle along the axes, so when the corners
            // are inside, so is every point between them.
            var home = zombie.Transform.Position;
            foreach (var x in new[] { content.WanderX.X, content.WanderX.Y })
                foreach (var z in new[] { content.WanderZ.X, content.WanderZ.Y })
                    Assert.True(ground.Contains(home + new System.Numerics.Vector3(x, 0f, z)), $"{zombie.SceneObject.Name} at {home} stepping ({x}, {z})");
        }
    }

    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void The_group_fills_the_road_up_to_every_layouts_finish_without_a_long_empty_stretch(int level)
    {
        using var game = LevelGame.AtLevel(level);
        var layout = Shipped[level - 1];
        // Zombies past the finish are dropped, since the shared group reaches beyond it. The
        // sorting makes the first and last entries the ends of the row and each neighbouring pair
        // a real gap.
        var distances = Zombies(game).Select(z => LevelGame.Distance(z.Transform.Position)).Where(d => d < layout.Finish).Order().ToList();

        // The merge camera sees about 25 units down the road: the first zombies wait just beyond it.
        Assert.InRange(distances[0], 25f, 40f);
        // Covers the stretch the loop below cannot see, from the last zombie to the line. With a
        // finish at 200, a last zombie at 176 passes and one at 174 fails.
        Assert.True(layout.Finish - distances[^1] <= MaxEmptyStretch, $"the last zombie before the finish at {layout.Finish} stands at {distances[^1]}");
        for (var i = 1; i < distances.Count; i++)
            Assert.True(distances[i] - distances[i - 1] <= MaxEmptyStretch, $"nobody between {distances[i - 1]} and {distances[i]}");
    }

    /// <summary>
    /// What makes the levels harder: every layout ends further out than the one before it in the cycle, into a part
    /// of the one group that is at least as crowded, so each meets more zombies than the last and more of them to a
    /// unit of road over its last stretch.
    /// </summary>
    [Fact]
    public void Each_layout_of_the_cycle_reaches_further_into_a_denser_part_of_the_group()
    {
        // One game at level 1 serves for all layouts, because the zombies are the same group in
        // every level and only the finish used for counting changes.
        using var game = LevelGame.AtLevel(1);
        var distances = Zombies(game).Select(z => LevelGame.Distance(z.Transform.Position)).ToList();
        const float last = 80f;
        // Starting from zero makes the first layout meet at least one zombie and end beyond the
        // start.
        var (met, crowd, before) = (0, 0, 0f);
        for (var i = 0; i < Shipped.Count; i++)
        {
            var finish = Shipped[i].Finish;
            var nowMet = distances.Count(d => d < finish);
            // The window includes its near end and leaves out the finish: for a finish at 200 it
            // counts distances from 120 up to, but not including, 200.
            var nowCrowd = distances.Count(d => d < finish && d >= finish - last);
            Assert.True(finish > before, $"{Shipped[i].Name} ends at {finish}, the layout before it at {before}");
            Assert.True(nowMet > met, $"{Shipped[i].Name} meets {nowMet} zombies, the layout before it {met}");
            // An equal crowd passes here, while the finish and the number met must grow strictly.
            Assert.True(nowCrowd >= crowd, $"{Shipped[i].Name} has {nowCrowd} zombies in its last {last} units, the layout before it {crowd}");
            (met, crowd, before) = (nowMet, nowCrowd, finish);
        }
    }

    [Theory]
    [InlineData(1, 10f, 0f)]
    [InlineData(1, 380f, 8.5f)]
    [InlineData(4, 395f, -8.5f)]
    public void The_layout_holds_the_one_ground_the_meteors_and_rays_land_on(int level, float distance, float side)
    {
        using var game = LevelGame.AtLevel(level);
        var world = game.Host.World;
        var colliders = new List<Scrapline.Engine.Physics.Collider>();
        // One list is handed to each root in turn, so the check below covers the whole world only
        // as long as the call adds to the list.
        foreach (var root in world.Roots) root.GetComponentsInChildren(colliders);
        var ground = Assert.Single(colliders, c => c.SceneObject.Layer == Layers.Ground && !c.SceneObject.IsDestroyed);
        Assert.Equal(LevelTemplateFactory.GroundColliderName, ground.SceneObject.Name);

        // The ray starts 20 units above the road point and may travel 100, with the mask limiting
        // it to the ground layer, so props, zombies or the car cannot be hit first.
        var from = RunnerLayout.PointAt(distance, side) + new System.Numerics.Vector3(0f, 20f, 0f);
        Assert.True(world.Physics.Raycast(new Scrapline.Engine.Physics.Ray(from, -System.Numerics.Vector3.UnitY), out var hit, 100f, Scrapline.Engine.Physics.PhysicsWorld.MaskOf(Layers.Ground)));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 3);
    }

    /// <summary>About twice the widest spacing in content/zombies.json: one missing line is fine, a stretch of road with none is not.</summary>
    private const float MaxEmptyStretch = 25f;

    /// <summary>
    /// Leaves out destroyed zombies still found under the holder, so the counts and gaps above rest
    /// on the standing ones only.
    /// </summary>
    private static List<Zombie> Zombies(Startup.HeadlessGame game)
    {
        var list = new List<Zombie>();
        game.Scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(list);
        return list.Where(z => !z.IsDestroyed).ToList();
    }

    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void A_layout_sets_its_own_sky_and_light_when_it_is_built(int level)
    {
        // Reads the expected colours from the raw file rather than from the parsed layout, so a
        // loader that mixed up two members would be caught. Comments must be skipped explicitly,
        // as the JSON parser rejects them by default.
        var entry = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFiles.Root, ContentFiles.LevelsFile)),
            documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!["levels"]![level - 1]!;

        using var game = LevelGame.AtLevel(level);

        var lighting = game.Host.World.Lighting;
        Assert.Equal(Colour.Parse(entry["skyTop"]!.GetValue<string>()), lighting.SkyTop);
        Assert.Equal(Colour.Parse(entry["skyHorizon"]!.GetValue<string>()), lighting.SkyHorizon);
        Assert.Equal(Colour.Parse(entry["light"]!.GetValue<string>()), lighting.LightColour);
        Assert.Equal(Colour.Parse(entry["ambient"]!.GetValue<string>()), lighting.SkyAmbient);
        // Only the sign is checked here; the direction is not compared with the file's numbers.
        Assert.True(lighting.LightDirection.Y < 0);
    }

    [Theory]
    [MemberData(nameof(EveryLayout))]
    public void Each_finish_line_lies_on_the_track_after_its_camera_finish_point(int level)
    {
        using var game = LevelGame.AtLevel(level);

        var finish = LevelGame.Distance(LevelGame.Built<FinishTrigger>(game).Transform.Position);
        var camera = LevelGame.Distance(LevelGame.Built<CameraFinishTrigger>(game).Transform.Position);

        // The shorter of the content limit and the track itself sets the upper bound, so raising
        // MaxFinish alone cannot let a line lie off the track.
        Assert.InRange(finish, LevelContent.MinFinish, Math.Min(LevelContent.MaxFinish, RunnerLayout.TrackLength));
        // For a finish at 200 the camera point may lie from 1 to 199, both ends included.
        Assert.InRange(camera, 1f, finish - 1f);
    }
}
