using System.Globalization;

namespace Scrapline.Engine.Storage;

/// <summary>
/// Crash-safe whole-file writes for the files the player must never lose (the save file, the preference file).
/// </summary>
/// <remarks>
/// A write goes to "<c>name.tmp</c>" in the same folder, is flushed to the disk, and only then renamed over the
/// target; the folder is synced afterwards where the platform allows. Just before that rename the current file
/// becomes "<c>name.bak</c>", itself swapped in by a rename. A crash or kill at any moment therefore leaves the
/// target (and the backup) holding either the old or the new content, never a truncated or zero-filled one, and a
/// failed write (full disk, read-only folder) leaves the old file untouched and raises the error to the caller.
/// Every write reports to <see cref="SaveStatus"/>, which logs a failure once and tells the player.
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
    /// old content as the backup. Returns once the new content is on disk.
    /// </summary>
    /// <exception cref="IOException">The write failed; the old file and its backup are as they were.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written; nothing changed.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            // A folder that could not be made at start (or was removed since) is tried again at every save.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            // No buffering of our own: one write call, then the flush to the device.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(path);

            if (File.Exists(path)) KeepAsBackup(path);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(temporary);
            if (e is IOException or UnauthorizedAccessException) SaveStatus.ReportFailed(path, e);
            throw;
        }

        DirectorySync.Sync(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)));
        SaveStatus.ReportWritten(path);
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
    /// are not available the file is copied to a staging name first.
    /// </summary>
    private static void KeepAsBackup(string path)
    {
        var backup = BackupPathOf(path);
        var staged = backup + TemporarySuffix;
        TryDelete(staged);
        if (!FileLink.TryCreateHardLink(path, staged)) File.Copy(path, staged, overwrite: true);
        File.Move(staged, backup, overwrite: true);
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
