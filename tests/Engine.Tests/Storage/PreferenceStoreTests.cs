/*
 * Checks PreferenceStore, a string-to-string store kept in memory and written to a JSON file in
 * the data folder by Save or when an attached host quits. Most tests save a store, alter or damage
 * what is on disk, call Load and compare the values, the log lines and the files left behind.
 * TempDataFolder has to be created first, since Load without a path reads from the current data
 * folder. Damage tests save twice, because the backup holds what the save before the latest one
 * wrote.
 */
using System.Text;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Storage;

public class PreferenceStoreTests : ProcessStateTest
{
    /// <summary>
    /// The store treats this as plain text; its quotes make it a value that must be escaped inside
    /// the JSON file.
    /// </summary>
    private const string ItemsJson = "[{\"ItemType\":\"Gun\",\"Stage\":2,\"CellIndex\":7}]";

    /// <summary>
    /// Saves once, which leaves a file but no backup of these entries. A test that needs a good
    /// backup calls Save again, so the same entries are then in both files.
    /// </summary>
    private static PreferenceStore SavedStore(TempDataFolder folder, params (string Key, string Value)[] entries)
    {
        var store = new PreferenceStore(folder.File(PreferenceStore.FileName));
        foreach (var (key, value) in entries) store.SetString(key, value);
        Assert.True(store.Save());
        return store;
    }

    [Fact]
    public void Values_are_kept_by_key_and_a_missing_key_answers_the_default()
    {
        using var folder = new TempDataFolder();
        var store = new PreferenceStore(folder.File(PreferenceStore.FileName));

        store.SetString("Items", "[]");
        store.SetString("Items", ItemsJson);

        Assert.True(store.HasKey("Items"));
        Assert.Equal(ItemsJson, store.GetString("Items"));
        Assert.False(store.HasKey("items"), "keys are case-sensitive");
        Assert.Equal("", store.GetString("Missing"));
        Assert.Equal("fallback", store.GetString("Missing", "fallback"));
        // DeleteKey answers whether the key was there, so the second call for the same key gives
        // false.
        Assert.True(store.DeleteKey("Items"));
        Assert.False(store.HasKey("Items"));
        Assert.False(store.DeleteKey("Items"));
    }

    [Fact]
    public void Nothing_reaches_the_disk_until_the_store_is_saved()
    {
        using var folder = new TempDataFolder();
        var store = PreferenceStore.Load();
        store.SetString("Items", ItemsJson);

        Assert.False(File.Exists(store.FilePath));
        // A fresh Load sees only what is on disk, so it shows that the value set above is still in
        // memory alone.
        Assert.False(PreferenceStore.Load().HasKey("Items"));

        store.Save();
        Assert.Equal(ItemsJson, PreferenceStore.Load().GetString("Items"));
    }

    [Fact]
    public void Every_kind_of_text_survives_a_save_and_a_fresh_load()
    {
        using var folder = new TempDataFolder();
        // Covers what JSON has to escape or encode: quotes, backslashes, line breaks, control
        // characters, an empty value and a character that takes a surrogate pair.
        var entries = new (string, string)[]
        {
            ("Items", ItemsJson),
            ("empty", ""),
            ("quotes \" and \\ back", "line\nbreak\ttab \"quoted\" </script>"),
            ("unicode", "Zombie \u00e9\u00e8 \u4e2d\u6587 \ud83d\ude97"),
            ("control", "\u0001\u001f"),
        };
        SavedStore(folder, entries);

        var loaded = PreferenceStore.Load();

        // The count guards against extra or merged keys, which comparing the values one by one
        // would not show.
        Assert.Equal(entries.Length, loaded.Count);
        foreach (var (key, value) in entries) Assert.Equal(value, loaded.GetString(key));
        Assert.Empty(folder.Lines);
    }

    [Fact]
    public void Quitting_the_app_writes_the_store_once_it_is_attached()
    {
        using var folder = new TempDataFolder();
        var host = new HeadlessHost();
        var store = PreferenceStore.Load();
        store.SetString("Items", ItemsJson);
        // Raised before AttachTo, so the store has no link to the host yet and nothing may be
        // written.
        host.RaisePause(true);
        Assert.False(File.Exists(store.FilePath), "not attached yet, and a pause is not a quit");

        store.AttachTo(host);
        host.RaisePause(true);
        Assert.False(File.Exists(store.FilePath), "a pause is not a quit");
        host.RaiseQuit();

        // The test never calls Save, so the value can only have reached the disk through the quit
        // event.
        Assert.Equal(ItemsJson, PreferenceStore.Load().GetString("Items"));
    }

