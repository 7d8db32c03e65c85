using System.Buffers;
using System.Text.Json;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// An analytics client that appends every event to <see cref="FileName"/> in a folder (the data folder), one JSON
/// object a line, and hands it on to an <see cref="EventUploader"/> when there is one. The file is only ever appended
/// to, until it reaches <see cref="RotateBytes"/>: then it becomes "analytics.1.jsonl" (the one before that
/// "analytics.2.jsonl", and so on up to <see cref="KeptFiles"/>) and a new one is begun. Each launch's events carry a
/// new session id.
/// </summary>
/// <remarks>
/// <para>Each event is one write of one line, on the caller's thread: a few microseconds, and a crash loses nothing
/// already logged. The line is built in a buffer kept for the client's life. A write that stops part-way (a full
/// disk) is taken back at once where it can be, and opening the log takes off a tail cut short by a crash, so every
/// line in the file is whole and the next one never glues onto a broken one.</para>
/// <para>Opening never waits: only a regular file is appended to (a link, a pipe or a folder in its place is put
/// aside with one warning line), and it reads no more than the file's last few KiB.</para>
/// <para>Without a folder, or when the file can't be opened or written (one warning line says so), events are kept in
/// memory instead, up to <see cref="MemoryLimit"/>. The start-up check answers available either way: the client can
/// always take events, so an unavailable answer would mean a fault of the client itself.</para>
/// <para><see cref="LogEvent"/> never throws.</para>
/// </remarks>
public sealed class EventLogAnalyticsClient : IAnalyticsClient, IDisposable
{
    /// <summary>The event log's name in the folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>How many events a client without a file keeps; older ones go first.</summary>
    public const int MemoryLimit = 10_000;

    /// <summary>The size at which the log is set aside as "analytics.1.jsonl" and a new one begun.</summary>
    public const long RotateBytes = 1 << 20;

    /// <summary>How many earlier logs are kept beside the current one.</summary>
    public const int KeptFiles = 3;

    /// <summary>
    /// Lets tests fill the disk part-way through a line: asked with the log's path and the line's length before each
    /// write, it answers how many of those bytes reach the file before the write fails for want of space (null: all).
    /// </summary>
    internal static Func<string, int, int?>? WriteLimit;

    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly EventUploader? _uploader;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _writer;
    private readonly Queue<AnalyticsEvent> _kept = new();
    private readonly string? _path;
    private FileStream? _file;
    private long _sequence;
    private bool _disposed;
    private bool _rotationFailed;

    /// <param name="folder">Where the log goes; null keeps the events in memory.</param>
    /// <param name="time">The wall clock events are stamped with (the system's when not given).</param>
    /// <param name="session">This launch's id; a new random one when not given.</param>
    /// <param name="uploader">Where events go after the log, if anywhere; the client disposes it with itself.</param>
    public EventLogAnalyticsClient(string? folder, TimeProvider? time = null, string? session = null, EventUploader? uploader = null)
    {
        _time = time ?? TimeProvider.System;
        Session = session ?? Guid.NewGuid().ToString("N");
        _uploader = uploader;
        _writer = new Utf8JsonWriter(_line);
        if (folder == null) return;
        _path = Path.Combine(folder, FileName);
        Open();
    }

    /// <summary>The name the <paramref name="n"/>th earlier log is kept under ("analytics.1.jsonl" is the latest).</summary>
    public static string KeptFileName(int n) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"analytics.{n}.jsonl");

    private void Open()
    {
        try
        {
            _file = AnalyticsFiles.OpenAppend(_path!, read: true, out var notice);
            if (notice != null) Log.Warning(notice);
            if (EventLines.MendTail(_file).Mended is { } mended) Log.Warning($"The analytics log '{_path}': {mended}");
            LogPath = _path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _file?.Dispose();
            _file = null;
            Log.Warning($"The analytics log '{_path}' can't be opened ({e.Message}); this run keeps its events in memory");
        }
    }

    /// <summary>This launch's session id, on every event it logs.</summary>
    public string Session { get; }

    /// <summary>The file events are appended to; null while they are kept in memory.</summary>
    public string? LogPath { get; private set; }

    /// <summary>The events kept in memory (none while the file takes them), oldest first.</summary>
    public AnalyticsEvent[] KeptEvents()
    {
        lock (_gate) return _kept.ToArray();
    }

    public Task<string> CheckDependenciesAsync() => Task.FromResult(AnalyticsStatus.Available);

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        AnalyticsEvent recorded;
        lock (_gate)
        {
            recorded = new AnalyticsEvent(_time.GetUtcNow().UtcDateTime, Session, ++_sequence, name);
            if (_file == null || _disposed || !TryAppend(recorded)) Keep(recorded);
        }
        _uploader?.Enqueue(recorded);
    }

    private bool TryAppend(in AnalyticsEvent recorded)
    {
        long before = -1;
        try
        {
            _line.ResetWrittenCount();
            recorded.WriteLine(_line, _writer);
            before = _file!.Length;
            if (!_rotationFailed && before > 0 && before + _line.WrittenCount > RotateBytes)
            {
                Rotate();
                if (_file == null) return false;
                before = _file.Length;
            }
            if (WriteLimit?.Invoke(_path!, _line.WrittenCount) is { } room && room < _line.WrittenCount)
            {
                _file.Write(_line.WrittenSpan[..room]);
                throw new IOException("No space left on device", 28);
            }
            // One call for the whole line: the file never holds half of it unless the disk gave out part-way.
            _file.Write(_line.WrittenSpan);
            return true;
        }
        catch (Exception e)
        {
            // A full disk or a removed drive: the rest of the run keeps its events in memory rather than fail again
            // at every event. What reached the disk of the failed line is taken back.
            EventLines.TakeBack(_file, before);
            Log.Warning($"The analytics log '{LogPath}' can't be written ({e.Message}); this run keeps its events in memory from now on");
            CloseFile();
            return false;
        }
    }

    // Keeps the full log as analytics.1.jsonl (the earlier ones move up a number, the oldest goes) and begins a new
    // one. Renames only: a few microseconds, once a megabyte. A rename that fails leaves the log where it is, and it
    // goes on growing until a later launch manages it.
    private void Rotate()
    {
        var folder = Path.GetDirectoryName(_path)!;
        try
        {
            for (var n = KeptFiles - 1; n >= 1; n--)
            {
                var from = Path.Combine(folder, KeptFileName(n));
                if (StoredFileReader.IsPresent(from)) AnalyticsFiles.Rename(from, Path.Combine(folder, KeptFileName(n + 1)));
            }
            AnalyticsFiles.Rename(_path!, Path.Combine(folder, KeptFileName(1)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_rotationFailed) Log.Warning($"The analytics log '{_path}' can't be set aside as it grows ({e.Message}); it goes on in the same file");
            _rotationFailed = true;
            return;
        }
        CloseFile();
        Open();
    }

    private void Keep(in AnalyticsEvent recorded)
    {
        if (_kept.Count == MemoryLimit) _kept.Dequeue();
        _kept.Enqueue(recorded);
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed was already reported when its write failed.
        }
        _file = null;
        LogPath = null;
    }

    /// <summary>Closes the log and stops the uploader (its unsent events stay in its pending file).</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            CloseFile();
            _writer.Dispose();
        }
        _uploader?.Dispose();
    }
}
