using System.Globalization;
using Microsoft.Win32.SafeHandles;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Storage;

/// <summary>
/// How the game writes every file of its own in the data folder: the crash-safe whole-file replace for the files the
/// player must never lose (the save file, the preference file, and any other file that must change as one step), a
/// fresh file that nothing standing in its place can redirect, and an append that only ever goes into a regular file.
/// </summary>
/// <remarks>
/// <para>A replace goes to "<c>name.tmp</c>" in the same folder, is flushed to the disk, and only then renamed over
/// the target; the folder is synced afterwards where the platform allows. <see cref="Write"/> also keeps the current
/// file as "<c>name.bak</c>" just before that rename, itself swapped in by a rename. A crash or kill at any moment
/// therefore leaves the target (and the backup) holding either the old or the new content, never a truncated or
/// zero-filled one, and a failed write (full disk, read-only folder) leaves the old file untouched and raises the
/// error to the caller.</para>
/// <para>Nothing is ever written through a link, and no file is ever made outside the folder: a new file (a staging
/// file, a fresh log) is opened with <c>O_CREAT | O_EXCL | O_NOFOLLOW</c> after whatever stood at its name was
/// removed, and an append opens with <c>O_NOFOLLOW | O_NONBLOCK</c> and accepts only what the opened descriptor shows
/// to be a regular file. Something odd found in the way (a link, a pipe, a device, a folder) is removed or, when it is
/// a folder or stands where a file is appended to, moved aside under "<c>name.corrupt-&lt;UTC time&gt;</c>"; either
/// way one warning line says so, and nothing waits on it. The target of a replace is only ever renamed over, so a link
/// there is replaced, never followed.</para>
/// <para>Only <see cref="Write"/> reports to <see cref="SaveStatus"/>, which logs a failure once and tells the player;
/// the other operations raise <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> and leave the
/// telling to their caller.</para>
/// </remarks>
public static class SafeFile
{
    /// <summary>Suffix of the previous good file kept beside the target.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Suffix of the file a write is staged in.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Start of the suffix under which an unreadable file is moved aside.</summary>
    public const string CorruptSuffix = ".corrupt-";

    /// <summary>
    /// Runs after the new content is on disk and before the old file is replaced. Lets tests simulate a crash at
    /// the one moment a naive writer would have left a damaged file.
    /// </summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>
    /// Asked, with the target's path, just before a replace writes its staging file; an error it returns is raised as
    /// the write's own failure. Lets tests make the disk fail (full, read-only) under one file.
    /// </summary>
    internal static Func<string, Exception?>? StagedWriteFault;

