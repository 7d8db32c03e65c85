using System.Diagnostics;
using System.Text;

namespace Scrapline.TestSupport;

/// <summary>
/// Things that can stand, for real, where the game expects one of its files: made on the disk with the same tools
/// a player or a broken sync tool would use, and told apart afterwards by <c>stat</c>, not by the game's own code.
/// </summary>
public static class DamagedEntries
{
    public const string Pipe = "a pipe";
    public const string LinkToDevZero = "a link to /dev/zero";
    public const string Folder = "a folder";
    public const string Oversized = "a 50 MB file";
    public const string LoneSurrogate = "a lone surrogate escape";
    public const string Unreadable = "a file nobody may read";

    /// <summary>Size of the oversized file: far above the 1 MiB a stored file may hold.</summary>
    public const long OversizedLength = 50L * 1024 * 1024;

    /// <summary>Every kind but <see cref="Unreadable"/>, which only a test not run as root can make.</summary>
    public static readonly string[] Kinds = [Pipe, LinkToDevZero, Folder, Oversized, LoneSurrogate];

    /// <summary>Each kind of <paramref name="kinds"/> twice: without a backup and with a good one beside it.</summary>
    public static Xunit.TheoryData<string, bool> WithAndWithoutBackup(params string[] kinds)
    {
        var data = new Xunit.TheoryData<string, bool>();
        foreach (var kind in kinds)
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }
        return data;
    }

    /// <summary>Whether this process runs as root, for whom no file is unreadable.</summary>
    public static bool RunningAsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>
    /// Makes <paramref name="kind"/> at <paramref name="path"/>; <paramref name="loneSurrogateText"/> is the file's
    /// text for <see cref="LoneSurrogate"/> (and for <see cref="Unreadable"/>, whose content is never seen).
    /// </summary>
    public static void Make(string kind, string path, string loneSurrogateText)
    {
        switch (kind)
        {
            case Pipe:
                Run("mkfifo", path);
                break;
            case LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "a file inside the folder");
                break;
            case Oversized:
                using (var stream = new FileStream(path, FileMode.CreateNew))
                {
                    stream.Write("{\"Items\":\""u8);
                    stream.SetLength(OversizedLength);
                }
                break;
            case LoneSurrogate:
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes(loneSurrogateText));
                break;
            case Unreadable:
                File.WriteAllText(path, loneSurrogateText);
                if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("read permissions are Unix file modes here");
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind of damaged entry");
        }
    }

    /// <summary>Whether the entry at <paramref name="path"/> is still the <paramref name="kind"/> that was made.</summary>
    public static bool IsStill(string kind, string path, string loneSurrogateText) => kind switch
    {
        Pipe => Stat("%F", path) == "fifo",
        LinkToDevZero => Stat("%F", path) == "symbolic link" && new FileInfo(path).LinkTarget == "/dev/zero",
        Folder => Stat("%F", path) == "directory" && File.Exists(Path.Combine(path, "inside.txt")),
        Oversized => Stat("%F %s", path) == "regular file " + OversizedLength,
        LoneSurrogate or Unreadable => Stat("%F %s", path) == "regular file " + Encoding.UTF8.GetByteCount(loneSurrogateText),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind of damaged entry"),
    };

    /// <summary>A word the error line must use to say what is wrong with <paramref name="kind"/>.</summary>
    public static string Reason(string kind) => kind switch
    {
        Pipe => "a pipe",
        LinkToDevZero => "'/dev/zero', which is a device",
        Folder => "a folder",
        Oversized => OversizedLength + " bytes, more than the 1 MiB",
        LoneSurrogate => "surrogate",
        Unreadable => "ermission denied",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind of damaged entry"),
    };

    private static string Stat(string format, string path) => Run("stat", "--format=" + format, path).Trim();

    private static string Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} failed: {error}");
        return output;
    }
}
