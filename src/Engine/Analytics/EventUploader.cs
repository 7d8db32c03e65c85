using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// Sends recorded events to a collector as OpenTelemetry logs over HTTP (OTLP/HTTP with the JSON encoding, see
/// <see cref="OtlpLogs"/>), in batches posted from a background task: nothing here ever waits on the caller's thread,
/// on the network or on the disk. What could not be sent yet is
/// kept in <see cref="PendingFileName"/> in the data folder and sent by this launch's next try or by the next launch.
/// </summary>
/// <remarks>
/// <para>An event is appended to the pending file the moment it is queued (one write of one line, as the event log
/// does), and leaves it only after the collector took the batch it was in (a 2xx status, whatever follows it), so a
/// collector that is down or a kill loses nothing, and a batch it took is never sent again by this game. Each event
/// carries its session and sequence, so a collector can also drop the rare batch that arrives twice (taken, then
/// the game stopped before it could note that).</para>
/// <para>The events earlier launches left are read on the background task, never at start, and sent as soon as
/// they are read; at most the newest <see cref="UploadOptions.PendingLimit"/> are kept (the number dropped is one
/// warning line). Once the collector
/// took some, the pending file is replaced as one step: a staging file, flushed to the disk, renamed over it, the
/// folder synced. Events queued meanwhile are added to the staged file just before the rename.</para>
/// <para>A failed try waits <see cref="UploadOptions.RetryDelay"/>, doubling up to
/// <see cref="UploadOptions.MaxRetryDelay"/>, before the next. One warning line tells when sending stops working and
/// one information line when it works again; the log is not filled with a line per try.</para>
/// <para>The answer is read only as far as its status and the first <see cref="MaxAnswerBytes"/> of its body, and a
/// redirect is never followed. Log lines name the collector by scheme, host, port and path
/// (<see cref="CollectorAddress.Describe"/>).</para>
/// </remarks>
public sealed class EventUploader : IDisposable
{
    /// <summary>The name of the file of events not sent yet, in the data folder.</summary>
    public const string PendingFileName = "analytics.pending.jsonl";

    /// <summary>The most of an answer's body that is read; the rest is never taken in.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>The most of an answer's headers that is read, in KiB (the HTTP client's unit).</summary>
    public const int MaxAnswerHeaderKiB = 16;

    // How many batches go out between two replaces of the pending file during one long try.
    private const int BatchesPerRewrite = 10;

    private readonly Uri _collector;
    private readonly string _described;
    private readonly UploadOptions _options;
    private readonly TimeProvider _time;
    private readonly HttpClient _http;
    private readonly PendingEventFile? _file;
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _lineWriter;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private Queue<AnalyticsEvent> _queue = new();
    private Task? _loop;
    private bool _loaded;
    private bool _failing;
    private bool _trimNeeded;
    private bool _deleted;
    private long _appended;
    private long _droppedFront;
    private int _disposed;

