namespace Core.Storage;

/// <summary>
/// The top-level entries read from a save file, together with what the modules could not read in them. The
/// player hands this to every module's <c>Load</c> and writes the problems, if any, in one log line naming the file.
/// </summary>
public sealed class SaveFileData : Dictionary<string, object>
{
    public SaveFileData()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>What could not be read, one short phrase each, in the order met.</summary>
    public List<string> Problems { get; } = new();
}
