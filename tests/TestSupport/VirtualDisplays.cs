using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Scrapline.TestSupport;

/// <summary>
/// X display numbers for the tests' and tools' own displays. A number is free when no living process holds its lock
/// file (/tmp/.X{n}-lock; an X server takes over the lock of a process that is gone); whoever takes one holds its lock
/// file, as every X server does, so launchers that look before they take (xvfb-run, shoot.sh, the window smoke) pass
/// it by.
/// </summary>
public static class DisplayNumbers
{
    /// <summary>The range the launch checks take their displays from.</summary>
    public const int First = 250, Last = 299;

    /// <summary>The lock file of display <paramref name="number"/>.</summary>
    public static string LockFile(int number) => $"/tmp/.X{number}-lock";

    /// <summary>The abstract socket an X server of display <paramref name="number"/> listens on (clients try it first).</summary>
    public static UnixDomainSocketEndPoint Socket(int number) => new($"\0/tmp/.X11-unix/X{number}");

    /// <summary>The numbers of the range in an order that differs from process to process, so parallel takers spread.</summary>
    public static IEnumerable<int> Candidates(int first = First, int last = Last)
    {
        var count = last - first + 1;
        var start = Random.Shared.Next(count);
        for (var i = 0; i < count; i++)
        {
            var number = first + (start + i) % count;
            if (LockHolder(number) is not { } pid || !IsAlive(pid)) yield return number;
        }
    }

    /// <summary>The process id in display <paramref name="number"/>'s lock file; null without a readable one.</summary>
    public static int? LockHolder(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText(LockFile(number)).Trim(), out var pid) ? pid : -1;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private static bool IsAlive(int pid)
    {
        if (pid <= 0) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Whether something accepts connections on display <paramref name="number"/>'s socket.</summary>
    public static bool Answers(int number)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(Socket(number));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}

/// <summary>An X virtual frame buffer (Xvfb) of its own on a free display number; disposing ends it.</summary>
public sealed class XvfbScreen : IDisposable
{
    private readonly Process _server;

    private XvfbScreen(Process server, int number)
    {
        _server = server;
        Number = number;
    }

    /// <summary>The display's number.</summary>
    public int Number { get; }

    /// <summary>The display's name, for DISPLAY: ":251".</summary>
    public string Name => ":" + Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts Xvfb with a screen of <paramref name="size"/> and waits until it takes connections.</summary>
    public static XvfbScreen Start(string size = "1280x1024x24", int first = DisplayNumbers.First, int last = DisplayNumbers.Last)
    {
        foreach (var number in DisplayNumbers.Candidates(first, last))
        {
            var start = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var argument in new[] { ":" + number, "-screen", "0", size, "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            server.StandardError.ReadToEndAsync();
            server.StandardOutput.ReadToEndAsync();
            if (WaitUntilServing(server, number)) return new XvfbScreen(server, number);
            Stop(server);
        }
        throw new InvalidOperationException($"no free display between :{first} and :{last}");
    }

    // Ready once the lock file names this server and its socket answers; a server that lost the number to another one
    // ends on its own.
    private static bool WaitUntilServing(Process server, int number)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (server.HasExited) return false;
            if (DisplayNumbers.LockHolder(number) == server.Id && DisplayNumbers.Answers(number)) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    // SIGTERM, so that the server removes its lock file and socket; SIGKILL only when it does not end.
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                GameProcess.Terminate(server.Id);
                if (!server.WaitForExit(10_000)) server.Kill();
            }
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    public void Dispose() => Stop(_server);
}

/// <summary>
/// A stand-in X display: a socket on a free display number that closes the first connections it gets at once, as a
/// busy or restarting display server refuses a client, and hands the later ones to a real screen (or closes them too).
/// </summary>
public sealed class StandInDisplay : IDisposable
{
    private readonly Socket _listener;
    private readonly int _refusals;
    private readonly XvfbScreen? _passTo;
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _acceptor;
    private int _connections;

    private StandInDisplay(Socket listener, int number, int refusals, XvfbScreen? passTo)
    {
        _listener = listener;
        Number = number;
        _refusals = refusals;
        _passTo = passTo;
        _acceptor = Task.Run(Accept);
    }

    /// <summary>The display's number.</summary>
    public int Number { get; }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name => ":" + Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>How many connections clients have made so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>
    /// Opens the stand-in: it refuses the first <paramref name="refusals"/> connections, and passes the later ones to
    /// <paramref name="passTo"/> (refusing them as well without one).
    /// </summary>
    public static StandInDisplay Open(int refusals = int.MaxValue, XvfbScreen? passTo = null)
    {
        foreach (var number in DisplayNumbers.Candidates())
        {
            FileStream lockFile;
            try
            {
                // A lock left by a process that is gone is taken over, as an X server does.
                if (DisplayNumbers.LockHolder(number) != null) File.Delete(DisplayNumbers.LockFile(number));
                lockFile = new FileStream(DisplayNumbers.LockFile(number), FileMode.CreateNew, FileAccess.Write);
            }
            catch (IOException)
            {
                continue;
            }
            using (lockFile)
            using (var writer = new StreamWriter(lockFile))
                writer.Write($"{Environment.ProcessId,10}\n");

            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(DisplayNumbers.Socket(number));
                listener.Listen(64);
                return new StandInDisplay(listener, number, refusals, passTo);
            }
            catch (SocketException)
            {
                listener.Dispose();
                File.Delete(DisplayNumbers.LockFile(number));
            }
        }
        throw new InvalidOperationException($"no free display between :{DisplayNumbers.First} and :{DisplayNumbers.Last}");
    }

    private async Task Accept()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_closing.Token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }
            var count = Interlocked.Increment(ref _connections);
            if (count <= _refusals || _passTo == null)
            {
                client.Dispose();
                continue;
            }
            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                await server.ConnectAsync(DisplayNumbers.Socket(_passTo.Number));
            }
            catch (SocketException)
            {
                server.Dispose();
                client.Dispose();
                continue;
            }
            _ = Pass(client, server);
        }
    }

    private static async Task Pass(Socket client, Socket server)
    {
        using (client)
        using (server)
        {
            await using var fromClient = new NetworkStream(client);
            await using var fromServer = new NetworkStream(server);
            try
            {
                await Task.WhenAny(fromClient.CopyToAsync(fromServer), fromServer.CopyToAsync(fromClient));
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        _closing.Cancel();
        _acceptor.Wait(TimeSpan.FromSeconds(5));
        _listener.Dispose();
        _closing.Dispose();
        File.Delete(DisplayNumbers.LockFile(Number));
    }
}
