using System.Diagnostics;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>Runs the built game and the lock holder as real processes, with their own environment.</summary>
internal static class ChildProcess
{
    /// <summary>What a finished process left: its exit code and both output streams.</summary>
    public sealed record Result(int ExitCode, string Output, string Error);

    private static string DotNet => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    /// <summary>The folder the real executable was built to, beside these tests in the same configuration.</summary>
    public static string GameOutputFolder
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
            var framework = here.Name;
            var configuration = here.Parent!.Name;
            var root = here;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Scrapline.sln"))) root = root.Parent;
            Assert.True(root != null, "the repository root was not found above " + here.FullName);
            var folder = Path.Combine(root!.FullName, "src", "Scrapline", "bin", configuration, framework);
            Assert.True(File.Exists(Path.Combine(folder, "Scrapline.dll")), "the game is not built at " + folder);
            return folder;
        }
    }

    /// <summary>A copy of the built game in <paramref name="target"/>, whose content files a test may change.</summary>
    public static string CopyGameTo(string target)
    {
        var source = GameOutputFolder;
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, dir)));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)));
        return target;
    }

    /// <summary>
    /// Runs the game in <paramref name="gameFolder"/> with <paramref name="dataHome"/> as its XDG_DATA_HOME and no
    /// display (or <paramref name="display"/>, one that gives it no window), and waits for it to end (without a window
    /// it ends).
    /// </summary>
    public static Result RunGame(string gameFolder, string dataHome, string? display = null)
    {
        var start = Start(Path.Combine(gameFolder, "Scrapline.dll"), redirectInput: false);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        if (display != null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end by itself within 60 s");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Starts the lock holder on <paramref name="folder"/> and returns it with its first line ("locked", "busy", …).
    /// <paramref name="withoutRuntimeSharing"/> switches off the runtime's own emulation of file sharing in it, so only
    /// the lock the engine takes itself is left.
    /// </summary>
    public static (Process Holder, string FirstLine) StartLockHolder(string folder, bool withoutRuntimeSharing = false)
    {
        var start = Start(Path.Combine(AppContext.BaseDirectory, "LockHolder.dll"), redirectInput: true);
        start.ArgumentList.Add(folder);
        if (withoutRuntimeSharing) start.Environment["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1";
        var holder = Process.Start(start) ?? throw new InvalidOperationException("the lock holder did not start");
        var line = holder.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)))
        {
            holder.Kill(entireProcessTree: true);
            Assert.Fail("the lock holder never reported");
        }
        return (holder, line.Result ?? "");
    }

    /// <summary>Kills <paramref name="process"/> with SIGKILL, as <c>kill -9</c> does, and waits for it to be gone.</summary>
    public static void KillHard(Process process)
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    private static ProcessStartInfo Start(string dll, bool redirectInput)
    {
        var start = new ProcessStartInfo(DotNet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        return start;
    }
}
