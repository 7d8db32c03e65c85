/*
 * Checks the coordinates written in the window smoke script against the layout of the real game.
 * The points are pulled out of the script's text with two regular expressions, then compared with
 * where the headless game draws the two guns and the FIGHT button at the same window size. A
 * change to the layout or to the script's wording therefore fails here.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Loop;

/// <summary>
/// The window smoke test drags and clicks at fixed points of the 540 × 960 window; they must stay on the start gun of
/// cell 10, its twin on cell 11 and the FIGHT button as the layout changes.
/// </summary>
public sealed partial class SmokePointsTests : ProcessStateTest
{
    [Fact]
    public void The_smoke_tests_points_are_on_the_start_guns_and_the_fight_button()
    {
        var script = File.ReadAllText(Path.Combine(RepositoryRoot(), ".ci", "window-smoke"));
        // Order matters: the first match is the press on cell 10's gun, the second the click on
        // FIGHT.
        var moves = MoveTo().Matches(script).Select(m => new Vector2(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value))).ToArray();
        var sweep = Sweep().Match(script);
        Assert.Equal(2, moves.Length);
        Assert.True(sweep.Success, "the drag's sweep of x positions");
        // The drag ends at the last x of the sweep: a list of `100 150 200` would give 200.
        var dropX = int.Parse(sweep.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1]);
        var drop = new Vector2(dropX, int.Parse(sweep.Groups[2].Value));

        using var game = HeadlessGame.Start();
        game.Host.Run(1f);
        Assert.Equal(new Vector2(540, 960), game.Host.ScreenSize);
        Vector2 ItemOn(int cell)
        {
            var s = game.Scene.Camera.WorldToScreenPoint(game.Scene.MergePlatform.GetCellByIndex(cell).getItemTransform().Position + new Vector3(0, 0.4f, 0));
            return new Vector2(s.X, s.Y);
        }

        Assert.True(Vector2.Distance(ItemOn(10), moves[0]) < 12f, $"the press at {moves[0]}, cell 10's gun at {ItemOn(10)}");
        Assert.True(Vector2.Distance(ItemOn(11), drop) < 12f, $"the drop at {drop}, cell 11's gun at {ItemOn(11)}");
        Assert.True(game.Scene.Screens.FightButton.ContainsScreenPoint(moves[1]), $"the click at {moves[1]}, FIGHT at {game.Scene.Screens.FightButton.ScreenBounds}");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until the solution file is found; above the root
        // `Parent` is null, which ends in the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Scrapline.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Scrapline.sln not found above the test's folder.");
    }

    /// <summary>
    /// Matches literal numbers at the start of a line, so the sweep's `at "$x"` is not counted as a
    /// move.
    /// </summary>
    [GeneratedRegex(@"^\s*at (\d+) (\d+);", RegexOptions.Multiline)]
    private static partial Regex MoveTo();

    [GeneratedRegex(@"for x in ([\d ]+); do at ""\$x"" (\d+);")]
    private static partial Regex Sweep();
}
