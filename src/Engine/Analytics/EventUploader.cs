using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Analytics;

/// <summary>
/// Sends recorded events to a collector as JSON batches over HTTP POST (<c>{"events":[…]}</c>), from a background
/// task: nothing here ever waits on the caller's thread. What could not be sent yet is kept in
/// <see cref="PendingFileName"/> in the data folder and sent by this launch's next try or by the next launch.
/// </summary>
/// <remarks>
/// <para>An event joins the pending file before any try to send it, and leaves it only after the collector took the
/// batch it was in (any 2xx answer), so a collector that is down loses nothing, and a batch it took is never sent
/// again by this game. Each event carries its session and sequence, so a collector can also drop the rare batch
/// that arrives twice (taken, then the game stopped before it could note that).</para>
/// <para>A failed try waits <see cref="UploadOptions.RetryDelay"/>, doubling up to
/// <see cref="UploadOptions.MaxRetryDelay"/>, before the next. One warning line tells when sending stops working and
/// one information line when it works again; the log is not filled with a line per try.</para>
/// </remarks>
public sealed class EventUploader : IDisposable
{
    /// <summary>The name of the file of events not sent yet, in the data folder.</summary>
    public const string PendingFileName = "analytics.pending.jsonl";

    /// <summary>The most of an answer's body that is read; the rest is never taken in.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>The most of an answer's headers that is read, in KiB (the HTTP client's unit).</summary>
    public const int MaxAnswerHeaderKiB = 16;

    private readonly Uri _collector;
    private readonly string _described;
    private readonly string? _pendingPath;
    private readonly UploadOptions _options;
    private readonly HttpClient _http;
    private readonly ConcurrentQueue<AnalyticsEvent> _incoming = new();
    private readonly List<AnalyticsEvent> _pending = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private Task? _loop;
    private bool _failing;
    private int _pendingCount;
    private int _disposed;

    /// <param name="collector">Where batches go: an absolute http or https address (see <see cref="CollectorAddress.TryParse"/>).</param>
    /// <param name="folder">Where the pending file is kept; null keeps unsent events in memory only.</param>
    public EventUploader(Uri collector, string? folder, UploadOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(collector);
        if (!CollectorAddress.TryParse(collector.OriginalString, out _, out var problem)) throw new ArgumentException(problem, nameof(collector));
        _collector = collector;
        _described = CollectorAddress.Describe(collector);
        _options = options ?? new UploadOptions();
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
        if (folder == null) return;
        _pendingPath = Path.Combine(folder, PendingFileName);
        LoadPending();
    }

    /// <summary>Events not yet taken by the collector, in the order they were logged.</summary>
    public int PendingCount => Volatile.Read(ref _pendingCount) + _incoming.Count;

