using Scrapline.Engine.Storage;

namespace Scrapline.Engine.Logging;

/// <summary>
/// The game's log. Process-wide, like the event hub: every line goes to standard output and,
/// once <see cref="OpenFile"/> has been called, to "log.txt" in the persistent data folder.
/// Tests read lines back in order through <see cref="Capture"/>.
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

    /// <summary>Writes an error line.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Starts writing to "log.txt" in the data folder (replacing the last run's file).</summary>
    public static void OpenFile(string fileName = "log.txt")
    {
        lock (Gate)
        {
            _file?.Dispose();
            try
            {
                var stream = new FileStream(Path.Combine(DataFolder.Path, fileName), FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[error] Log file could not be opened: {e.Message}");
            }
        }
    }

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
        lock (Gate)
        {
            _capture?.Add(new LogEntry(level, text));
            if (WriteToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text);
                else Console.Out.WriteLine(text);
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(level == LogLevel.Error ? "[error] " + text : text);
                }
                catch (IOException)
                {
                    _file = null;
                }
            }
        }
    }
}
