using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// How the analytics files are opened and replaced, by the storage's one rule for every file the game writes: an
/// append goes only into a regular file, opened without following a link or waiting on a pipe (anything else in its
/// place is moved aside with one warning line); a staging file is made fresh by an exclusive create that follows no
/// link; a staged file is renamed over its target (a link there is replaced, never followed) and the folder synced.
/// </summary>
internal static class AnalyticsFiles
{
    /// <summary>
    /// Opens <paramref name="path"/> to add to its end (and, with <paramref name="read"/>, to read what it holds),
    /// making it when nothing stands there. <paramref name="notice"/> is the warning line when something that was in
    /// the way was moved aside.
    /// </summary>
    public static FileStream OpenAppend(string path, bool read, out string? notice) =>
        SafeFile.OpenRegular(path, read ? FileAccess.ReadWrite : FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, append: true, out notice);

    /// <summary>Makes <paramref name="path"/> a new, empty file open for writing, whatever stood there before.</summary>
    public static FileStream CreateNew(string path) => SafeFile.CreateNew(path);

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/> in one step.</summary>
    public static void Rename(string source, string target)
    {
        if (SafeFile.RenameOver(source, target) is { } line) Log.Warning(line);
    }

    /// <summary>Syncs the folder of <paramref name="path"/>, so a rename in it survives a power cut.</summary>
    public static void SyncFolderOf(string path) => DirectorySync.Sync(Path.GetDirectoryName(Path.GetFullPath(path)));
}
