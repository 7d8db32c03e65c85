using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Scrapline.TestSupport;

/// <summary>How a <see cref="LocalCollector"/> answers a request it has read whole.</summary>
public enum CollectorAnswer
{
    /// <summary>The status, the <see cref="LocalCollector.Location"/> header when set and the body, then the connection closes.</summary>
    Plain,

    /// <summary>Never a byte: the connection is held open until the client gives up.</summary>
    Silent,

    /// <summary>The status and a body announced as 1 GiB, sent as fast as the client takes it.</summary>
    HugeBody,

    /// <summary>The status and a chunked body that never ends.</summary>
    EndlessBody,

    /// <summary>The status and headers announcing 100 bytes of body, 10 of them sent, then the connection closed.</summary>
    CutBody,
}

/// <summary>
/// An analytics collector on 127.0.0.1 for tests: a plain HTTP/1.1 listener on a port of its own that writes down each
/// request it gets and answers with <see cref="Status"/> in the way <see cref="Answer"/> says (a collector that works,
/// never answers, or sends a body too large, endless or cut short). <see cref="Stop"/> closes the port, so connections
/// are refused; <see cref="Restart"/> opens the same port again.
/// </summary>
public sealed class LocalCollector : IDisposable
{
    /// <summary>The size <see cref="CollectorAnswer.HugeBody"/> announces.</summary>
    public const long HugeBodyBytes = 1L << 30;

    private readonly object _gate = new();
    private readonly List<Request> _requests = new();
    private readonly List<(int Count, TaskCompletionSource Reached)> _waiters = new();
    private TcpListener? _listener;
    private CancellationTokenSource _stop = new();

    /// <summary>One request as it came.</summary>
    public sealed record Request(string Method, string Path, string ContentType, string Body)
    {
        /// <summary>The log records of the batch (OTLP/HTTP JSON) as "session#seq name", from their attributes.</summary>
        public string[] Events()
        {
            using var document = JsonDocument.Parse(Body);
            var events = new List<string>();
            foreach (var resource in document.RootElement.GetProperty("resourceLogs").EnumerateArray())
                foreach (var scope in resource.GetProperty("scopeLogs").EnumerateArray())
                    foreach (var record in scope.GetProperty("logRecords").EnumerateArray())
                    {
                        var attributes = record.GetProperty("attributes").EnumerateArray()
                            .ToDictionary(a => a.GetProperty("key").GetString()!, a => a.GetProperty("value"));
                        var seq = attributes["event.sequence"].GetProperty("intValue").GetString();
                        events.Add($"{attributes["session.id"].GetProperty("stringValue").GetString()}#{seq} {attributes["event.name"].GetProperty("stringValue").GetString()}");
                    }
            return events.ToArray();
        }
    }

    public LocalCollector()
    {
        Port = Listen(0);
    }

    public int Port { get; }

    public Uri Address => new($"http://127.0.0.1:{Port}/v1/logs");

    /// <summary>The answer to every request; 200 unless a test sets another.</summary>
    public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;

    /// <summary>How requests are answered; <see cref="CollectorAnswer.Plain"/> unless a test sets another.</summary>
    public CollectorAnswer Answer { get; set; } = CollectorAnswer.Plain;

    /// <summary>The Location header of a plain answer (a redirect's target), or none.</summary>
    public Uri? Location { get; set; }

    /// <summary>The body of a plain answer (JSON), or none.</summary>
    public string Body { get; set; } = "";

    /// <summary>
    /// Runs as each request has been read whole, before it is answered (the client is waiting): a test can act
    /// meanwhile, or set the answer this request gets.
    /// </summary>
    public Action<Request>? Arrived { get; set; }

    /// <summary>How many bytes of answer body the clients took in all.</summary>
    public long BodyBytesSent => Interlocked.Read(ref _bodyBytesSent);

    private long _bodyBytesSent;

    /// <summary>The requests so far, in order (answered or not).</summary>
    public Request[] Requests
    {
        get
        {
            lock (_gate) return _requests.ToArray();
        }
    }

    /// <summary>Every event of every request that was answered with a 2xx, in order.</summary>
    public string[] TakenEvents()
    {
        lock (_gate) return _requestsTaken.Where(r => r.Taken).SelectMany(r => r.Request.Events()).ToArray();
    }

    /// <summary>Completes once <paramref name="count"/> requests have come; fails after <paramref name="timeout"/> rather than hang.</summary>
    public async Task WaitForRequests(int count, TimeSpan? timeout = null)
    {
        TaskCompletionSource reached;
        lock (_gate)
        {
            if (_requests.Count >= count) return;
            reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Add((count, reached));
        }
        var limit = timeout ?? TimeSpan.FromSeconds(10);
        if (await Task.WhenAny(reached.Task, Task.Delay(limit)) != reached.Task)
            throw new TimeoutException($"The collector got {Requests.Length} request(s), not {count}, within {limit.TotalSeconds} s");
    }