    /// <param name="collector">Where batches go: an absolute http or https address (see <see cref="CollectorAddress.TryParse"/>).</param>
    /// <param name="folder">Where the pending file is kept; null keeps unsent events in memory only.</param>
    /// <param name="time">The clock the batch delay, the retry waits and the request timeout are measured on.</param>
    public EventUploader(Uri collector, string? folder, UploadOptions? options = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(collector);
        if (!CollectorAddress.TryParse(collector.OriginalString, out _, out var problem)) throw new ArgumentException(problem, nameof(collector));
        _collector = collector;
        _described = CollectorAddress.Describe(collector);
        _options = options ?? new UploadOptions();
        _time = time ?? TimeProvider.System;
        _lineWriter = new Utf8JsonWriter(_line);
        _http = new HttpClient(new SocketsHttpHandler
        {
            // A redirect is a failure: following one would post the events somewhere this game was never told of, or
            // turn the post into a bodiless request whose answer says nothing about the batch.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            MaxResponseHeadersLength = MaxAnswerHeaderKiB,
            // What is left of an answer is never read to keep the connection: it is closed instead.
            MaxResponseDrainSize = 0,
            ConnectTimeout = _options.RequestTimeout,
        })
        {
            // The request's own timer covers the whole exchange, the answer's body included.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        if (folder != null) _file = new PendingEventFile(Path.Combine(folder, PendingFileName));
    }

    /// <summary>Events not yet taken by the collector, in the order they were logged (earlier launches' once read).</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate) return _queue.Count;
        }
    }

    /// <summary>
    /// Queues an event for sending and appends it to the pending file. Never throws and never waits on the network;
    /// any thread.
    /// </summary>
    public void Enqueue(in AnalyticsEvent recorded)
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        lock (_gate)
        {
            if (_queue.Count >= _options.PendingLimit) DropOldest();
            _queue.Enqueue(recorded);
            _appended++;
            if (_file != null)
            {
                _line.ResetWrittenCount();
                recorded.WriteLine(_line, _lineWriter);
                _file.Append(_line.WrittenSpan, reopen: _deleted);
                _deleted = false;
            }
        }
        _wake.Release();
    }

    private void DropOldest()
    {
        _queue.Dequeue();
        _droppedFront++;
        _trimNeeded = true;
        if (_droppedFront == 1)
            Log.Warning($"More than {_options.PendingLimit} analytics events wait to be sent; the oldest are dropped to keep the newest {_options.PendingLimit}");
    }

    /// <summary>Starts the background task that reads what earlier launches left and sends what is pending, now and whenever events come.</summary>
    public void Start()
    {
        if (_loop != null) throw new InvalidOperationException("The uploader is already running.");
        _loop = Task.Run(() => RunAsync(_stop.Token));
        _wake.Release();
    }

    /// <summary>
    /// Reads the events earlier launches left in the pending file (once; later calls return at once) and puts them
    /// ahead of this launch's. Damaged lines and events past the limit are dropped with one warning line, and the file
    /// is then replaced by what was kept. The background task calls this first; tests may call it themselves.
    /// </summary>
    public async Task LoadPendingAsync(CancellationToken cancel = default)
    {
        await _sendGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            LoadOnce(cancel);
        }
        finally
        {
            _sendGate.Release();
        }
    }

    private void LoadOnce(CancellationToken cancel)
    {
        if (_loaded) return;
        _loaded = true;
        if (_file == null || (_file.LeftoverBytes == 0 && !_file.CutLineTakenOff)) return;
        var leftovers = new Queue<AnalyticsEvent>();
        var found = _file.ReadLeftovers(_options.PendingLimit, leftovers, cancel);
        var dropped = found.Dropped;
        var damaged = found.Damaged + (_file.CutLineTakenOff ? 1 : 0);
        lock (_gate)
        {
            foreach (var recorded in _queue) leftovers.Enqueue(recorded);
            while (leftovers.Count > _options.PendingLimit)
            {
                leftovers.Dequeue();
                dropped++;
            }
            _queue = leftovers;
        }
        if (damaged == 0 && dropped == 0 && found.Unread == 0) return;
        var parts = new List<string>(3);
        if (damaged > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{damaged} damaged line(s) were skipped"));
        if (dropped > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"the {dropped} oldest event(s) were dropped to keep the newest {_options.PendingLimit}"));
        if (found.Unread > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"its first {found.Unread} bytes, older than the newest {PendingEventFile.MaxReadBytes >> 20} MiB, were not read"));
        Log.Warning($"The unsent analytics events in '{_file.FilePath}': {string.Join("; ", parts)}");
        Rewrite();
    }

    /// <summary>
    /// One try: sends everything pending in batches of <see cref="UploadOptions.BatchSize"/>, oldest first, stopping
    /// at the first batch the collector did not take, then replaces the pending file with what is left. True when
    /// nothing is left pending. The background task calls this; so can a caller that wants one try now.
    /// </summary>
    public async Task<bool> SendPendingAsync(CancellationToken cancel = default) => (await SendRoundAsync(cancel).ConfigureAwait(false)).Done;

    // One try; says too whether the collector took any batch in it (then it works, and a failure after is news).
    private async Task<(bool Done, bool Delivered)> SendRoundAsync(CancellationToken cancel)
    {
        await _sendGate.WaitAsync(cancel).ConfigureAwait(false);
        var delivered = 0;
        try
        {
            LoadOnce(cancel);
            while (true)
            {
                AnalyticsEvent[] batch;
                long droppedBefore;
                lock (_gate)
                {
                    if (_queue.Count == 0) return (true, delivered > 0);
                    batch = _queue.Take(Math.Min(_options.BatchSize, _queue.Count)).ToArray();
                    droppedBefore = _droppedFront;
                }
                var failure = await TrySendAsync(batch, cancel).ConfigureAwait(false);
                if (failure != null)
                {
                    int left;
                    lock (_gate) left = _queue.Count;
                    if (!_failing) Log.Warning($"Analytics events could not be sent to {_described} ({failure}); {left} kept to send later");
                    _failing = true;
                    return (false, delivered > 0);
                }
                lock (_gate)
                {
                    // Events the limit dropped from the front meanwhile were in this batch: only the rest are still queued.
                    var remove = batch.Length - (int)Math.Min(batch.Length, _droppedFront - droppedBefore);
                    for (var i = 0; i < remove && _queue.Count > 0; i++) _queue.Dequeue();
                }
                if (_failing) Log.Info($"Analytics events reach {_described} again");
                _failing = false;
                if (++delivered % BatchesPerRewrite == 0) Rewrite();
            }
        }
        finally
        {
            if (delivered % BatchesPerRewrite != 0 || _trimNeeded) Rewrite();
            _sendGate.Release();
        }
    }

    // Replaces the pending file with what is pending now (see the remarks), or removes it when nothing is.
    private void Rewrite()
    {
        if (_file == null) return;
        AnalyticsEvent[] snapshot;
        long appended;
        lock (_gate)
        {
            _trimNeeded = false;
            if (_queue.Count == 0)
            {
                _file.Delete();
                _deleted = true;
                return;
            }
            snapshot = _queue.ToArray();
            appended = _appended;
        }
        var content = new ArrayBufferWriter<byte>(snapshot.Length * 128);
        using var writer = new Utf8JsonWriter(content);
        EventLines.Write(snapshot, content, writer);
        FileStream staged;
        try
        {
            staged = _file.Stage(content.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            lock (_gate) _file.Fail(e);
            return;
        }
        lock (_gate)
        {
            var late = (int)Math.Min(_appended - appended, _queue.Count);
            content.ResetWrittenCount();
            EventLines.Write(_queue.Skip(_queue.Count - late), content, writer);
            _file.Commit(staged, content.WrittenSpan);
            _deleted = false;
        }
        _file.SyncFolder();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        var delay = _options.RetryDelay;
        var retry = false;
        try
        {
            await LoadPendingAsync(stop).ConfigureAwait(false);
            // What earlier launches left goes out at once; later events wait a moment for others to join them.
            var first = true;
            while (!stop.IsCancellationRequested)
            {
                if (first)
                {
                    first = false;
                }
                else if (!retry)
                {
                    await _wake.WaitAsync(stop).ConfigureAwait(false);
                    // Events that come close together go in one batch.
                    if (_options.BatchDelay > TimeSpan.Zero) await Task.Delay(_options.BatchDelay, _time, stop).ConfigureAwait(false);
                }
                while (_wake.Wait(0))
                {
                }
                var (done, delivered) = await SendRoundAsync(stop).ConfigureAwait(false);
                retry = !done;
                if (delivered) delay = _options.RetryDelay;
                if (!retry) continue;
                await Task.Delay(delay, _time, stop).ConfigureAwait(false);
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, _options.MaxRetryDelay.Ticks));
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            // Nothing may escape a background task unseen; the events stay pending for the next launch.
            Log.Warning($"Analytics upload stopped: {e.Message}");
        }
    }

    // Returns null when the collector took the batch, otherwise why not.
    private async Task<string?> TrySendAsync(AnalyticsEvent[] batch, CancellationToken cancel)
    {
        var body = new ArrayBufferWriter<byte>(384 * batch.Length + 256);
        OtlpLogs.Write(batch, _options.ServiceName, _options.ServiceVersion, body);
        using var content = new ReadOnlyMemoryContent(body.WrittenMemory);
        content.Headers.ContentType = new MediaTypeHeaderValue(OtlpLogs.ContentType);
        using var request = new HttpRequestMessage(HttpMethod.Post, _collector) { Content = content };
        using var deadline = new CancellationTokenSource(_options.RequestTimeout, _time);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel, deadline.Token);
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400) return $"the collector answered {status}, a redirect, which is not followed";
            if (status is < 200 or >= 300) return $"the collector answered {status}";
            // A 2xx status is the collector's word that it took the batch; whatever becomes of the body after it
            // (cut short, endless, too large) changes nothing about that. Records it rejected all the same are told of
            // once and not sent again: the collector said why, and the same records would be rejected again.
            var answer = await ReadAnswerAsync(response, timeout.Token).ConfigureAwait(false);
            if (OtlpLogs.TryReadRejected(answer, out var rejected, out var why))
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"The collector at {_described} rejected {rejected} of the {batch.Length} analytics events of a batch ({(why.Length > 0 ? why : "no reason given")}); they are not sent again"));
            return null;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return $"no answer within {_options.RequestTimeout.TotalSeconds:0.#} s";
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Refused, reset, a broken answer: the batch stays pending whatever the reason.
            return e.Message;
        }
    }

    // Reads at most MaxAnswerBytes of the answer's body; the rest is left unread and the connection closed.
    private static async Task<byte[]> ReadAnswerAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(MaxAnswerBytes);
        var count = 0;
        try
        {
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            while (count < MaxAnswerBytes)
            {
                var read = await stream.ReadAsync(buffer.AsMemory(count, MaxAnswerBytes - count), cancel).ConfigureAwait(false);
                if (read == 0) break;
                count += read;
            }
        }
        catch (Exception)
        {
            // The body was cut or is too slow: the status already said the batch was taken.
        }
        var answer = buffer.AsSpan(0, count).ToArray();
        ArrayPool<byte>.Shared.Return(buffer);
        return answer;
    }

    /// <summary>
    /// Stops the background task (a send under way is cancelled, its batch stays pending) and closes the pending file,
    /// which already holds every event not sent, for the next launch.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        var stopped = true;
        try
        {
            stopped = _loop?.Wait(_options.StopTimeout) ?? true;
        }
        catch (AggregateException)
        {
            // The loop reports its own faults.
        }
        lock (_gate)
        {
            _file?.Dispose();
            if (_droppedFront > 1)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"{_droppedFront} analytics events in all were dropped this run to keep the newest {_options.PendingLimit}"));
            _lineWriter.Dispose();
        }
        _http.Dispose();
        // A loop that did not stop in time still holds the token; it goes with the process.
        if (stopped) _stop.Dispose();
    }
}
