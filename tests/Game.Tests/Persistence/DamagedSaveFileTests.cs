/*
 * Plants damaged, unreadable or missing files at the save path and checks what one load makes of
 * them: the player's values, the log and the entry kept aside. Tests share a pattern: prepare the
 * folder, clear the captured lines where the setup logs, load a fresh player through the fixture,
 * then compare a PlayerValues snapshot. Several then relaunch from the same folder to see that
 * what was written back loads again. GoodValues is the decoded form of Good, so the two must
 * change together.
 */
using System.Text;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>
/// Whatever the save file holds, a launch ends in one load-complete notification, one error line naming the
/// file, the damaged file kept aside byte for byte, and the values that could still be read.
/// </summary>
public sealed class DamagedSaveFileTests : ProcessStateTest
{
    /// <summary>
    /// The fixture is made in the constructor body because a field initializer would run before the
    /// base constructor, and would replace process-wide state before the base class had its turn.
    /// </summary>
    public DamagedSaveFileTests()
    {
        _fx = new PersistenceFixture();
    }

    private const string Good =
        """{"Wallet":{"Dollars":12,"Gemstone":4},"LevelProgression":{"CurrentLevel":6},"ItemsSavedData":{"MergeTutorialCompleted":true}}""";

    private static readonly PlayerValues GoodValues = new(12, 4, 6, true);

    private readonly PersistenceFixture _fx;

    public override void Dispose()
    {
        _fx.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// GetBytes adds no byte-order mark, so rows that need one put Encoding.UTF8.Preamble in front
    /// themselves.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Garbage(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Each row gives a label, the file's bytes and the values expected with no backup present.
    /// Where the text itself breaks, entries completed before the break survive: the cut at
    /// "MergeTutorial" keeps wallet and level, while Good[..20] ends after "Dollars" inside the
    /// first entry and keeps nothing. Where the text is sound but one value is unusable, only that
    /// value falls back: 99999999999 exceeds int.MaxValue, so Dollars becomes 0 while Gemstone
    /// stays 4 and Level 6. The replacements rely on ":12" and ":6" each occurring once in Good.
    /// </summary>
    public static TheoryData<string, byte[], PlayerValues> DamagedFiles => new()
    {
        { "empty", [], PlayerValues.NewPlayer },
        { "zero-filled", new byte[4096], PlayerValues.NewPlayer },
        { "only blank space", Utf8(" \n\t  \r\n"), PlayerValues.NewPlayer },
        { "byte-order mark only", Encoding.UTF8.Preamble.ToArray(), PlayerValues.NewPlayer },
        { "cut off in the last entry", Utf8(Good[..Good.IndexOf("MergeTutorial", StringComparison.Ordinal)]), GoodValues with { TutorialCompleted = false } },
        { "cut off in the first entry", Utf8(Good[..20]), PlayerValues.NewPlayer },
        { "only an opening brace", Utf8("{"), PlayerValues.NewPlayer },
        { "not JSON at all", Utf8("level=6 dollars=12"), PlayerValues.NewPlayer },
        { "binary garbage", Garbage(42, 300), PlayerValues.NewPlayer },
        { "utf-16 byte-order mark before garbage", [0xFF, 0xFE, .. Garbage(7, 64)], PlayerValues.NewPlayer },
        { "a second byte-order mark", [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.Preamble, .. Utf8(Good)], PlayerValues.NewPlayer },
        { "an array instead of an object", Utf8("[" + Good + "]"), PlayerValues.NewPlayer },
        { "data after the object", Utf8(Good + " and then some"), GoodValues },
        { "deep nesting", Utf8("""{"Wallet":{"Dollars":12,"Gemstone":4},"LevelProgression":""" + new string('[', 5000) + new string(']', 5000) + "}"), new PlayerValues(12, 4, 1, false) },
        { "a balance as text", Utf8("""{"Wallet":{"Dollars":"12","Gemstone":4},"LevelProgression":{"CurrentLevel":6}}"""), new PlayerValues(0, 4, 6, false) },
        { "an entry that is not an object", Utf8("""{"Wallet":5,"LevelProgression":{"CurrentLevel":6}}"""), new PlayerValues(0, 0, 6, false) },
        { "null in place of an entry", Utf8("""{"Wallet":null,"ItemsSavedData":{"MergeTutorialCompleted":true}}"""), new PlayerValues(0, 0, 1, true) },
        { "the tutorial flag as text", Utf8(Good.Replace("true", "\"yes\"", StringComparison.Ordinal)), GoodValues with { TutorialCompleted = false } },
        { "a balance too big for the wallet", Utf8(Good.Replace(":12", ":99999999999", StringComparison.Ordinal)), GoodValues with { Dollars = 0 } },
        { "a huge exponent", Utf8(Good.Replace(":6", ":1e400", StringComparison.Ordinal)), GoodValues with { Level = 1 } },
        { "a fractional level", Utf8(Good.Replace(":6", ":2.5", StringComparison.Ordinal)), GoodValues with { Level = 1 } },
        { "a level below the first", Utf8(Good.Replace(":6", ":-3", StringComparison.Ordinal)), GoodValues with { Level = 1 } },
        { "a lone surrogate in a nested name", Utf8("""{"Wallet":{"\uDFAA":3},"LevelProgression":{"CurrentLevel":6}}"""), PlayerValues.NewPlayer },
        { "a lone surrogate after a whole entry", Utf8("""{"LevelProgression":{"CurrentLevel":6},"\uD800":1}"""), GoodValues with { Dollars = 0, Gemstone = 0, TutorialCompleted = false } },
        { "an unknown money type", Utf8(Good.Replace("\"Gemstone\"", "\"Euro\":5,\"Gemstone\"", StringComparison.Ordinal)), GoodValues },
    };

    /// <summary>
    /// The folder is new for each row, so there is no backup to fall back on and the values can
    /// come only from the planted bytes or the defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_ends_in_one_notification_one_line_and_the_file_kept_aside(string damage, byte[] bytes, PlayerValues expected)
    {
        File.WriteAllBytes(_fx.SavePath, bytes);
        var player = PersistenceFixture.NewPlayer();

        _fx.LoadAndWait(player);

        Assert.Equal(expected, PlayerValues.Of(player));
        // Single both rejects a second error line and returns the only one, which must name the
        // save path and the place the file was moved to.
        var line = Assert.Single(_fx.Errors).Text;
        Assert.Contains(_fx.SavePath, line);
        var aside = Assert.Single(_fx.AsideFiles(_fx.SavePath));
        Assert.Contains(aside, line);
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), $"the {damage} file must be kept as it was");