    /// <summary>Closes the port: connections are refused until <see cref="Restart"/>.</summary>
    public void Stop()
    {
        _stop.Cancel();
        _listener?.Stop();
        _listener = null;
    }

    /// <summary>Listens on the same port again.</summary>
    public void Restart()
    {
        Stop();
        _stop = new CancellationTokenSource();
        Listen(Port);
    }

    private int Listen(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _listener = listener;
        var stop = _stop.Token;
        _ = Task.Run(() => AcceptAsync(listener, stop));
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private async Task AcceptAsync(TcpListener listener, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client, stop));
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var received = new List<byte>();
            var buffer = new byte[4096];
            int headerEnd;
            while ((headerEnd = IndexOfHeaderEnd(received)) < 0)
            {
                var n = await stream.ReadAsync(buffer, stop);
                if (n == 0) return;
                received.AddRange(buffer.AsSpan(0, n).ToArray());
            }
            var head = Encoding.ASCII.GetString(received.GetRange(0, headerEnd).ToArray()).Split("\r\n");
            var requestLine = head[0].Split(' ');
            var headers = head.Skip(1).Select(h => h.Split(':', 2)).ToDictionary(h => h[0].Trim().ToLowerInvariant(), h => h[1].Trim());
            var length = headers.TryGetValue("content-length", out var l) ? int.Parse(l) : 0;
            var bodyStart = headerEnd + 4;
            while (received.Count - bodyStart < length)
            {
                var n = await stream.ReadAsync(buffer, stop);
                if (n == 0) return;
                received.AddRange(buffer.AsSpan(0, n).ToArray());
            }
            var body = Encoding.UTF8.GetString(received.GetRange(bodyStart, length).ToArray());
            var request = new Request(requestLine[0], requestLine[1], headers.GetValueOrDefault("content-type", ""), body);
            Arrived?.Invoke(request);
            var answer = Answer;
            var status = Status;
            Record(request, taken: answer != CollectorAnswer.Silent && (int)status is >= 200 and < 300);
            await AnswerAsync(stream, answer, status, stop);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task AnswerAsync(NetworkStream stream, CollectorAnswer answer, HttpStatusCode status, CancellationToken stop)
    {
        var line = $"HTTP/1.1 {(int)status} {status}\r\n";
        switch (answer)
        {
            case CollectorAnswer.Silent:
                await Task.Delay(Timeout.Infinite, stop);
                return;
            case CollectorAnswer.HugeBody:
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{line}Content-Type: application/json\r\nContent-Length: {HugeBodyBytes}\r\n\r\n"), stop);
                await SendForever(stream, new byte[64 * 1024], chunked: false, stop);
                return;
            case CollectorAnswer.EndlessBody:
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{line}Content-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"), stop);
                await SendForever(stream, new byte[16 * 1024], chunked: true, stop);
                return;
            case CollectorAnswer.CutBody:
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{line}Content-Type: application/json\r\nContent-Length: 100\r\n\r\n{{\"partial"), stop);
                Interlocked.Add(ref _bodyBytesSent, 10);
                return;
            default:
                var body = Encoding.UTF8.GetBytes(Body);
                var location = Location == null ? "" : $"Location: {Location}\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{line}{location}Content-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), stop);
                await stream.WriteAsync(body, stop);
                Interlocked.Add(ref _bodyBytesSent, body.Length);
                return;
        }
    }

    // Sends body bytes until the client stops taking them (it closes the connection) or the collector stops.
    private async Task SendForever(NetworkStream stream, byte[] block, bool chunked, CancellationToken stop)
    {
        block.AsSpan().Fill((byte)' ');
        var header = Encoding.ASCII.GetBytes($"{block.Length:X}\r\n");
        var trailer = "\r\n"u8.ToArray();
        for (long sent = 0; sent < HugeBodyBytes && !stop.IsCancellationRequested; sent += block.Length)
        {
            if (chunked) await stream.WriteAsync(header, stop);
            await stream.WriteAsync(block, stop);
            if (chunked) await stream.WriteAsync(trailer, stop);
            Interlocked.Add(ref _bodyBytesSent, block.Length);
        }
    }

    private readonly List<(Request Request, bool Taken)> _requestsTaken = new();

    private void Record(Request request, bool taken)
    {
        lock (_gate)
        {
            _requests.Add(request);
            _requestsTaken.Add((request, taken));
            for (var i = _waiters.Count - 1; i >= 0; i--)
            {
                if (_requests.Count < _waiters[i].Count) continue;
                _waiters[i].Reached.TrySetResult();
                _waiters.RemoveAt(i);
            }
        }
    }

    private static int IndexOfHeaderEnd(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose() => Stop();
}
