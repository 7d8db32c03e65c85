namespace Scrapline.TestSupport;

/// <summary>
/// Temporary folders made for one test (a data folder of its own, a game's save files). Each is removed by the
/// test that made it or, at the latest, by <see cref="ProcessState.Reset"/>, so a fixture with no end of its own
/// (a board built in one line) leaves nothing behind in the temp folder.
/// </summary>
public static class ScratchFolder
{
    private static readonly List<string> Made = new();

    /// <summary>Makes a new empty folder under the temp folder whose name starts with <paramref name="prefix"/>.</summary>
    public static string Create(string prefix)
    {
        var path = Directory.CreateTempSubdirectory(prefix).FullName;
        lock (Made) Made.Add(path);
        return path;
    }

    /// <summary>Removes <paramref name="path"/> and everything in it; a folder still held open elsewhere is left.</summary>
    public static void Delete(string path)
    {
        lock (Made) Made.Remove(path);
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Removes every folder made since the last call.</summary>
    public static void DeleteAll()
    {
        string[] made;
        lock (Made) made = Made.ToArray();
        foreach (var path in made) Delete(path);
    }
}
