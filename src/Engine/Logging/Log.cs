using Scrapline.Engine.Storage;

namespace Scrapline.Engine.Logging;

/// <summary>
/// The game's log. Process-wide, like the event hub: information lines go to standard output, warnings and errors
/// to standard error, and once <see cref="OpenFile"/> has been called every line also goes to "log.txt" in the
/// persistent data folder. Warnings and errors carry a "[warning] " or "[error] " prefix on the console and in the
/// file, so a check that looks for errors does not count warnings. Tests read lines back in order through
/// <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static List<LogEntry>? _capture;

    /// <summary>Whether lines are echoed to standard output (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Writes an information line.</summary>
    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes a warning line: the game goes on, but the player should know (and is told on screen).</summary>
    public static void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Writes an error line.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Suffix given to the last run's log, before its extension: "log.txt" becomes "log.prev.txt".</summary>
    public const string PreviousSuffix = ".prev";

    /// <summary>
    /// Starts writing to <paramref name="fileName"/> in the data folder. The last run's file is kept as
    /// "log.prev.txt" (replacing the one before it), so a crash can still be read after the next launch. When the
    /// file can't be opened, one warning line says so and the log goes to the console only.
    /// </summary>
    /// <remarks>
    /// Both names are written as every file of the game is (<see cref="SafeFile"/>): only a regular file becomes the
    /// previous log, the new file is made by an exclusive create that follows no link, and anything else found at
    /// either name (a link, a pipe, a folder) is removed or moved aside with one warning line, written to the new file.
    /// </remarks>
    public static void OpenFile(string fileName = "log.txt")
    {
        var path = Path.Combine(DataFolder.Path, fileName);
        string? problem = null;
        string? keptAside = null;
        string? cleared = null;
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            try
            {
                if (Posix.KindAt(path) == EntryKind.Regular) keptAside = SafeFile.RenameOver(path, PreviousPathOf(path));
                _file = new StreamWriter(SafeFile.CreateNew(path, out cleared)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }
        if (keptAside != null) Warning(keptAside);
        if (cleared != null) Warning(cleared);
        if (problem != null) Warning($"Log file '{path}' could not be opened ({problem}); this run logs to the console only");
    }

    /// <summary>Where the log file <paramref name="path"/> of the last run is kept.</summary>
    public static string PreviousPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + PreviousSuffix + Path.GetExtension(path));

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Starts recording lines in memory; returns the list they are appended to.</summary>
    public static List<LogEntry> Capture()
    {
        lock (Gate)
        {
            _capture = new List<LogEntry>();
            return _capture;
        }
    }

    /// <summary>Stops recording lines in memory.</summary>
    public static void StopCapture()
    {
        lock (Gate) _capture = null;
    }

    private static void Write(LogLevel level, string text)
    {
        var prefix = level switch
        {
            LogLevel.Error => "[error] ",
            LogLevel.Warning => "[warning] ",
            _ => "",
        };
        lock (Gate)
        {
            _capture?.Add(new LogEntry(level, text));
            if (WriteToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(text);
                else Console.Error.WriteLine(prefix + text);
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(prefix.Length == 0 ? text : prefix + text);
                }
                catch (IOException)
                {
                    _file = null;
                }
            }
        }
    }
}
