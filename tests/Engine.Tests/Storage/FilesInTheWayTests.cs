/*
 * Checks that SafeFile copes when a link, a pipe or a folder already stands at a name it is about
 * to use. Each test builds a temporary data folder, lets EntriesInTheWay plant an entry at one
 * name, and runs the SafeFile call under NoWait so that a blocked open fails the test. It then
 * reads back the file contents, the kind of entry left at the name, the captured log lines and
 * whether anything outside the folder changed. The last tests cover appending to plain files, a
 * pipe that has a reader, and a missing parent folder.
 */
using System.Diagnostics;
using System.Text;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Storage;

/// <summary>
/// Whatever stands where the game writes a file of its own (a link out of the folder, a pipe, a folder) is removed or
/// moved aside with one warning, never written through, never waited on, and the write goes on.
/// </summary>
public sealed class FilesInTheWayTests : ProcessStateTest
{
    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Asks the stat command because it describes a link itself, where File.Exists and
    /// File.ReadAllText would follow it to its target. GNU stat says "regular empty file" for a
    /// file of zero length, so an expected "regular file" also means that something was written.
    /// </summary>
    private static string KindOf(string path)
    {
        var stat = Process.Start(new ProcessStartInfo("stat", ["--format=%F", path]) { RedirectStandardOutput = true })!;
        // Output is read to its end before waiting, so the child can't block on a full output
        // pipe.
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind;
    }

