using System.Diagnostics;

namespace Scrapline.TestSupport;

/// <summary>
/// Things a hostile or careless hand can put where the game writes one of its own files (a staging file, a log, a
/// lock): links that lead out of the data folder, a pipe nobody reads, a folder. Each is made for real, beside an
/// "outside" folder standing for the rest of the disk, and <see cref="OutsideIsUntouched"/> tells afterwards whether
/// anything was written or made there.
/// </summary>
public sealed class EntriesInTheWay : IDisposable
{
    public const string LinkToOutsideFile = "a link to a file outside the folder";
    public const string LinkToNowhereOutside = "a link to a missing file outside the folder";
    public const string LinkToDevFull = "a link to /dev/full";
    public const string Pipe = "a pipe";
    public const string Folder = "a folder";

    /// <summary>What the outside file holds before and, unless something wrote through a link, after.</summary>
    public const string OutsideText = "a file of the player's, outside the game's folder";

    public static readonly string[] Kinds = [LinkToOutsideFile, LinkToNowhereOutside, LinkToDevFull, Pipe, Folder];

    public EntriesInTheWay()
    {
        Outside = ScratchFolder.Create("scrapline-outside-");
        OutsideFile = Path.Combine(Outside, "notes.txt");
        File.WriteAllText(OutsideFile, OutsideText);
    }

    /// <summary>The folder that stands for everything outside the game's folder.</summary>
    public string Outside { get; }

    /// <summary>The outside file the first kind of link leads to.</summary>
    public string OutsideFile { get; }

    /// <summary>Where the link to nowhere leads; nothing may ever be made there.</summary>
    public string NowhereOutside => Path.Combine(Outside, "never-made.txt");

    public static Xunit.TheoryData<string> All()
    {
        var data = new Xunit.TheoryData<string>();
        foreach (var kind in Kinds) data.Add(kind);
        return data;
    }

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>.</summary>
    public void Make(string kind, string path)
    {
        switch (kind)
        {
            case LinkToOutsideFile:
                File.CreateSymbolicLink(path, OutsideFile);
                break;
            case LinkToNowhereOutside:
                File.CreateSymbolicLink(path, NowhereOutside);
                break;
            case LinkToDevFull:
                File.CreateSymbolicLink(path, "/dev/full");
                break;
            case Pipe:
                var mkfifo = Process.Start("mkfifo", path) ?? throw new InvalidOperationException("mkfifo did not start");
                mkfifo.WaitForExit();
                if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
                break;
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "a file inside the folder");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind of entry");
        }
    }

    /// <summary>Whether the outside file still holds its text and nothing else was made outside.</summary>
    public bool OutsideIsUntouched() =>
        File.ReadAllText(OutsideFile) == OutsideText && Directory.GetFileSystemEntries(Outside).Length == 1;

    /// <summary>Whether a folder made by <see cref="Make"/> was kept, with its file, under a name starting with <paramref name="prefix"/>.</summary>
    public static bool FolderKeptAside(string prefix) =>
        Directory.GetDirectories(Path.GetDirectoryName(prefix)!, Path.GetFileName(prefix) + "*")
            .Any(d => File.Exists(Path.Combine(d, "inside.txt")));

    public void Dispose() => ScratchFolder.Delete(Outside);
}