    /// <summary>
    /// Whether a file's text is what a crashed naive write leaves behind: nothing, only white space, or only
    /// zero characters. Such a file is damaged, not a fresh start.
    /// </summary>
    public static bool LooksUnwritten(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c != '\0' && c != '\uFEFF' && !char.IsWhiteSpace(c)) return false;
        return true;
    }

    /// <summary>The backup path of <paramref name="path"/>.</summary>
    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <summary>
    /// Replaces the content of <paramref name="path"/> with <paramref name="content"/> as one step, keeping the
    /// old content as the backup, and reports the outcome to <see cref="SaveStatus"/>. Returns once the new content
    /// is on disk.
    /// </summary>
    /// <exception cref="IOException">The write failed; the old file and its backup are as they were.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written; nothing changed.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        try
        {
            Stage(path, content, keepBackup: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineFacade.SaveStatus.ReportFailed(path, e);
            throw;
        }
        EngineFacade.SaveStatus.ReportWritten(path);
    }

    /// <summary>
    /// Replaces the content of <paramref name="path"/> with <paramref name="content"/> as one step (staging file,
    /// flush to the disk, rename, folder sync), without a backup and without telling <see cref="SaveStatus"/>: for
    /// files that must never be seen half written but whose loss is not the player's (a queue of events to send).
    /// </summary>
    /// <exception cref="IOException">The write failed; the old file is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written; nothing changed.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> content) => Stage(path, content, keepBackup: false);

    /// <summary>
    /// Makes <paramref name="path"/> a new, empty file and opens it for writing. Whatever stood there is removed
    /// first (a folder is moved aside), with one warning line when it was not a regular file; the open itself is
    /// exclusive and follows no link, so nothing is written through a link and no file is made outside the folder.
    /// The stream writes straight to the file (no buffer of its own).
    /// </summary>
    /// <exception cref="IOException">The file could not be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static FileStream CreateNew(string path)
    {
        var stream = CreateNew(path, out var notice);
        if (notice != null) Log.Warning(notice);
        return stream;
    }

    /// <summary>
    /// Opens <paramref name="path"/> to add to its end, making it when nothing stands there. Only a regular file is
    /// opened: the open follows no link and never waits (on a pipe), and the kind is checked on the opened file.
    /// Anything else standing there is moved aside, with one warning line, and a new file is made in its place. The
    /// stream writes straight to the file (no buffer of its own), so each write call lands whole or not at all.
    /// </summary>
    /// <exception cref="IOException">The file could not be opened or made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or folder may not be written.</exception>
    public static FileStream OpenAppend(string path)
    {
        var stream = OpenRegular(path, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, append: true, out var notice);
        if (notice != null) Log.Warning(notice);
        return stream;
    }

    /// <summary>As <see cref="CreateNew(string)"/>, handing back the warning line in <paramref name="notice"/> instead of writing it.</summary>
    internal static FileStream CreateNew(string path, out string? notice)
    {
        notice = ClearTheWay(path);
        for (var attempt = 0; ; attempt++)
        {
            if (Posix.TryOpen(path, Posix.WriteOnly | Posix.Create | Posix.Exclusive | Posix.NoFollow | Posix.NoControllingTerminal, out var handle, out var errno))
            {
                if (handle != null) return new FileStream(handle, FileAccess.Write, bufferSize: 0);
                // Something was put there since it was cleared: clear once more, then give up.
                if (errno != Posix.AlreadyExists || attempt > 0) throw ErrorOf(errno, path, "could not be made");
            }
            else
            {
                // .NET's create-new is an exclusive create too, which never follows a link.
                try
                {
                    return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
                }
                catch (IOException) when (attempt == 0 && Posix.KindAt(path) != EntryKind.None)
                {
                }
            }
            notice = ClearTheWay(path) ?? notice;
        }
    }

    /// <summary>
    /// Opens (or makes) the regular file <paramref name="path"/> without following a link or waiting, as
    /// <see cref="OpenAppend"/> does; <paramref name="notice"/> is the warning line when something else was moved aside.
    /// </summary>
    internal static FileStream OpenRegular(string path, FileAccess access, FileShare elsewhere, bool append, out string? notice)
    {
        notice = null;
        var flags = (access == FileAccess.Write ? Posix.WriteOnly : Posix.ReadWrite) | Posix.Create | Posix.NoFollow |
                    Posix.NonBlocking | Posix.NoControllingTerminal | (append ? Posix.Append : 0);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            EntryKind found;
            if (Posix.TryOpen(path, flags, out var handle, out var errno))
            {
                if (handle != null)
                {
                    if (!Posix.TryKindOf(handle, out found, out _, out errno))
                    {
                        handle.Dispose();
                        throw ErrorOf(errno, path, "could not be told apart");
                    }
                    if (found == EntryKind.Regular) return Stream(handle, access, append);
                    handle.Dispose();
                }
                // A link (O_NOFOLLOW), a pipe without a reader, a folder: each refuses the open in its own way.
                else if (errno is Posix.TooManyLinks or Posix.NoDeviceOrAddress or Posix.IsADirectory or Posix.WouldBlock)
                {
                    found = Posix.KindAt(path);
                }
                else
                {
                    throw ErrorOf(errno, path, "could not be opened");
                }
            }
            else
            {
                found = Posix.KindAt(path);
                if (found is EntryKind.None or EntryKind.Regular)
                    return new FileStream(path, append ? FileMode.Append : FileMode.OpenOrCreate, access, elsewhere, bufferSize: 0);
            }
            // Gone or replaced by a plain file since the open: simply open again.
            if (found is EntryKind.None or EntryKind.Regular) continue;
            notice = SetAside(path, found) ?? notice;
        }
        throw new IOException($"'{path}' could not be opened as a regular file: something else keeps taking its place");
    }

    private static FileStream Stream(SafeFileHandle handle, FileAccess access, bool append)
    {
        var stream = new FileStream(handle, access, bufferSize: 0);
        // The kernel adds every write at the end; the stream's own position follows, for callers that read it.
        if (append) stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static void Stage(string path, ReadOnlySpan<byte> content, bool keepBackup)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        var temporary = path + TemporarySuffix;
        var staged = false;
        try
        {
            // A folder that could not be made at start (or was removed since) is tried again at every save.
            Directory.CreateDirectory(folder);
            using (var stream = CreateNew(temporary))
            {
                staged = true;
                if (StagedWriteFault?.Invoke(path) is { } fault) throw fault;
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(path);

            if (keepBackup && Posix.KindAt(path) == EntryKind.Regular) KeepAsBackup(path);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            // Only the staging file this write made is removed; whatever else stands there is not ours to delete.
            if (staged) TryDelete(temporary);
            throw;
        }

        DirectorySync.Sync(folder);
    }

    /// <summary>
    /// Moves a file (or whatever stands in its place) that could not be read to "<c>name.corrupt-&lt;UTC time&gt;</c>" (with a counter when that name is
    /// taken), so it is kept for inspection and never overwritten. Returns the new path, or null when the move failed.
    /// </summary>
    public static string? MoveAside(string path)
    {
        // Wall-clock time names the file for a person reading the folder; game time plays no part here.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + CorruptSuffix + stamp;
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + CorruptSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            // A folder in the file's place is damage too, and is kept like any other.
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target, overwrite: false);
            DirectorySync.Sync(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)));
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Makes the backup name point at the current file in one rename, so a crash leaves the old backup or the new
    /// one, never half a copy. A hard link shares the already flushed content and costs no copying; where links
    /// are not available the file is copied to a staging name first (an exclusive create, like every new file here).
    /// </summary>
    private static void KeepAsBackup(string path)
    {
        var backup = BackupPathOf(path);
        var staged = backup + TemporarySuffix;
        if (ClearTheWay(staged) is { } cleared) Log.Warning(cleared);
        if (!FileLink.TryCreateHardLink(path, staged)) File.Copy(path, staged, overwrite: false);
        if (RenameOver(staged, backup) is { } line) Log.Warning(line);
    }

    /// <summary>
    /// Renames <paramref name="source"/> over <paramref name="target"/> (a file or a link there is replaced, never
    /// followed); a folder in the way is moved aside first. Returns the warning line when that happened.
    /// </summary>
    internal static string? RenameOver(string source, string target)
    {
        try
        {
            File.Move(source, target, overwrite: true);
            return null;
        }
        catch (IOException) when (Posix.KindAt(target) == EntryKind.Folder)
        {
            var line = SetAside(target, EntryKind.Folder);
            File.Move(source, target, overwrite: true);
            return line;
        }
    }

    /// <summary>Removes whatever stands at <paramref name="path"/> (a folder is moved aside); the warning line when it was not a plain file.</summary>
    private static string? ClearTheWay(string path)
    {
        var kind = Posix.KindAt(path);
        switch (kind)
        {
            case EntryKind.None:
                return null;
            case EntryKind.Folder:
                var aside = MoveAside(path) ?? throw new IOException($"A folder stands at '{path}' and could not be moved aside");
                return $"A folder stood at '{path}', where the game writes a file of its own; moved it to '{aside}'";
            default:
                var what = Posix.Describe(kind, path);
                File.Delete(path);
                // A plain file there is what a killed write leaves: no news.
                return kind == EntryKind.Regular ? null : $"Removed {what} that stood at '{path}', where the game writes a file of its own; nothing was written through it";
        }
    }

    // The warning line, or null when the entry went (or became a plain file) before it could be moved: another
    // copy of the game starting on the same folder got there first.
    private static string? SetAside(string path, EntryKind kind)
    {
        var what = Posix.Describe(kind, path);
        if (MoveAside(path) is { } aside) return $"'{path}' was {what}, not a regular file; moved it to '{aside}' and made a new file in its place";
        if (Posix.KindAt(path) is EntryKind.None or EntryKind.Regular) return null;
        throw new IOException($"'{path}' is {what}, not a regular file, and could not be moved aside");
    }

    // The exception .NET itself raises for the error number: no permission is UnauthorizedAccessException, the rest
    // IOException carrying the number, as SaveStatus reads it.
    private static Exception ErrorOf(int errno, string path, string what)
    {
        var message = $"'{path}' {what}: {Posix.Message(errno)}";
        return errno switch
        {
            1 or 13 => new UnauthorizedAccessException(message),
            Posix.NoSuchEntry or Posix.NotADirectory => new DirectoryNotFoundException(message),
            _ => new IOException(message, errno),
        };
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next write truncates it.
        }
    }
}
