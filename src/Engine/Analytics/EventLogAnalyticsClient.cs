using System.Buffers;
using System.Text.Json;
using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// An analytics client that appends every event to <see cref="FileName"/> in a folder (the data folder), one JSON
/// object a line, and hands it on to an <see cref="EventUploader"/> when there is one. The file is only ever appended
/// to; each launch's events carry a new session id.
/// </summary>
/// <remarks>
/// <para>Each event is one write of one line, flushed at once, on the caller's thread: a few microseconds, and a
/// crash loses nothing already logged. The line is built in a buffer kept for the client's life.</para>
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

    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly EventUploader? _uploader;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _writer;
    private readonly Queue<AnalyticsEvent> _kept = new();
    private FileStream? _file;
    private long _sequence;
    private bool _disposed;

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
        var path = Path.Combine(folder, FileName);
        try
        {
            _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 4096);
            LogPath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The analytics log '{path}' can't be opened ({e.Message}); this run keeps its events in memory");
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
        try
        {
            _line.ResetWrittenCount();
            _writer.Reset(_line);
            recorded.WriteTo(_writer);
            _writer.Flush();
            _line.GetSpan(1)[0] = (byte)'\n';
            _line.Advance(1);
            _file!.Write(_line.WrittenSpan);
            _file.Flush();
            return true;
        }
        catch (Exception e)
        {
            // A full disk or a removed drive: the rest of the run keeps its events in memory rather than fail again
            // at every event.
            Log.Warning($"The analytics log '{LogPath}' can't be written ({e.Message}); this run keeps its events in memory from now on");
            CloseFile();
            return false;
        }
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
