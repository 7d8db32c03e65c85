using Scrapline.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Scrapline.Game.Tests.Runner;

/// <summary>
/// Whole runs on the real scene: the level-1 board merged and fitted by finger, the car started by calls, driven
/// through the zombie group to the first level's finish line; and the road with nothing fitted.
/// </summary>
public sealed class ScriptedRunTests : ProcessStateTest
{
    /// <summary>
    /// Takes a summary line of each run: hits, deaths and health left, useful when a threshold
    /// below fails.
    /// </summary>
    private readonly ITestOutputHelper _output;

    public ScriptedRunTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Level_one_with_its_start_items_merged_and_fitted_drives_through_the_zombies_to_its_finish()
    {
        using var game = new RunnerGame();
        var board = game.Scene.MergePlatform;
        var finish = Scene.Content.LevelContent.Load()[0].Finish;
        var ahead = game.Zombies.Count(z => LevelGameDistance(z) < finish);
        Assert.Equal(new[] { "10: Gun 1", "11: Gun 1", "12: Shield 1" }, game.Game.Board());
        game.Game.Drag(board.GetCellByIndex(11), board.GetCellByIndex(10));
        game.Game.Drag(board.GetCellByIndex(10), board.GetSpecialCell(ItemType.Gun)!);
        game.Game.Drag(board.GetCellByIndex(12), board.GetSpecialCell(ItemType.Shield)!);
        Assert.Equal(new[] { "26: Gun 2", "27: Shield 1" }, game.Game.Board());
        Assert.Equal(0.28f, game.Weapon.ShootInterval, 5);
        game.Notices.Clear();

        game.StartRun(meteors: game.Car.CanMeteorShower);
        var cart = game.Car.Cart!;
        game.StepUntil(() => cart.Position >= finish || game.Car.IsCrashed, "the first level's finish line");
        _output.WriteLine($"{game.Count("hit ")} hits, {game.Count("death ")} deaths of {ahead}, health {game.Car.Health.Value} after {game.Host.World.Clock.Time:F1} s");

        Assert.False(game.Car.IsCrashed);
        Assert.Equal(0, game.Count("lost"));
        Assert.True(game.Count("death ") * 2 > ahead, $"{game.Count("death ")} of the {ahead} zombies before the finish were shot");
        // Whatever got through to the car cost it one zombie's damage each.
        Assert.Equal(game.Car.Health.Max - 10 * game.Count("car "), game.Car.Health.Value);
        AssertNoticesInOrder(game.Notices);
        Assert.Empty(game.Game.Errors);
    }

    private static float LevelGameDistance(Core.Gameplay.Zombie zombie) => Levels.LevelGame.Distance(zombie.Transform.Position);

    [Fact]
    public void A_long_run_without_shield_or_gun_wrecks_the_car_once()
    {
        using var game = new RunnerGame();
        game.StartRun();
        var cart = game.Car.Cart!;
        game.StepUntil(() => cart.IsAtEnd || game.Car.IsCrashed, "the end of the track or the wreck");
        // Three more seconds give zombies near the wreck time to hit it again, which must not post
        // a second loss.
        game.Host.Run(3f);
        _output.WriteLine($"{game.Count("hit ")} hits, {game.Count("death ")} deaths, health {game.Car.Health.Value} at {cart.Position:F0} units");
        Assert.True(game.Car.IsCrashed);
        Assert.Equal(1, game.Count("lost"));
        // Counts the damage notices at zero or below; n[4..] cuts off "car ". After "car 5", "car
        // -5", "car -15" it is 2, and the log must hold two crash lines although the run is lost
        // once.
        var fatal = game.Notices.Count(n => n.StartsWith("car ", StringComparison.Ordinal) && int.Parse(n[4..], System.Globalization.CultureInfo.InvariantCulture) <= 0);
        Assert.Equal(fatal, game.Game.Texts.Count(t => t == "CarCrashed"));
        Assert.True(cart.Position < Scene.RunnerLayout.TrackLength, "the wreck stopped short of the end");
        // The wreck must lie more than 10 units before the furthest finish of any level, so that
        // no lucky run gets near winning it.
        var longest = Scene.Content.LevelContent.Load().Max(l => l.Finish);
        Assert.True(cart.Position < longest - 10f, $"the longest level (finish at {longest}) is lost, not won, without shield or gun");
        AssertNoticesInOrder(game.Notices);
    }

    /// <summary>
    /// A zombie is hit before it dies by bullets (three hits), dies without hits when run over or blown up, and the
    /// car's damage comes right after the death of the zombie that hit it; nobody dies twice.
    /// </summary>
    private static void AssertNoticesInOrder(List<string> notices)
    {
        // Both collections are keyed by the zombie's name, so the check relies on names being
        // unique within the group.
        var hits = new Dictionary<string, int>();
        var dead = new HashSet<string>();
        for (var i = 0; i < notices.Count; i++)
        {
            var n = notices[i];
            if (n.StartsWith("hit ", StringComparison.Ordinal))
            {
                var name = n[4..];
                hits[name] = hits.GetValueOrDefault(name) + 1;
            }
            else if (n.StartsWith("death ", StringComparison.Ordinal))
            {
                var name = n[6..];
                Assert.True(dead.Add(name), $"{name} died twice");
                var taken = hits.GetValueOrDefault(name);
                var runOver = i + 1 < notices.Count && notices[i + 1].StartsWith("car ", StringComparison.Ordinal);
                // "hit A", "hit A", "death A", "car 65" passes with two hits because damage to the
                // car follows directly. Without that "car" line a death needs exactly three hits
                // before it. The message quotes up to six notices, starting four before the death.
                Assert.True(taken == 3 || (runOver && taken < 3), $"{name} died after {taken} hits (notice {i}: {string.Join(", ", notices.Skip(Math.Max(0, i - 4)).Take(6))})");
            }
            else if (n.StartsWith("car ", StringComparison.Ordinal))
            {
                Assert.StartsWith("death ", notices[i - 1]);
            }
        }
    }
}
