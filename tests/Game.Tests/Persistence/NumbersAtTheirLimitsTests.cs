/*
 * Takes the numbers in a save to their limits by playing real launches on prepared save files. One
 * test wins at the highest level number twice with a relaunch between, and one shows that the
 * level setter itself has no limits. The last puts one bad item record between two good ones and
 * checks the board and the log. The board size in its cases is not fixed here but read from the
 * scene, so the cases follow the board if it changes.
 */
using Core.PlayerModule;
using Core.States;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Loop;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>
/// Numbers at the edge of what a save can hold: the top level number is kept through a win instead of wrapping round,
/// and a saved board item whose stage or cell the board can't hold is dropped with one line while the rest stay.
/// </summary>
public sealed class NumbersAtTheirLimitsTests : ProcessStateTest
{
    [Fact]
    public void Winning_the_top_level_keeps_its_number_through_the_save_the_next_launch_and_the_next_win()
    {
        // Not a using declaration, because the variable is reassigned by Relaunch; the finally
        // block disposes whichever game is current.
        var game = HeadlessGame.Start(folder =>
            File.WriteAllText(Path.Combine(folder, Player.FileName), SavedGame.AtLevel(int.MaxValue)));
        try
        {
            Assert.True(RunEnd.EndLevel(game.Host, game.Scene, win: true));
            // Adding 1 to int.MaxValue would wrap to int.MinValue, so the win has to leave the
            // number as it is.
            Assert.Equal(int.MaxValue, SavedGame.Level(game.Folder));

            game = game.Relaunch();
            // Made after the relaunch, since a LoopPlayer stays bound to the game it was given.
            var player = new LoopPlayer(game);
            Assert.True(RunEnd.EndLevel(game.Host, game.Scene, win: true));
            player.WaitForRoulette();
            player.Tap(player.Next);
            game.StepUntil(() => player.State == GameplayStates.MergeStage, "the next merge stage");

            Assert.Equal(int.MaxValue, SavedGame.Level(game.Folder));
            Assert.Empty(game.Errors);
            // A copy with this suffix would mean that a load had judged the save damaged and set
            // it aside.
            Assert.Empty(Directory.GetFiles(game.Folder, Player.FileName + SafeFile.CorruptSuffix + "*"));
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// The setter stores what it is given, so staying at the top has to be ensured where a win
    /// raises the level.
    /// </summary>
    [Fact]
    public void The_level_number_itself_still_takes_any_number()
    {
        var progression = new LevelProgression();
        foreach (var level in new[] { int.MinValue, 0, int.MaxValue })
        {
            progression.SetLevelNumber(level);
            Assert.Equal(level, progression.CurrentLevel.Value);
        }
    }

    /// <summary>
    /// CELLS is replaced by the board's cell count when the test runs. Cells count from 0, so that
    /// number is the first one out of range: with 12 cells the last is 11. The last three names are
    /// ones that Enum.TryParse would accept, as a list, a number and a padded name, so plain enum
    /// parsing is not enough to refuse them.
    /// </summary>
    public static TheoryData<string, string, string> BadRecords => new()
    {
        // what, the record, what its line says
        { "stage 0", """{"ItemType":"Gun","Stage":0,"CellIndex":4}""", "Gun has stage 0, stages start at 1" },
        { "a negative stage", """{"ItemType":"Gun","Stage":-2147483648,"CellIndex":4}""", "stages start at 1" },
        { "a negative cell", """{"ItemType":"Gun","Stage":2,"CellIndex":-1}""", "names cell -1" },
        { "the cell after the last", """{"ItemType":"Gun","Stage":2,"CellIndex":CELLS}""", "names cell CELLS" },
        { "the largest cell number", """{"ItemType":"Gun","Stage":2,"CellIndex":2147483647}""", "names cell 2147483647" },
        { "two types in one name", """{"ItemType":"Shield, Gun","Stage":2,"CellIndex":4}""", "unknown item type \"Shield, Gun\"" },
        { "a number for a type", """{"ItemType":"99","Stage":2,"CellIndex":4}""", "unknown item type \"99\"" },
        { "a type with a space", """{"ItemType":" Gun","Stage":2,"CellIndex":4}""", "unknown item type \" Gun\"" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_saved_item_the_board_cannot_hold_is_dropped_with_one_line_and_the_rest_are_placed(string what, string record, string reason)
    {
        // The board's own size, from the real scene (the launch below starts from a clean process state again).
        var cells = BoardFixture.Create().Board.Cells.Count;
        record = record.Replace("CELLS", cells.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        reason = reason.Replace("CELLS", cells.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The bad record stands in the middle, so the Gun after it shows that skipping one does
        // not end the reading.
        var items = $$"""[{"ItemType":"Wheel","Stage":1,"CellIndex":0},{{record}},{"ItemType":"Gun","Stage":7,"CellIndex":3}]""";
        using var game = HeadlessGame.Start(folder => SavedGame.Write(folder, 3, new() { ["Items"] = items }));
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

        Assert.Equal(new[] { "0: Wheel 1", "3: Gun 7" }, game.Board());
        // Single also proves that the two good records logged no error.
        var line = Assert.Single(game.Errors).Text;
        Assert.StartsWith("Saved item skipped: ", line);
        Assert.True(line.Contains(reason, StringComparison.Ordinal), $"{what}: {line}");
    }
}
