using System.Diagnostics;

namespace Scrapline.TestSupport;

/// <summary>
/// The built game running as a process of its own on a display, with its own data folder: its output is kept line by
/// line with the moment each came, a test or tool waits for a line, asks the game to quit as the system does (SIGTERM)
/// and reads how it ended.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private readonly List<(TimeSpan At, string Line)> _lines = new();
    private readonly List<string> _errors = new();
    private readonly Task _output;
    private readonly Task _error;

    private GameProcess(Process process)
    {
        _process = process;
        _output = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
                lock (_lines) _lines.Add((_since.Elapsed, line));
        });
        _error = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync() is { } line)
                lock (_lines)
                {
                    _lines.Add((_since.Elapsed, line));
                    _errors.Add(line);
                }
        });
    }

    /// <summary>
    /// Starts <paramref name="program"/> (the game's apphost, or its dll run by dotnet) on <paramref name="display"/>,
    /// with <paramref name="dataHome"/> as its XDG_DATA_HOME.
    /// </summary>
    public static GameProcess Start(string program, string dataHome, string display)
    {
        var isDll = program.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(isDll ? DotNet : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (isDll) start.ArgumentList.Add(program);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start"));
    }

    /// <summary>The process id.</summary>
    public int Id => _process.Id;

    /// <summary>Both output streams so far, in the order the lines came.</summary>
    public string[] Lines
    {
        get
        {
            lock (_lines) return _lines.Select(l => l.Line).ToArray();
        }
    }

    /// <summary>The lines of standard error so far.</summary>
    public string[] Errors
    {
        get
        {
            lock (_lines) return _errors.ToArray();
        }
    }

    /// <summary>Whether the process has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Waits until a line containing <paramref name="text"/> has come, and returns how long after the start it came;
    /// null when the process ended or <paramref name="timeout"/> passed first.
    /// </summary>
    public TimeSpan? WaitForLine(string text, TimeSpan timeout)
    {
        var until = Stopwatch.StartNew();
        while (true)
        {
            lock (_lines)
            {
                foreach (var (at, line) in _lines)
                    if (line.Contains(text, StringComparison.Ordinal)) return at;
            }
            if (_process.HasExited && _output.IsCompleted && _error.IsCompleted) return null;
            if (until.Elapsed > timeout) return null;
            Thread.Sleep(10);
        }
    }

    /// <summary>Asks the game to quit as the system does when it is closed: SIGTERM.</summary>
    public void Terminate()
    {
        if (!_process.HasExited) Terminate(Id);
    }

    /// <summary>Sends SIGTERM to the process <paramref name="pid"/>.</summary>
    public static void Terminate(int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false });
        kill?.WaitForExit();
    }

    /// <summary>
    /// Waits for the end and returns the exit code (128 + the signal for a process a signal ended, as a shell shows it),
    /// or null after <paramref name="timeout"/>, when the process is killed.
    /// </summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return null;
        }
        _process.WaitForExit();
        Task.WaitAll(new[] { _output, _error }, TimeSpan.FromSeconds(10));
        return _process.ExitCode;
    }

    private static string DotNet => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