    /// <summary>
    /// Pairs each kind of entry with three staging names. The test uses SafeFile.Write for the two
    /// that start with "save.json" and SafeFile.Replace for the one that starts with "queue".
    /// </summary>
    public static TheoryData<string, string> StagingNames()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in EntriesInTheWay.Kinds)
        {
            data.Add(kind, "save.json.tmp");
            data.Add(kind, "save.json.bak.tmp");
            data.Add(kind, "queue.jsonl.tmp");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StagingNames))]
    public void A_staging_name_taken_by_something_else_is_cleared_with_one_warning_and_the_write_lands(string kind, string name)
    {
        using var folder = new TempDataFolder();
        using var outside = new EntriesInTheWay();
        var replaceOnly = name.StartsWith("queue", StringComparison.Ordinal);
        var target = folder.File(replaceOnly ? "queue.jsonl" : "save.json");
        // The first write runs with a free staging name and puts "old" at the target, so the
        // second one has earlier content to back up or replace.
        if (replaceOnly) SafeFile.Replace(target, Bytes("old"));
        else SafeFile.Write(target, Bytes("old"));
        var staging = folder.File(name);
        outside.Make(kind, staging);
        // Lines logged during the setup are dropped, so the single warning expected below can only
        // come from the second write.
        folder.Lines.Clear();

        // Opening a pipe for writing normally blocks until a reader opens it, so a write that went
        // through the planted pipe would hang here without a limit.
        NoWait.Within(() =>
        {
            if (replaceOnly) SafeFile.Replace(target, Bytes("new"));
            else SafeFile.Write(target, Bytes("new"));
        }, "the write");

        Assert.Equal("new", File.ReadAllText(target));
        // The two calls differ here: Write leaves the earlier "old" at the backup path, while
        // Replace leaves no file there.
        if (replaceOnly) Assert.False(File.Exists(SafeFile.BackupPathOf(target)), "a plain replace keeps no backup");
        else Assert.Equal("old", File.ReadAllText(SafeFile.BackupPathOf(target)));
        Assert.True(outside.OutsideIsUntouched(), "something was written or made outside the folder");
        // Both checks are needed, as File.Exists answers false for a folder.
        Assert.False(File.Exists(staging) || Directory.Exists(staging), "the staging name is left taken");
        var warning = Assert.Single(folder.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(staging, warning.Text);
        // Only a folder is expected to survive under the corrupt suffix, since it may hold files;
        // for a link or pipe the test asks only that the name is free again.
        if (kind == EntriesInTheWay.Folder) Assert.True(EntriesInTheWay.FolderKeptAside(staging + SafeFile.CorruptSuffix), "the folder was not kept");
        Assert.False(EngineFacade.SaveStatus.IsFailing);
    }

    [Theory]
    [MemberData(nameof(EntriesInTheWay.All), MemberType = typeof(EntriesInTheWay))]
    public void A_backup_name_taken_by_something_else_is_replaced_never_followed(string kind)
    {
        using var folder = new TempDataFolder();
        using var outside = new EntriesInTheWay();
        var target = folder.File("save.json");
        SafeFile.Write(target, Bytes("old"));
        // File.Delete does nothing when the file is absent, so the backup name is free for the
        // planted entry whether or not the first write made a backup.
        File.Delete(SafeFile.BackupPathOf(target));
        outside.Make(kind, SafeFile.BackupPathOf(target));
        folder.Lines.Clear();

        NoWait.Within(() => SafeFile.Write(target, Bytes("new")), "the write");

        Assert.Equal("new", File.ReadAllText(target));
        // The kind is checked as well as the text, because reading through a link would also give
        // "old" if the backup had been written to the link's target.
        Assert.Equal("regular file", KindOf(SafeFile.BackupPathOf(target)));
        Assert.Equal("old", File.ReadAllText(SafeFile.BackupPathOf(target)));
        Assert.True(outside.OutsideIsUntouched(), "something was written or made outside the folder");
        // A folder is kept with a word; anything else is simply renamed over, which never follows it.
        if (kind == EntriesInTheWay.Folder)
        {
            Assert.Contains(SafeFile.BackupPathOf(target), Assert.Single(folder.Warnings).Text);
            Assert.True(EntriesInTheWay.FolderKeptAside(SafeFile.BackupPathOf(target) + SafeFile.CorruptSuffix));
        }
        else Assert.Empty(folder.Lines);
    }

    // A folder at the target is a failed save, told by the save status (SaveStatusTests).
    public static TheoryData<string> AllButAFolder() => new(EntriesInTheWay.Kinds.Where(k => k != EntriesInTheWay.Folder));

    /// <summary>
    /// A folder is left out of the data because a file can't be renamed over it. For the other
    /// kinds the rename swaps the directory entry itself, so a link's target is not touched.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllButAFolder))]
    public void The_target_itself_is_renamed_over_so_a_link_there_is_replaced_and_its_file_left_alone(string kind)
    {
        using var folder = new TempDataFolder();
        using var outside = new EntriesInTheWay();
        var target = folder.File("queue.jsonl");
        outside.Make(kind, target);

        NoWait.Within(() => SafeFile.Replace(target, Bytes("new")), "the replace");

        Assert.Equal("regular file", KindOf(target));
        Assert.Equal("new", File.ReadAllText(target));
        Assert.True(outside.OutsideIsUntouched(), "something was written or made outside the folder");
    }

    [Theory]
    [MemberData(nameof(EntriesInTheWay.All), MemberType = typeof(EntriesInTheWay))]
    public void A_new_file_is_made_in_the_folder_whatever_stood_at_its_name(string kind)
    {
        using var folder = new TempDataFolder();
        using var outside = new EntriesInTheWay();
        var path = folder.File("fresh.txt");
        outside.Make(kind, path);

        NoWait.Within(() =>
        {
            // The stream is disposed when the lambda ends, so the bytes are in the file before the
            // checks read it.
            using var stream = SafeFile.CreateNew(path);
            stream.Write(Bytes("fresh"));
        }, "making the file");

        Assert.Equal("regular file", KindOf(path));
        Assert.Equal("fresh", File.ReadAllText(path));
        Assert.True(outside.OutsideIsUntouched(), "something was written or made outside the folder");
        // Creating a file warns for each kind, unlike a replace at the backup name, which is
        // silent for links and pipes.
        Assert.Contains(path, Assert.Single(folder.Warnings).Text);
    }

    [Theory]
    [MemberData(nameof(EntriesInTheWay.All), MemberType = typeof(EntriesInTheWay))]
    public void An_append_goes_only_into_a_regular_file_and_sets_anything_else_aside(string kind)
    {
        using var folder = new TempDataFolder();
        using var outside = new EntriesInTheWay();
        var path = folder.File("events.jsonl");
        outside.Make(kind, path);

        NoWait.Within(() =>
        {
            using var stream = SafeFile.OpenAppend(path);
            stream.Write(Bytes("one line\n"));
        }, "opening to append");

        Assert.Equal("regular file", KindOf(path));
        Assert.Equal("one line\n", File.ReadAllText(path));
        Assert.True(outside.OutsideIsUntouched(), "something was written or made outside the folder");
        var warning = Assert.Single(folder.Warnings).Text;
        Assert.Contains(path, warning);
        // The trailing wildcard allows for more text after the suffix. Entries come back with the
        // folder path in front, so the result can be looked up in the warning as it is.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path, "events.jsonl" + SafeFile.CorruptSuffix + "*"));
        Assert.Contains(aside, warning);
        // What was set aside is kept as it was found, not emptied or followed.
        Assert.Equal(kind switch
        {
            EntriesInTheWay.Pipe => "fifo",
            EntriesInTheWay.Folder => "directory",
            _ => "symbolic link",
        }, KindOf(aside));
    }

    [Fact]
    public void An_append_adds_to_what_a_regular_file_holds_and_makes_a_missing_one_without_a_word()
    {
        using var folder = new TempDataFolder();
        var kept = folder.File("kept.jsonl");
        File.WriteAllText(kept, "first\n");

        using (var stream = SafeFile.OpenAppend(kept))
        {
            // "first\n" is six bytes, so position 6 shows that the stream starts at the end of the
            // existing content and not at 0.
            Assert.Equal(6, stream.Position);
            stream.Write(Bytes("second\n"));
        }
        using (var stream = SafeFile.OpenAppend(folder.File("new.jsonl"))) stream.Write(Bytes("only\n"));

        Assert.Equal("first\nsecond\n", File.ReadAllText(kept));
        Assert.Equal("only\n", File.ReadAllText(folder.File("new.jsonl")));
        Assert.Empty(folder.Lines);
    }

    [Fact]
    public void A_pipe_with_a_reader_waiting_is_told_apart_on_the_opened_file_and_set_aside()
    {
        // With a reader the open itself succeeds; only the check on the opened descriptor can tell it is no file.
        using var folder = new TempDataFolder();
        using var outside = new EntriesInTheWay();
        var path = folder.File("events.jsonl");
        outside.Make(EntriesInTheWay.Pipe, path);
        // cat opens the pipe for reading, which lets an open for writing succeed at once instead
        // of failing or blocking.
        using var reader = Process.Start(new ProcessStartInfo("cat", [path]) { RedirectStandardOutput = true })!;
        // Nothing signals that cat has reached its open, so the test gives it a moment; were it
        // late, the pipe would have no reader and this case would not be exercised.
        Thread.Sleep(200);

        NoWait.Within(() =>
        {
            using var stream = SafeFile.OpenAppend(path);
            stream.Write(Bytes("kept in the file\n"));
        }, "opening to append");

        // cat ends only after a writer has opened the pipe and closed it again, so its exit shows
        // that the opened descriptor was released. The empty output below shows that no bytes were
        // sent through it first.
        Assert.True(reader.WaitForExit(NoWait.Patience), "the reader of the pipe was left waiting");
        Assert.Equal("", reader.StandardOutput.ReadToEnd());
        Assert.Equal("kept in the file\n", File.ReadAllText(path));
        Assert.Single(folder.Warnings);
    }

    [Fact]
    public void A_missing_folder_is_an_error_for_the_caller_and_nothing_is_made_elsewhere()
    {
        using var folder = new TempDataFolder();
        // folder.File only builds a path, so the parent "gone" does not exist and neither call may
        // create it.
        var path = Path.Combine(folder.File("gone"), "events.jsonl");

        Assert.ThrowsAny<IOException>(() => SafeFile.OpenAppend(path));
        Assert.ThrowsAny<IOException>(() => SafeFile.CreateNew(path));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
