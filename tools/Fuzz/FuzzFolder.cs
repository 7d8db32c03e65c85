namespace Scrapline.Fuzz;

/// <summary>
/// The scratch data folder a target writes each input into, emptied before every input. It is not one of the tests'
/// scratch folders on purpose: the reset of the process state between inputs would remove it.
/// </summary>
public sealed class FuzzFolder : IDisposable
{
    public FuzzFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Empties the folder.</summary>
    public void Clear()
    {
        Directory.CreateDirectory(Path);
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path))
        {
            if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
            else System.IO.File.Delete(entry);
        }
    }

    /// <summary>
    /// What stands beside a stored file for <paramref name="bytes"/>, picked by their length so a kept input replays
    /// the same: no backup, <paramref name="goodBackup"/>, or the same damaged bytes.
    /// </summary>
    public static byte[]? BackupFor(byte[] bytes, byte[] goodBackup) => (bytes.Length % 3) switch
    {
        0 => null,
        1 => goodBackup,
        _ => bytes,
    };

    /// <summary>Empties the folder and writes <paramref name="bytes"/> as <paramref name="name"/>, with its ".bak" when given.</summary>
    public void WriteAlone(string name, byte[] bytes, byte[]? backup)
    {
        Clear();
        System.IO.File.WriteAllBytes(File(name), bytes);
        if (backup != null) System.IO.File.WriteAllBytes(Engine.Storage.SafeFile.BackupPathOf(File(name)), backup);
    }

    /// <summary>The entries that the reader moved aside for <paramref name="name"/>.</summary>
    public string[] Aside(string name) => Directory.GetFileSystemEntries(Path, name + Engine.Storage.SafeFile.CorruptSuffix + "*");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
