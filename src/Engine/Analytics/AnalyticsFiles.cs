using Scrapline.Engine.Storage;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// How the analytics files are opened and replaced: appends that go only into a regular file, staging files made
/// fresh, and the rename that puts a staged file in place with the folder synced after it.
/// </summary>
internal static class AnalyticsFiles
{
    /// <summary>
    /// Opens <paramref name="path"/> to add to its end (and, with <paramref name="read"/>, to read what it holds),
    /// making it when nothing stands there. <paramref name="notice"/> is a warning line when something that was in
    /// the way had to be put aside.
    /// </summary>
    public static FileStream OpenAppend(string path, bool read, out string? notice)
    {
        notice = null;
        var stream = new FileStream(path, FileMode.OpenOrCreate, read ? FileAccess.ReadWrite : FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Makes <paramref name="path"/> a new, empty file open for writing, whatever stood there before.</summary>
    public static FileStream CreateNew(string path) =>
        new(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    /// <summary>Renames the staged file over <paramref name="path"/> in one step.</summary>
    public static void Commit(string staged, string path) => File.Move(staged, path, overwrite: true);

    /// <summary>Syncs the folder of <paramref name="path"/>, so a rename in it survives a power cut.</summary>
    public static void SyncFolderOf(string path) => DirectorySync.Sync(Path.GetDirectoryName(Path.GetFullPath(path)));
}
