/*
 * Checks how `SafeFile` replaces a save: the new bytes go to a staging file next to the target,
 * and a swap then puts them in place while the former content becomes the backup. The tests write
 * real files in a fresh `TempDataFolder` and read back the target, its backup and the staging
 * files left over. Failures come from the `BeforeReplace` hook, from `DiskFaults`, or from a
 * folder put at the target path. The hook is static, so the class derives from `ProcessStateTest`,
 * whose clean-up puts process-wide state back.
 */
using System.Text;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Storage;

public class SafeFileTests : ProcessStateTest
{
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static string Text(string path) => File.ReadAllText(path);

    [Fact]
    public void A_write_leaves_exactly_the_new_content_and_no_staging_file()
    {
        using var folder = new TempDataFolder();
        var path = folder.File("save.json");

        SafeFile.Write(path, Bytes("{\"a\":1}"));

        Assert.Equal("{\"a\":1}", Text(path));
        Assert.Empty(folder.Files("*" + SafeFile.TemporarySuffix));
        Assert.False(File.Exists(SafeFile.BackupPathOf(path)), "a first write has nothing to back up");
    }

    [Fact]
    public void Each_write_replaces_the_whole_file_and_keeps_the_one_before_as_backup()
    {
        using var folder = new TempDataFolder();
        var path = folder.File("save.json");

        // The longest text goes first: a write that reused the file without cutting it to length
        // would leave the tail of this one behind "third".
        SafeFile.Write(path, Bytes("first, and longer than the rest"));
        SafeFile.Write(path, Bytes("second"));
        SafeFile.Write(path, Bytes("third"));

        Assert.Equal("third", Text(path));
        Assert.Equal("second", Text(SafeFile.BackupPathOf(path)));
    }

    [Fact]
    public void A_crash_after_the_new_content_is_on_disk_but_before_the_swap_leaves_the_old_file_whole()
    {
        // Guards against writing in place: a crash between truncating and writing used to leave an empty save.
        using var folder = new TempDataFolder();
        var path = folder.File("save.json");
        SafeFile.Write(path, Bytes("old"));
        // The second write gives the file a backup, so the test can see that neither the file nor
        // its backup has changed when the third write stops.
        SafeFile.Write(path, Bytes("older is backup, this is current"));
        // The hook runs before the swap, so throwing here ends the write with both earlier files
        // still in place. A backup renewed ahead of this point would hold the current text instead
        // of "old".
        SafeFile.BeforeReplace = _ => throw new IOException("simulated crash");

        Assert.Throws<IOException>(() => SafeFile.Write(path, Bytes("new")));

        Assert.Equal("older is backup, this is current", Text(path));
        Assert.Equal("old", Text(SafeFile.BackupPathOf(path)));
    }

    [Fact]
    public void A_staging_file_left_by_a_killed_writer_does_not_leak_into_the_next_write()
    {
        using var folder = new TempDataFolder();
        var path = folder.File("save.json");
        SafeFile.Write(path, Bytes("good"));
        // The leftover is longer than "next", so a staging file opened without truncation would
        // carry its tail into the save.
        File.WriteAllText(path + SafeFile.TemporarySuffix, "half of a much longer text that was being writ");

        SafeFile.Write(path, Bytes("next"));

        Assert.Equal("next", Text(path));
        Assert.Equal("good", Text(SafeFile.BackupPathOf(path)));
    }

    public static TheoryData<string> WriteFaults => new() { "disk full", "a folder at the target" };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void A_failed_write_raises_and_leaves_the_file_and_its_backup_as_they_were(string fault)
    {
        using var folder = new TempDataFolder();
        var path = folder.File("save.json");
        SafeFile.Write(path, Bytes("backup"));
        SafeFile.Write(path, Bytes("current"));
        var moved = path + ".moved";
        // The full disk is tied to this path and leaves the current file readable; the other fault
        // takes that file away, so the checks below differ by case.
        if (fault == "disk full") DiskFaults.Fill(path);
        else
        {
            // The save is taken away and a folder stands in its name: the rename over it must fail, not empty it.
            File.Move(path, moved);
            Directory.CreateDirectory(path);
        }

        var error = Record.Exception(() => SafeFile.Write(path, Bytes("this never lands")));

        // A write that raised nothing gives a null `error`, which matches neither type, so a
        // silent failure is caught here too.
        Assert.True(error is IOException or UnauthorizedAccessException, $"unexpected {error}");
        if (fault == "disk full") Assert.Equal("current", Text(path));
        else Assert.Empty(Directory.GetFileSystemEntries(path));
        // The backup must still be the one from the first write: a failed write may not use up the
        // last good copy.
        Assert.Equal("backup", Text(SafeFile.BackupPathOf(path)));
        Assert.Empty(folder.Files("*" + SafeFile.TemporarySuffix));
    }

    [Fact]
    public void Moving_aside_keeps_the_bytes_and_never_overwrites_an_earlier_one()
    {
        using var folder = new TempDataFolder();
        var path = folder.File("save.json");
        File.WriteAllBytes(path, new byte[] { 0, 1, 2 });
        var first = SafeFile.MoveAside(path);
        // The same name is used again, so the second move meets the first one's result and has to
        // pick another name.
        File.WriteAllText(path, "second bad");
        var second = SafeFile.MoveAside(path);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.StartsWith(path + SafeFile.CorruptSuffix, first);
        Assert.Equal(new byte[] { 0, 1, 2 }, File.ReadAllBytes(first!));
        Assert.Equal("second bad", Text(second!));
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData(" \r\n\t", true)]
    [InlineData("\0\0\0\0", true)]
    [InlineData("\uFEFF", true)]
    [InlineData("{}", false)]
    [InlineData("\0\0{", false)]
    public void Blank_and_zero_filled_text_counts_as_unwritten(string text, bool unwritten)
    {
        // Whitespace, zero characters and a lone byte order mark count as nothing written, but one
        // real character is enough to count as content: "\0\0{" gives false.
        Assert.Equal(unwritten, SafeFile.LooksUnwritten(text));
    }
}