    /// <summary>Queues an event for sending. Never blocks and never throws; any thread.</summary>
    public void Enqueue(in AnalyticsEvent recorded)
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        _incoming.Enqueue(recorded);
        _wake.Release();
    }

    /// <summary>Starts the background task that sends what is pending, now and whenever events come.</summary>
    public void Start()
    {
        if (_loop != null) throw new InvalidOperationException("The uploader is already running.");
        _loop = Task.Run(() => RunAsync(_stop.Token));
        _wake.Release();
    }

    /// <summary>
    /// One try: notes the queued events in the pending file, then sends everything pending in batches of
    /// <see cref="UploadOptions.BatchSize"/>, oldest first, stopping at the first batch the collector did not take.
    /// True when nothing is left pending. The background task calls this; so can a caller that wants one try now.
    /// </summary>
    public async Task<bool> SendPendingAsync(CancellationToken cancel = default)
    {
        await _sendGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            TakeIncoming();
            while (_pending.Count > 0)
            {
                var count = Math.Min(_options.BatchSize, _pending.Count);
                var failure = await TrySendAsync(count, cancel).ConfigureAwait(false);
                if (failure != null)
                {
                    if (!_failing) Log.Warning($"Analytics events could not be sent to {_described} ({failure}); {_pending.Count} kept to send later");
                    _failing = true;
                    return false;
                }
                _pending.RemoveRange(0, count);
                RewritePending();
                if (_failing) Log.Info($"Analytics events reach {_described} again");
                _failing = false;
            }
            return true;
        }
        finally
        {
            Volatile.Write(ref _pendingCount, _pending.Count);
            _sendGate.Release();
        }
    }

    private async Task RunAsync(CancellationToken stop)
    {
        var delay = _options.RetryDelay;
        var retry = false;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (!retry)
                {
                    await _wake.WaitAsync(stop).ConfigureAwait(false);
                    // Events that come close together go in one batch.
                    if (_options.BatchDelay > TimeSpan.Zero) await Task.Delay(_options.BatchDelay, stop).ConfigureAwait(false);
                }
                while (_wake.Wait(0))
                {
                }
                retry = !await SendPendingAsync(stop).ConfigureAwait(false);
                if (!retry)
                {
                    delay = _options.RetryDelay;
                    continue;
                }
                await Task.Delay(delay, stop).ConfigureAwait(false);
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

    // Returns null when the collector took the first count pending events, otherwise why not.
    private async Task<string?> TrySendAsync(int count, CancellationToken cancel)
    {
        var body = new ArrayBufferWriter<byte>(128 * count);
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("events");
            for (var i = 0; i < count; i++) _pending[i].WriteTo(writer);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        using var content = new ReadOnlyMemoryContent(body.WrittenMemory);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        using var request = new HttpRequestMessage(HttpMethod.Post, _collector) { Content = content };
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_options.RequestTimeout);
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400) return $"the collector answered {status}, a redirect, which is not followed";
            if (status is < 200 or >= 300) return $"the collector answered {status}";
            // A 2xx status is the collector's word that it took the batch; whatever becomes of the body after it
            // (cut short, endless, too large) changes nothing about that.
            await ReadAnswerAsync(response, timeout.Token).ConfigureAwait(false);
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
    private static async Task<int> ReadAnswerAsync(HttpResponseMessage response, CancellationToken cancel)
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
        catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException)
        {
            // The body was cut or is too slow: the status already said the batch was taken.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return count;
    }

    private void TakeIncoming()
    {
        if (_incoming.IsEmpty) return;
        var from = _pending.Count;
        while (_incoming.TryDequeue(out var recorded)) _pending.Add(recorded);
        var dropped = _pending.Count - _options.PendingLimit;
        if (dropped > 0)
        {
            _pending.RemoveRange(0, dropped);
            Log.Warning($"Too many analytics events wait to be sent; the {dropped} oldest were dropped");
            RewritePending();
            return;
        }
        AppendPending(from);
    }

    private void LoadPending()
    {
        string[] lines;
        try
        {
            if (!File.Exists(_pendingPath)) return;
            lines = File.ReadAllLines(_pendingPath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The unsent analytics events in '{_pendingPath}' can't be read ({e.Message}); they are left there");
            return;
        }
        var damaged = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            try
            {
                using var document = JsonDocument.Parse(line);
                if (AnalyticsEvent.TryRead(document.RootElement, out var recorded)) _pending.Add(recorded);
                else damaged++;
            }
            catch (JsonException)
            {
                // A line cut short by a crash during its write.
                damaged++;
            }
        }
        if (damaged > 0) Log.Warning($"{damaged} damaged line(s) in '{_pendingPath}' were skipped");
        if (_pending.Count > _options.PendingLimit) _pending.RemoveRange(0, _pending.Count - _options.PendingLimit);
        if (damaged > 0) RewritePending();
        _pendingCount = _pending.Count;
    }

    private void AppendPending(int from)
    {
        if (_pendingPath == null) return;
        try
        {
            using var file = new FileStream(_pendingPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            WriteLines(file, from);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The unsent analytics events can't be kept in '{_pendingPath}' ({e.Message}); they are kept in memory");
        }
    }

    // Replaces the pending file with what is pending now: a temporary file renamed over it, so a crash leaves either
    // the old list or the new one.
    private void RewritePending()
    {
        if (_pendingPath == null) return;
        try
        {
            if (_pending.Count == 0)
            {
                File.Delete(_pendingPath);
                return;
            }
            var temporary = _pendingPath + ".tmp";
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteLines(file, 0);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, _pendingPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The unsent analytics events can't be kept in '{_pendingPath}' ({e.Message}); they are kept in memory");
        }
    }

    private void WriteLines(Stream stream, int from)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using var writer = new Utf8JsonWriter(buffer);
        for (var i = from; i < _pending.Count; i++)
        {
            writer.Reset(buffer);
            _pending[i].WriteTo(writer);
            writer.Flush();
            buffer.GetSpan(1)[0] = (byte)'\n';
            buffer.Advance(1);
        }
        stream.Write(buffer.WrittenSpan);
    }

    /// <summary>
    /// Stops the background task (a send under way is cancelled, its batch stays pending) and notes events still
    /// queued in the pending file, for the next launch.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        try
        {
            _loop?.Wait(_options.StopTimeout);
        }
        catch (AggregateException)
        {
            // The loop reports its own faults.
        }
        if (_sendGate.Wait(_options.StopTimeout))
        {
            TakeIncoming();
            Volatile.Write(ref _pendingCount, _pending.Count);
            _sendGate.Release();
        }
        _http.Dispose();
        _stop.Dispose();
    }
}
