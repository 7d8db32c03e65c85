namespace Scrapline.Engine.Storage;

/// <summary>
/// The persistent data folder: the local application-data folder + "/" + <see cref="Name"/>
/// (so <c>$XDG_DATA_HOME/&lt;name&gt;</c> on Linux). The program names it at start; tests and tools may point it
/// elsewhere with <see cref="Override"/>.
/// </summary>
/// <remarks>
/// Reading <see cref="Path"/> never touches the disk: a folder that can't be made (a file in its place, a read-only
/// disk) must not stop the game from starting. <see cref="TryCreate"/> makes it at start and says why it can't,
/// and every save makes it again when it is missing (<see cref="SafeFile.Write"/>).
/// </remarks>
public static class DataFolder
{
    private static string? _name;
    private static string? _override;
    private static string? _resolved;

    /// <summary>
    /// The folder's name under the platform's application-data folder, set by the program before anything is
    /// saved or loaded.
    /// </summary>
    public static string Name
    {
        get => _name ?? throw new InvalidOperationException(
            "The data folder has no name yet: the program sets DataFolder.Name at start (tests point it elsewhere with DataFolder.Override).");
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            if (value.IndexOfAny(['/', '\\']) >= 0 || value is "." or "..")
                throw new ArgumentException($"'{value}' is not a folder name: it must be one name, without separators.", nameof(value));
            _name = value;
            _resolved = null;
        }
    }

    /// <summary>Full path of the folder, without a trailing separator. The folder may not exist yet.</summary>
    public static string Path => _override ?? (_resolved ??= Resolve(Name));

    /// <summary>Points the data folder at <paramref name="path"/>; null restores the default.</summary>
    public static void Override(string? path) => _override = path;

    /// <summary>
    /// Makes the folder when it is missing. False, with the reason, when it can't be made or is not a folder;
    /// nothing is thrown.
    /// </summary>
    public static bool TryCreate(out Exception? failure)
    {
        try
        {
            Directory.CreateDirectory(Path);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failure = e;
            return false;
        }
    }

    /// <summary>Forgets the name, the override and the resolved folder, as at the start of a process.</summary>
    public static void Reset()
    {
        _name = null;
        _override = null;
        _resolved = null;
    }

    private static string Resolve(string name)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return root.TrimEnd('/', '\\') + "/" + name;
    }
}
