using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// The file of events not sent yet (<see cref="EventUploader.PendingFileName"/>): each event is appended as it
/// happens, and the whole list is replaced, as one step, once the collector took some of it. The owner calls
/// everything but <see cref="Stage"/>, <see cref="ReadLeftovers"/> and <see cref="SyncFolder"/> under its own lock.
/// </summary>
/// <remarks>
/// Opening never waits on what it finds and reads at most the file's last few KiB (to mend a tail cut short); the
/// previous launches' events are read later, on the uploader's background task. A failure of the disk is one warning
/// line until a write works again; the events it could not take stay in the owner's memory.
/// </remarks>
internal sealed class PendingEventFile : IDisposable
{
    /// <summary>The most of the file that is read back at start: its newest events, more lines than the queue keeps.</summary>
    public const long MaxReadBytes = 8 << 20;

    /// <summary>Suffix of the file a replace is staged in.</summary>
    public const string StagingSuffix = ".tmp";

    /// <summary>Lets tests act between a replace's staging and its rename (the path of the pending file is given).</summary>
    internal static Action<string>? Staged;

    private readonly long _leftover;
    private FileStream? _file;
    private bool _failing;

    public PendingEventFile(string path)
    {
        FilePath = path;
        if (TryOpen()) _leftover = _file!.Length;
    }

    public string FilePath { get; }

    /// <summary>Whether events are being added to the file (false after a failure, until a replace works).</summary>
    public bool IsOpen => _file != null;

    /// <summary>Whether opening took off a line cut short at the file's end (a damaged line of an earlier launch).</summary>
    public bool CutLineTakenOff { get; private set; }

    /// <summary>The bytes the file held from earlier launches when it was opened.</summary>
    public long LeftoverBytes => _leftover;

    private bool TryOpen()
    {
        try
        {
            _file = AnalyticsFiles.OpenAppend(FilePath, read: true, out var notice);
            if (notice != null) Log.Warning(notice);
            // A cut line taken off is told of with the damaged lines the background task's read finds.
            CutLineTakenOff |= EventLines.MendTail(_file).CutLineTakenOff;
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _file?.Dispose();
            _file = null;
            Fail(e);
            return false;
        }
    }

    /// <summary>Adds whole lines to the file, in one write; after a removal the file is made anew.</summary>
    public void Append(ReadOnlySpan<byte> lines, bool reopen)
    {
        if (_file == null && !(reopen && TryOpen())) return;
        long before = -1;
        try
        {
            before = _file!.Length;
            _file.Write(lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            EventLines.TakeBack(_file, before);
            Close();
            Fail(e);
        }
    }

    /// <summary>
    /// Reads the events earlier launches left in the file, newest <paramref name="limit"/> kept, into
    /// <paramref name="events"/>. Any thread, while the owner appends.
    /// </summary>
    public EventLines.ReadOutcome ReadLeftovers(int limit, Queue<AnalyticsEvent> events, CancellationToken cancel)
    {
        var file = _file;
        if (file == null || _leftover == 0) return default;
        return EventLines.Read(file, _leftover, MaxReadBytes, limit, events, cancel);
    }

    /// <summary>
    /// Writes <paramref name="content"/> to a fresh staging file beside the pending file and flushes it to the disk;
    /// <see cref="Commit"/> then puts it in place. Any thread.
    /// </summary>
    /// <exception cref="IOException">The staging file could not be made or written; the pending file is as it was.</exception>
    public FileStream Stage(ReadOnlySpan<byte> content)
    {
        var staging = FilePath + StagingSuffix;
        var file = AnalyticsFiles.CreateNew(staging);
        try
        {
            file.Write(content);
            file.Flush(flushToDisk: true);
            Staged?.Invoke(FilePath);
            return file;
        }
        catch
        {
            file.Dispose();
            TryDelete(staging);
            throw;
        }
    }

    /// <summary>
    /// Adds <paramref name="late"/> (the lines appended since the content was staged) to the staged file and renames
    /// it over the pending file, which it replaces from now on, so no event appended meanwhile is lost.
    /// </summary>
    public void Commit(FileStream staged, ReadOnlySpan<byte> late)
    {
        try
        {
            staged.Write(late);
            AnalyticsFiles.Rename(FilePath + StagingSuffix, FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            staged.Dispose();
            TryDelete(FilePath + StagingSuffix);
            Fail(e);
            return;
        }
        _file?.Dispose();
        _file = staged;
        if (_failing) Log.Info($"The unsent analytics events are kept in '{FilePath}' again");
        _failing = false;
    }

    /// <summary>Flushes the folder's entries after a commit. Any thread.</summary>
    public void SyncFolder() => AnalyticsFiles.SyncFolderOf(FilePath);

    /// <summary>Removes the file: nothing is pending. The next append makes it anew.</summary>
    public void Delete()
    {
        Close();
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is, it is only sent again by the next launch: the collector can drop what it already has.
        }
    }

    /// <summary>Tells of a failure once, until the file works again.</summary>
    public void Fail(Exception e)
    {
        if (!_failing) Log.Warning($"The unsent analytics events can't be kept in '{FilePath}' ({e.Message}); they are kept in memory");
        _failing = true;
    }

    private void Close()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered: every write went straight to the file.
        }
        _file = null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A staging file left behind is removed by the next replace.
        }
    }

    public void Dispose() => Close();
}
