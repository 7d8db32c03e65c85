/*
 * Checks what `EngineFacade.SaveStatus` and the log say after `SafeFile.Write` fails, fails again,
 * or works once more. `Arrange` sets up a fault on the real file system or through `DiskFaults`,
 * and the tests then compare the reason, the version counter and the captured lines. Problems are
 * held per path, so the tests also follow two files failing together and a folder reported as
 * unusable. The status is process-wide, which is why versions are compared with an earlier reading
 * and not with fixed numbers.
 */
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Storage;

/// <summary>Every crash-safe write reports to the save status: a failure names its cause once, a write that works ends it.</summary>
public sealed class SaveStatusTests : ProcessStateTest
{
    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The first text of a row selects the case in `Arrange`, where an unknown text falls through
    /// to the default case. Change both together, or a row will test another fault than it names.
    /// </summary>
    public static TheoryData<string, string, bool> Faults => new()
    {
        // fault, the reason a player reads, whether a previous file is there to keep
        { "a folder in the place of the file", "A folder is in the way of save.json", false },
        { "a full disk under an existing file", "The disk is full", true },
        { "a full disk under a first save", "The disk is full", false },
        { "a file in the place of the folder", "A file stands where the save folder should be", false },
        { "a folder that can't be made", "The save folder can't be made or written", false },
    };

    /// <summary>
    /// Returns the path to write to, which the last two faults move away from the folder's own
    /// save.json.
    /// </summary>
    private static string Arrange(TempDataFolder folder, string fault)
    {
        var path = folder.File("save.json");
        switch (fault)
        {
            case "a folder in the place of the file":
                Directory.CreateDirectory(path);
                break;
            case "a full disk under an existing file":
                // This write has to come before the disk is filled: it makes the previous file
                // that the warning must report as kept.
                SafeFile.Write(path, Bytes("old"));
                DiskFaults.Fill(path);
                break;
            case "a full disk under a first save":
                DiskFaults.Fill(path);
                break;
            case "a file in the place of the folder":
                File.WriteAllText(folder.File("blocked"), "a file");
                // The parent of the new path is a plain file, so the save's folder can't be
                // created there.
                path = Path.Combine(folder.File("blocked"), "save.json");
                break;
            default:
                // /proc is run by the Linux kernel and takes no new folders, not even from a
                // privileged user, so this fails whatever rights the test has.
                path = "/proc/scrapline-no-such-entry/save.json";
                break;
        }
        // Setting up may log lines of its own; clearing them lets the test demand a single line
        // from the failing write.
        folder.Lines.Clear();
        return path;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_write_is_one_warning_with_its_cause_and_says_truly_whether_the_old_file_is_kept(string fault, string reason, bool kept)
    {
        using var folder = new TempDataFolder();
        var path = Arrange(folder, fault);
        // Read after `Arrange`, so a change of version can come only from the failing write.
        var version = EngineFacade.SaveStatus.Version;

        Assert.ThrowsAny<Exception>(() => SafeFile.Write(path, Bytes("new")));

        Assert.True(EngineFacade.SaveStatus.IsFailing);
        Assert.Equal(reason, EngineFacade.SaveStatus.Reason);
        Assert.NotEqual(version, EngineFacade.SaveStatus.Version);
        var line = Assert.Single(folder.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(path, line.Text);
        Assert.Contains(kept ? "the previous file is kept" : "there is no previous file to keep", line.Text);

        // Found again by the next save: an information line, no second warning.
        Assert.ThrowsAny<Exception>(() => SafeFile.Write(path, Bytes("newer")));
        Assert.Equal(LogLevel.Info, folder.Lines[^1].Level);
        // Counts warnings over both failures: the second write adds a line, but the cause has been
        // announced already.
        Assert.Single(folder.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_write_that_works_ends_its_own_problem_but_not_that_of_another_file()
    {
        using var folder = new TempDataFolder();
        var stuck = folder.File("stuck.json");
        var fine = folder.File("fine.json");
        Directory.CreateDirectory(stuck);
        DiskFaults.Fill(fine);
        Assert.ThrowsAny<Exception>(() => SafeFile.Write(stuck, Bytes("a")));
        Assert.ThrowsAny<Exception>(() => SafeFile.Write(fine, Bytes("b")));
        // With two problems open the reason is that of the later failure, here the full disk under
        // fine.json.
        Assert.Equal("The disk is full", EngineFacade.SaveStatus.Reason);

        DiskFaults.Free(fine);
        SafeFile.Write(fine, Bytes("b"));

        Assert.True(EngineFacade.SaveStatus.IsFailing);
        // Once fine.json is written, the reason goes back to the older problem, so that one must
        // have been remembered and not overwritten.
        Assert.Equal("A folder is in the way of stuck.json", EngineFacade.SaveStatus.Reason);
        Assert.Contains(folder.Lines, l => l.Level == LogLevel.Info && l.Text == $"Saving works again: '{fine}' was written");

        Directory.Delete(stuck);
        // Removing the folder alone reports nothing; the write that follows closes the last
        // problem and empties the reason.
        SafeFile.Write(stuck, Bytes("a"));
        Assert.False(EngineFacade.SaveStatus.IsFailing);
        Assert.Equal("", EngineFacade.SaveStatus.Reason);
    }

    [Fact]
    public void A_folder_that_comes_back_is_made_by_the_next_save_and_ends_the_folder_problem()
    {
        using var folder = new TempDataFolder();
        var blocker = folder.File("home");
        File.WriteAllText(blocker, "a file");
        var dataFolder = Path.Combine(blocker, "Game");
        // Named with a trailing separator, as an environment variable may hold it: still the folder the save goes to.
        EngineFacade.SaveStatus.ReportUnusableFolder(dataFolder + "/", new IOException("blocked"));
        Assert.True(EngineFacade.SaveStatus.RunsWithoutLock);
        Assert.Equal("A file stands where the save folder should be", EngineFacade.SaveStatus.Reason);

        File.Delete(blocker);
        // With the blocker deleted, neither "home" nor "Game" exists, so the write has to create
        // both levels. It also has to match its folder with the one reported with a trailing
        // separator, or the problem would stay open.
        SafeFile.Write(Path.Combine(dataFolder, "save.json"), Bytes("saved"));

        Assert.False(EngineFacade.SaveStatus.IsFailing);
        Assert.Equal("saved", File.ReadAllText(Path.Combine(dataFolder, "save.json")));
    }

    [Fact]
    public void Writes_that_keep_working_change_nothing_and_log_nothing()
    {
        using var folder = new TempDataFolder();
        var version = EngineFacade.SaveStatus.Version;
        SafeFile.Write(folder.File("a.json"), Bytes("1"));
        SafeFile.Write(folder.File("a.json"), Bytes("2"));

        // A first write and a replacement both leave the version alone, so code that watches it
        // sees no change while saving works.
        Assert.Equal(version, EngineFacade.SaveStatus.Version);
        Assert.False(EngineFacade.SaveStatus.IsFailing);
        Assert.Empty(folder.Lines);
    }
}