        // The values in use were written back, so the next launch starts clean from them.
        _fx.Lines.Clear();
        Assert.Equal(expected, PlayerValues.Of(_fx.Relaunch()));
        Assert.Empty(_fx.Errors);
    }

    /// <summary>The 12-byte save whose only name is a lone low surrogate: valid JSON that no text can hold.</summary>
    private const string LoneSurrogateSave = """{"\uDFAA":0}""";

    public static TheoryData<string, bool> UnusableEntries => DamagedEntries.WithAndWithoutBackup(DamagedEntries.Kinds);

    /// <summary>
    /// Listed apart from UnusableEntries so that the test using them can carry its own attribute:
    /// on Unix, root can read a file whatever its permission bits say.
    /// </summary>
    public static TheoryData<string, bool> UnreadableEntries => DamagedEntries.WithAndWithoutBackup(DamagedEntries.Unreadable);

    [Theory]
    [MemberData(nameof(UnusableEntries))]
    public void Whatever_stands_in_place_of_the_save_ends_in_one_line_the_entry_kept_aside_and_a_finished_load(string kind, bool goodBackup) =>
        CheckUnusableSave(kind, goodBackup);

    [NotAsRootTheory]
    [MemberData(nameof(UnreadableEntries))]
    public void A_save_nobody_may_read_ends_in_one_line_the_file_kept_aside_and_a_finished_load(string kind, bool goodBackup) =>
        CheckUnusableSave(kind, goodBackup);

    /// <summary>
    /// Shared body of both entry theories. With a good backup the load must give GoodValues;
    /// without one it must give a new player's values, so no kind used here leaves anything to
    /// salvage.
    /// </summary>
    private void CheckUnusableSave(string kind, bool goodBackup)
    {
        if (goodBackup)
        {
            var earlier = PersistenceFixture.NewPlayer();
            GoodValues.ApplyTo(earlier);
            // A first save in an empty folder has no earlier file to keep; the second turns the
            // first into the backup, with GoodValues in both.
            earlier.Save();
            earlier.Save();
            // Frees the path for the entry that Make puts there and leaves the backup in place.
            File.Delete(_fx.SavePath);
        }
        DamagedEntries.Make(kind, _fx.SavePath, LoneSurrogateSave);
        _fx.Lines.Clear();
        var player = PersistenceFixture.NewPlayer();

        var atOnce = _fx.LoadAndWait(player);

        Assert.False(atOnce, "something stands at the save path, so the answer comes through the main-thread queue");
        var expected = goodBackup ? GoodValues : PlayerValues.NewPlayer;
        Assert.Equal(expected, PlayerValues.Of(player));
        var line = Assert.Single(_fx.Errors).Text;
        Assert.Contains(_fx.SavePath, line);
        var aside = Assert.Single(_fx.AsideFiles(_fx.SavePath));
        Assert.Contains(aside, line);
        Assert.Contains(DamagedEntries.Reason(kind), line);
        Assert.True(DamagedEntries.IsStill(kind, aside, LoneSurrogateSave), $"{kind} must be kept aside as it was");
        if (goodBackup) Assert.Contains("loaded the backup", line);

        _fx.Lines.Clear();
        Assert.Equal(expected, PlayerValues.Of(_fx.Relaunch()));
        Assert.Empty(_fx.Errors);
    }

    /// <summary>
    /// The backup wins over salvage: the cut text still holds a whole "Dollars":12, yet all of
    /// GoodValues must come back, including the level and tutorial flag that only the backup has.
    /// </summary>
    [Fact]
    public void A_cut_off_save_with_a_good_backup_loads_the_backup_and_says_so()
    {
        var earlier = PersistenceFixture.NewPlayer();
        GoodValues.ApplyTo(earlier);
        earlier.Save();
        earlier.Save();
        var cut = Utf8(Good[..30]);
        File.WriteAllBytes(_fx.SavePath, cut);
        _fx.Lines.Clear();
        var player = PersistenceFixture.NewPlayer();

        _fx.LoadAndWait(player);

        Assert.Equal(GoodValues, PlayerValues.Of(player));
        var line = Assert.Single(_fx.Errors).Text;
        Assert.Contains(_fx.SavePath, line);
        Assert.Contains("loaded the backup '" + _fx.BackupPath + "'", line);
        Assert.Equal(cut, File.ReadAllBytes(Assert.Single(_fx.AsideFiles(_fx.SavePath))));
        Assert.Equal(GoodValues, PlayerValues.Of(_fx.Relaunch()));
    }

    [Fact]
    public void A_deleted_save_starts_a_new_player_at_once_and_never_brings_the_backup_back()
    {
        // Guards against reading the backup in place of a missing save: a player who deletes it to start over
        // must not get the older save back.
        var earlier = PersistenceFixture.NewPlayer();
        GoodValues.ApplyTo(earlier);
        earlier.Save();
        earlier.Save();
        // Read before the load, so the last check can show that Load neither changed nor removed
        // the backup.
        var backup = File.ReadAllBytes(_fx.BackupPath);
        File.Delete(_fx.SavePath);
        // Emptied because the check below is on Lines, not Errors: this load must log nothing at
        // all.
        _fx.Lines.Clear();
        var player = PersistenceFixture.NewPlayer();

        var atOnce = _fx.LoadAndWait(player);

        Assert.True(atOnce, "without a save file the notification comes inside Load");
        Assert.Equal(PlayerValues.NewPlayer, PlayerValues.Of(player));
        Assert.Empty(_fx.Lines);
        Assert.Equal(backup, File.ReadAllBytes(_fx.BackupPath));
    }

    /// <summary>
    /// With 100 zero bytes as the backup, the load falls back on the damaged save itself. The cut
    /// comes just before the ItemsSavedData name, so wallet 12 and 4 and level 6 are read and only
    /// the tutorial flag is lost.
    /// </summary>
    [Fact]
    public void When_the_backup_is_damaged_too_the_save_keeps_what_it_can_and_the_line_says_both()
    {
        File.WriteAllBytes(_fx.BackupPath, new byte[100]);
        File.WriteAllText(_fx.SavePath, Good[..Good.IndexOf("ItemsSaved", StringComparison.Ordinal)]);
        var player = PersistenceFixture.NewPlayer();

        _fx.LoadAndWait(player);

        Assert.Equal(GoodValues with { TutorialCompleted = false }, PlayerValues.Of(player));
        var line = Assert.Single(_fx.Errors).Text;
        Assert.Contains(_fx.SavePath, line);
        Assert.Contains("backup", line);
    }

    [Fact]
    public void Later_saves_never_overwrite_a_file_that_was_moved_aside()
    {
        var bytes = Utf8("{\"Wallet\":");
        File.WriteAllBytes(_fx.SavePath, bytes);
        var player = PersistenceFixture.NewPlayer();
        _fx.LoadAndWait(player);
        var aside = Assert.Single(_fx.AsideFiles(_fx.SavePath));

        player.Wallet.AddMoney(Core.PlayerModule.MoneyType.Dollars, 5);
        // Saving twice puts more than one write, and the backup step, past the file kept aside.
        player.Save();
        player.Save();

        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(5, PlayerValues.Of(_fx.Relaunch()).Dollars);
    }
}
