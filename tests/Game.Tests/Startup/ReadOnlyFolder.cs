using System.Diagnostics;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// A folder nothing can be written in, even by root: a read-only bind mount of a fresh folder when the tests run as
/// root (where file modes stop nothing), or a folder without write permission otherwise. <see cref="MakeWritable"/>
/// lifts it, as a player freeing the disk would.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _source;
    private readonly bool _mounted;

    /// <summary>Whether it is a read-only mount (rather than a folder without write permission).</summary>
    public bool IsMount => _mounted;

    private ReadOnlyFolder(string source, string path, bool mounted)
    {
        _source = source;
        Path = path;
        _mounted = mounted;
    }

    /// <summary>The read-only folder.</summary>
    public string Path { get; }

    /// <summary>
    /// Makes one, with <paramref name="withSubfolder"/> already in it when given; null (with the reason) when this
    /// machine allows neither way.
    /// </summary>
    public static ReadOnlyFolder? TryCreate(string? withSubfolder, out string whyNot)
    {
        var source = Directory.CreateTempSubdirectory("scrapline-ro-src-").FullName;
        if (withSubfolder != null) Directory.CreateDirectory(System.IO.Path.Combine(source, withSubfolder));
        whyNot = "";
        if (Environment.UserName != "root")
        {
            SetMode(source, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (withSubfolder != null)
                SetMode(System.IO.Path.Combine(source, withSubfolder), UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyFolder(source, source, mounted: false);
        }

        var mountPoint = Directory.CreateTempSubdirectory("scrapline-ro-").FullName;
        if (Run("mount", "--bind", source, mountPoint, out whyNot) && Run("mount", "-o", "remount,ro,bind", mountPoint, out whyNot))
            return new ReadOnlyFolder(source, mountPoint, mounted: true);
        Run("umount", mountPoint, out _);
        Directory.Delete(mountPoint);
        Directory.Delete(source, recursive: true);
        whyNot = "running as root, and a read-only bind mount is not allowed here: " + whyNot;
        return null;
    }

    /// <summary>Lets writes in again, at the same path.</summary>
    public void MakeWritable()
    {
        if (_mounted)
        {
            Run("mount", "-o", "remount,rw,bind", Path, out _);
            return;
        }
        foreach (var dir in Directory.GetDirectories(_source, "*", SearchOption.AllDirectories).Prepend(_source))
            SetMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    public void Dispose()
    {
        if (_mounted)
        {
            Run("umount", Path, out _);
            Directory.Delete(Path);
        }
        else MakeWritable();
        Directory.Delete(_source, recursive: true);
    }

    private static bool Run(string command, string a, string b, string c, out string error) => Run(command, new[] { a, b, c }, out error);

    private static bool Run(string command, string a, out string error) => Run(command, new[] { a }, out error);

    private static bool Run(string command, string[] args, out string error)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = e.Message;
            return false;
        }
    }
}
