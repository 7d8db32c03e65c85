namespace Scrapline.Engine.Storage;

/// <summary>
/// The persistent data folder: the local application-data folder + "/Scrapline"
/// (so <c>$XDG_DATA_HOME/Scrapline</c> on Linux). Created on first use.
/// Tests and tools may point it elsewhere with <see cref="Override"/>.
/// </summary>
public static class DataFolder
{
    private static string? _override;
    private static string? _resolved;

    /// <summary>Full path of the folder, without a trailing separator. Created when missing.</summary>
    public static string Path
    {
        get
        {
            var path = _override ?? (_resolved ??= Resolve());
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Points the data folder at <paramref name="path"/>; null restores the default.</summary>
    public static void Override(string? path) => _override = path;

    private static string Resolve()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return root.TrimEnd('/', '\\') + "/Scrapline";
    }
}
