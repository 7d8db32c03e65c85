/*
 * Checks the results FolderLock.Take can report: the lock is held, another holder has it, or no
 * lock file could be made. Take returns an object in each case, and the tests tell the cases apart
 * through IsHeld, HeldElsewhere and Failure, with Notice naming an entry that had to be moved
 * first. A held lock lasts until its object is disposed, so the order of the takes and disposals
 * matters.
 */
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Storage;

/// <summary>The folder lock inside one process (the tests across processes run the real lock holder).</summary>
public sealed class FolderLockTests : ProcessStateTest
{
    [Fact]
    public void A_second_take_fails_while_the_first_is_held_and_succeeds_once_it_is_let_go()
    {
        using var folder = new TempDataFolder();
        var first = FolderLock.Take(folder.Path);
        Assert.True(first.IsHeld);
        Assert.Null(first.Failure);

        using (var second = FolderLock.Take(folder.Path))
        {
            Assert.False(second.IsHeld);
            Assert.True(second.HeldElsewhere);
            Assert.Null(second.Failure);
        }

        // Disposed by hand and not by a using, because the third take has to happen after the
        // release but inside the same test.
        first.Dispose();
        Assert.False(first.IsHeld);
        using var third = FolderLock.Take(folder.Path);
        Assert.True(third.IsHeld);
        Assert.True(File.Exists(Path.Combine(folder.Path, FolderLock.FileName)));
    }

    /// <summary>
    /// Three paths that can't hold a lock file: a folder that does not exist, a regular file where
    /// a folder is expected, and a name under /proc, where ordinary files can't be created even by
    /// root.
    /// </summary>
    public static TheoryData<string> Unusable => new() { "missing", "a file", "/proc" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_folder_where_no_lock_file_can_be_made_is_a_failure_not_another_copy(string what)
    {
        using var folder = new TempDataFolder();
        var path = what switch
        {
            "missing" => folder.File("gone"),
            "a file" => folder.File("file"),
            _ => "/proc/scrapline-no-such-entry",
        };
        if (what == "a file") File.WriteAllText(path, "x");

        using var attempt = FolderLock.Take(path);

        Assert.False(attempt.IsHeld);
        // HeldElsewhere must stay false, or a caller would take an unusable folder for one that
        // another copy is using.
        Assert.False(attempt.HeldElsewhere);
        Assert.NotNull(attempt.Failure);
    }

    [Theory]
    [MemberData(nameof(EntriesInTheWay.All), MemberType = typeof(EntriesInTheWay))]
    public void Something_else_named_like_the_lock_file_is_set_aside_and_the_lock_then_holds(string kind)
    {
        using var folder = new TempDataFolder();
        using var outside = new EntriesInTheWay();
        var path = Path.Combine(folder.Path, FolderLock.FileName);
        outside.Make(kind, path);

        using var first = NoWait.Within(() => FolderLock.Take(folder.Path), "taking the lock");

        Assert.True(first.IsHeld, first.Failure?.Message);
        Assert.Contains(path, first.Notice);
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, FolderLock.FileName + SafeFile.CorruptSuffix + "*"));
        Assert.True(outside.OutsideIsUntouched(), "the lock file was made or opened outside the folder");
        // Taken while the first is still held. It meets the real lock file made by the first take,
        // so it reports a holder and has nothing to set aside, hence no notice.
        using var second = FolderLock.Take(folder.Path);
        Assert.True(second.HeldElsewhere, "a second copy got past a lock taken on a cleared name");
        Assert.Null(second.Notice);
    }
}