    [Fact]
    public void The_shared_store_reloads_from_the_data_folder_after_it_is_dropped()
    {
        using var folder = new TempDataFolder();
        SavedStore(folder, ("Items", ItemsJson));

        Assert.Equal(folder.File(PreferenceStore.FileName), EngineFacade.Preferences.FilePath);
        Assert.Equal(ItemsJson, EngineFacade.Preferences.GetString("Items"));
        var replacement = new PreferenceStore(folder.File("other.json"));
        EngineFacade.Preferences = replacement;
        Assert.Same(replacement, EngineFacade.Preferences);
        // Setting null drops the current store, and the next read loads one from the data folder
        // again. The value comes from the saved file, as the replacement never held it.
        EngineFacade.Preferences = null;
        Assert.Equal(ItemsJson, EngineFacade.Preferences.GetString("Items"));
    }

    /// <summary>
    /// Each entry must be refused as a whole, even where part of it is readable: "a value that is
    /// not text" holds a good "Items" next to a number, and "trailing data" starts with a complete
    /// object.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "zero-filled", new byte[64] },
        { "byte-order mark only", Encoding.UTF8.Preamble.ToArray() },
        { "cut short", Encoding.UTF8.GetBytes("{\"Items\":\"[]\",\"Other\":\"x") },
        { "not an object", Encoding.UTF8.GetBytes("[\"Items\"]") },
        { "a value that is not text", Encoding.UTF8.GetBytes("{\"Items\":\"[]\",\"Volume\":3}") },
        { "garbage", new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x13, 0x37 } },
        { "trailing data", Encoding.UTF8.GetBytes("{\"Items\":\"[]\"} {}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_its_good_backup_is_loaded(string damage, byte[] bytes)
    {
        using var folder = new TempDataFolder();
        var store = SavedStore(folder, ("Items", "from the backup"));
        // The second save puts the first one's content in the backup.
        store.Save();
        // Written straight to the path and not through the store, so the backup keeps its good
        // content.
        File.WriteAllBytes(store.FilePath, bytes);

        var loaded = PreferenceStore.Load();

        Assert.Equal("from the backup", loaded.GetString("Items"));
        var line = Assert.Single(folder.Errors).Text;
        Assert.Contains(store.FilePath, line);
        Assert.Contains("backup", line);
        var aside = Assert.Single(folder.Files(PreferenceStore.FileName + SafeFile.CorruptSuffix + "*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Load recovers into memory only and leaves the path empty until the next save.
        Assert.False(File.Exists(store.FilePath), $"the {damage} file must not stay where the next save overwrites it");
    }

    /// <summary>
    /// The key is a low surrogate with no high one before it. The escape is well-formed JSON, but
    /// it does not stand for valid Unicode text.
    /// </summary>
    private const string LoneSurrogatePreferences = """{"\uDFAA":"0"}""";

    public static TheoryData<string, bool> UnusableEntries => DamagedEntries.WithAndWithoutBackup(DamagedEntries.Kinds);

    public static TheoryData<string, bool> UnreadableEntries => DamagedEntries.WithAndWithoutBackup(DamagedEntries.Unreadable);

    [Theory]
    [MemberData(nameof(UnusableEntries))]
    public void Whatever_stands_in_place_of_the_file_ends_in_one_line_the_entry_kept_aside_and_a_loaded_store(string kind, bool goodBackup) =>
        CheckUnusableFile(kind, goodBackup);

    /// <summary>
    /// Root can read a file whatever its permission bits say, so an unreadable file can't be set up
    /// when the tests run as root.
    /// </summary>
    [NotAsRootTheory]
    [MemberData(nameof(UnreadableEntries))]
    public void A_file_nobody_may_read_ends_in_one_line_the_file_kept_aside_and_a_loaded_store(string kind, bool goodBackup) =>
        CheckUnusableFile(kind, goodBackup);

    /// <summary>
    /// Shared by both theories. It plants the entry with or without a good backup, loads, checks
    /// that the entry was kept aside and reported, and then saves again to show that the store is
    /// still usable.
    /// </summary>
    private static void CheckUnusableFile(string kind, bool goodBackup)
    {
        using var folder = new TempDataFolder();
        var path = folder.File(PreferenceStore.FileName);
        if (goodBackup)
        {
            var earlier = SavedStore(folder, ("Items", "from the backup"));
            earlier.Save();
            // Frees the name for the planted entry while the backup from the second save stays.
            File.Delete(path);
        }
        DamagedEntries.Make(kind, path, LoneSurrogatePreferences);

        var loaded = PreferenceStore.Load();

        Assert.Equal(goodBackup ? 1 : 0, loaded.Count);
        if (goodBackup) Assert.Equal("from the backup", loaded.GetString("Items"));
        var line = Assert.Single(folder.Errors).Text;
        Assert.Contains(path, line);
        // Lists all file system entries and not just files, because what was moved aside may be a
        // folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path, PreferenceStore.FileName + SafeFile.CorruptSuffix + "*"));
        Assert.Contains(aside, line);
        Assert.Contains(DamagedEntries.Reason(kind), line);
        Assert.True(DamagedEntries.IsStill(kind, aside, LoneSurrogatePreferences), $"{kind} must be kept aside as it was");
        Assert.False(File.Exists(path) || Directory.Exists(path), "nothing may stay where the next save writes");

        // A leftover at the path could make this save fail, so the round trip proves that the name
        // is usable again.
        loaded.SetString("Items", "written after the damage");
        Assert.True(loaded.Save());
        Assert.Equal("written after the damage", PreferenceStore.Load().GetString("Items"));
    }

    [Fact]
    public void An_oversized_file_is_never_read_into_memory()
    {
        using var folder = new TempDataFolder();
        DamagedEntries.Make(DamagedEntries.Oversized, folder.File(PreferenceStore.FileName), "");

        var allocated = Allocations.MeasureOnce(() => PreferenceStore.Load());

        // Reading the content would allocate at least its size, so the bound catches a load that
        // checks the length only after reading.
        Assert.True(allocated < StoredFileReader.MaxBytes, $"loading allocated {allocated} bytes");
        Assert.Single(folder.Errors);
    }

    [Fact]
    public void A_deleted_file_gives_an_empty_store_without_a_word_and_leaves_the_backup_alone()
    {
        // Guards against reading the backup in place of a missing file: deleting the file starts over.
        using var folder = new TempDataFolder();
        var store = SavedStore(folder, ("Items", "older board"));
        store.Save();
        // Kept as bytes to show that loading neither used the backup nor rewrote it.
        var backup = File.ReadAllBytes(SafeFile.BackupPathOf(store.FilePath));
        File.Delete(store.FilePath);

        var loaded = PreferenceStore.Load();

        Assert.Equal(0, loaded.Count);
        Assert.Empty(folder.Lines);
        Assert.Equal(backup, File.ReadAllBytes(SafeFile.BackupPathOf(store.FilePath)));
    }

    [Fact]
    public void Without_a_backup_a_cut_short_file_still_gives_its_whole_entries()
    {
        using var folder = new TempDataFolder();
        // The text ends inside the value of "Cut". "Items" and "Music" are complete, so two
        // entries are recovered and the log line says "2 entries".
        File.WriteAllText(folder.File(PreferenceStore.FileName), "{\"Items\":\"[]\",\"Music\":\"on\",\"Cut\":\"of");

        var loaded = PreferenceStore.Load();

        Assert.Equal("[]", loaded.GetString("Items"));
        Assert.Equal("on", loaded.GetString("Music"));
        Assert.False(loaded.HasKey("Cut"));
        Assert.Contains("2 entries", Assert.Single(folder.Errors).Text);
    }

    [Fact]
    public void A_store_saved_after_a_damaged_load_keeps_the_good_backup()
    {
        using var folder = new TempDataFolder();
        var store = SavedStore(folder, ("Items", "good"));
        store.Save();
        File.WriteAllBytes(store.FilePath, new byte[16]);
        var loaded = PreferenceStore.Load();

        loaded.SetString("Items", "newer");
        // Load has moved the damaged file aside, so this save finds nothing at the path to turn
        // into a backup. Had the 16 bytes stayed there, they would have replaced the good one.
        loaded.Save();

        Assert.Equal("newer", PreferenceStore.Load().GetString("Items"));
        Assert.Equal("good", PreferenceStore.Load(SafeFile.BackupPathOf(store.FilePath)).GetString("Items"));
    }

    [Fact]
    public void A_failed_save_logs_one_line_and_keeps_the_old_file()
    {
        using var folder = new TempDataFolder();
        var store = SavedStore(folder, ("Items", "kept"));
        // Comes after the first successful save, so there is an older file to keep when the next
        // save fails.
        DiskFaults.Fill(store.FilePath);
        store.SetString("Items", "lost");

        Assert.False(store.Save());

        Assert.Empty(folder.Errors);
        var line = Assert.Single(folder.Warnings).Text;
        Assert.Contains(store.FilePath, line);
        Assert.Contains("the previous file is kept", line);
        // The store in memory still holds "lost"; a fresh load shows that the disk kept the
        // earlier value.
        Assert.Equal("kept", PreferenceStore.Load().GetString("Items"));
    }
}
