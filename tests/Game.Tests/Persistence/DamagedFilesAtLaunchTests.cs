/*
 * Starts the full game with damaged save or preference files and checks three things: the merge
 * stage is reached, the log has one error for each damaged file, and the damaged entry is kept
 * under another name. Damage is set up in the folder callback, before the game first reads it. The
 * tests differ in whether both files are hit or the preferences alone.
 */
using Core.PlayerModule;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>The whole game, started on a data folder whose files are damaged: it reaches the merge stage all the same.</summary>
public sealed class DamagedFilesAtLaunchTests : ProcessStateTest
{
    private const string LevelThreeSave = """{"LevelProgression":{"CurrentLevel":3}}""";

    /// <summary>
    /// Finds entries by file name and corrupt suffix, whatever follows it. It lists file system
    /// entries rather than files, so a directory kept aside is found too.
    /// </summary>
    private static string[] Aside(HeadlessGame game, string fileName) =>
        Directory.GetFileSystemEntries(game.Folder, fileName + SafeFile.CorruptSuffix + "*");

    /// <summary>
    /// In a raw string the backslash reaches the file as it is, so the damage is a JSON escape for
    /// half of a surrogate pair, used as a property name.
    /// </summary>
    private const string LoneSurrogate = """{"\uDFAA":0}""";

    public static TheoryData<string> Kinds => new(DamagedEntries.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_same_damage_in_place_of_both_files_still_reaches_the_merge_stage_with_one_line_for_each(string kind)
    {
        using var game = HeadlessGame.Start(folder =>
        {
            DamagedEntries.Make(kind, Path.Combine(folder, Player.FileName), LoneSurrogate);
            DamagedEntries.Make(kind, Path.Combine(folder, PreferenceStore.FileName), LoneSurrogate);
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

        Assert.Equal(2, game.Errors.Length);
        foreach (var file in new[] { Player.FileName, PreferenceStore.FileName })
        {
            // The closing quote ties the match to the original path; the path of the copy kept
            // aside goes on with a suffix and would not match.
            var line = Assert.Single(game.Errors, e => e.Text.Contains(Path.Combine(game.Folder, file) + "'")).Text;
            Assert.Contains(DamagedEntries.Reason(kind), line);
            Assert.True(DamagedEntries.IsStill(kind, Assert.Single(Aside(game, file)), LoneSurrogate), $"{kind} in place of {file} is kept aside");
        }
        // With both files unusable the game falls back to level 1 and its start board, as on a
        // first launch.
        Assert.Equal(new[] { "10: Gun 1", "11: Gun 1", "12: Shield 1" }, game.Board());
    }

    /// <summary>
    /// A null save means no player file, hence level 1. Both levels are tried because level 1
    /// writes its start board to the preferences.
    /// </summary>
    public static TheoryData<string, string?> DamagedPreferencesOnEveryLevel => new()
    {
        { "level 1, zero-filled", null },
        { "level 1, a pipe", null },
        { "level 3, zero-filled", LevelThreeSave },
        { "level 3, a pipe", LevelThreeSave },
    };

    [Theory]
    [MemberData(nameof(DamagedPreferencesOnEveryLevel))]
    public void A_damaged_preference_file_is_kept_aside_and_told_of_before_the_merge_stage_writes_the_board(string launch, string? save)
    {
        // Guards against the first level's board save overwriting a damaged preference file without a word.
        var pipe = launch.EndsWith("a pipe", StringComparison.Ordinal);
        using var game = HeadlessGame.Start(folder =>
        {
            if (save != null) File.WriteAllText(Path.Combine(folder, Player.FileName), save);
            var preferences = Path.Combine(folder, PreferenceStore.FileName);
            if (pipe) DamagedEntries.Make(DamagedEntries.Pipe, preferences, "");
            else File.WriteAllBytes(preferences, new byte[256]);
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

        var preferencesPath = Path.Combine(game.Folder, PreferenceStore.FileName);
        // The player file is either absent or good here, so the preference file accounts for the
        // single error. That line has to name both the original path and the one kept aside.
        var line = Assert.Single(game.Errors).Text;
        Assert.Contains(preferencesPath, line);
        var aside = Assert.Single(Aside(game, PreferenceStore.FileName));
        Assert.Contains(aside, line);
        if (pipe) Assert.True(DamagedEntries.IsStill(DamagedEntries.Pipe, aside, ""));
        else Assert.Equal(new byte[256], File.ReadAllBytes(aside));
        // The merge stage's save wrote a good file in its place.
        Assert.True(PreferenceStore.Load(preferencesPath).HasKey("Items"));
    }
}
