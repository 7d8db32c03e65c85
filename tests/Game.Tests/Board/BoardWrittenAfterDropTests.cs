using System.Text.Json;
using Core.Gameplay;
using Core.PlayerModule;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>
/// The whole game, headless: every drop that changed the board is in "Items" on disk when the drop is over, with one
/// write; a drop that changed nothing writes nothing. A killed game (no quit, no save at the stage's end) comes
/// back with the board as the last drop left it.
/// </summary>
public sealed class BoardWrittenAfterDropTests : ProcessStateTest
{
    // A file the game never writes: still there after a drop, the drop wrote nothing; in the backup, it wrote once.
    private const string Untouched = "{\"Items\":\"untouched\"}";

    private static string Records(params string[] records) => "[" + string.Join(",", records) + "]";

    private static string Record(string type, int stage, int cell) => $"{{\"ItemType\":\"{type}\",\"Stage\":{stage},\"CellIndex\":{cell}}}";

    /// <summary>A game at level 2 whose saved board is <paramref name="items"/>, stepped into its merge stage.</summary>
    private static HeadlessGame LevelTwo(string items)
    {
        var game = HeadlessGame.Start(folder =>
        {
            File.WriteAllText(Path.Combine(folder, Player.FileName), "{ \"LevelProgression\": { \"CurrentLevel\": 2 } }");
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), JsonSerializer.Serialize(new Dictionary<string, string> { ["Items"] = items }));
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        return game;
    }

    private static string PreferencesPath(HeadlessGame game) => Path.Combine(game.Folder, PreferenceStore.FileName);

    /// <summary>"Items" as the preference file on disk holds it now.</summary>
    private static string ItemsOnDisk(string preferencesFile)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(preferencesFile));
        return document.RootElement.GetProperty("Items").GetString()!;
    }

    private static readonly string TwoGuns = Records(Record("Gun", 1, 10), Record("Gun", 1, 11));

    [Fact]
    public void A_merge_is_on_disk_when_the_drop_is_over_and_a_killed_game_comes_back_with_the_stage_two_gun()
    {
        using var first = LevelTwo(TwoGuns);
        Assert.Equal(new[] { "10: Gun 1", "11: Gun 1" }, first.Board());
        var board = first.Scene.MergePlatform;

        first.Drag(board.GetCellByIndex(10), board.GetCellByIndex(11));

        Assert.Equal(new[] { "11: Gun 2" }, first.Board());
        Assert.Equal(Records(Record("Gun", 2, 11)), ItemsOnDisk(PreferencesPath(first)));

        // Killed: no quit, no end of the merge stage. The next launch finds the files as they are on disk.
        using var second = HeadlessGame.Start(folder =>
        {
            foreach (var file in Directory.GetFiles(first.Folder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        });
        second.StepUntil(() => second.Flow.Contains("Prepare -> MergeStage"), "the second launch's merge stage");
        Assert.Equal(new[] { "11: Gun 2" }, second.Board());
        Assert.Empty(second.Errors);
    }

    /// <summary>(drop, saved board, dragged cell, target cell, board then, what "Items" holds on disk or null when nothing was written)</summary>
    public static TheoryData<string, string, int, int, string[], string?> Drops => new()
    {
        { "merge", TwoGuns, 10, 11, new[] { "11: Gun 2" }, Records(Record("Gun", 2, 11)) },
        { "move", TwoGuns, 10, 3, new[] { "3: Gun 1", "11: Gun 1" }, Records(Record("Gun", 1, 3), Record("Gun", 1, 11)) },
        { "fit", TwoGuns, 10, 26, new[] { "11: Gun 1", "26: Gun 1" }, Records(Record("Gun", 1, 11), Record("Gun", 1, 26)) },
        { "off the part cell", Records(Record("Shield", 3, 27)), 27, 0, new[] { "0: Shield 3" }, Records(Record("Shield", 3, 0)) },
        { "onto its own cell", TwoGuns, 10, 10, new[] { "10: Gun 1", "11: Gun 1" }, null },
        { "onto an unequal item", Records(Record("Gun", 1, 10), Record("Gun", 2, 11)), 10, 11, new[] { "10: Gun 1", "11: Gun 2" }, null },
        { "onto another type's part cell", TwoGuns, 10, 27, new[] { "10: Gun 1", "11: Gun 1" }, null },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_that_changed_the_board_writes_it_once_and_one_that_changed_nothing_writes_nothing(
        string drop, string saved, int from, int to, string[] boardAfter, string? itemsOnDisk)
    {
        using var game = LevelTwo(saved);
        var path = PreferencesPath(game);
        File.WriteAllText(path, Untouched);
        File.Delete(SafeFile.BackupPathOf(path));
        var board = game.Scene.MergePlatform;

        game.Drag(board.GetCellByIndex(from), board.GetCellByIndex(to));

        Assert.True(boardAfter.SequenceEqual(game.Board()), $"{drop}: board was [{string.Join(", ", game.Board())}]");
        if (itemsOnDisk == null)
        {
            Assert.Equal(Untouched, File.ReadAllText(path));
            Assert.False(File.Exists(SafeFile.BackupPathOf(path)), $"{drop}: the preference file was written");
        }
        else
        {
            Assert.Equal(itemsOnDisk, ItemsOnDisk(path));
            // One write: the backup is the file as it was before the drop, not an earlier write of the same drop.
            Assert.Equal(Untouched, File.ReadAllText(SafeFile.BackupPathOf(path)));
        }
        Assert.Empty(game.Errors);
    }
}
