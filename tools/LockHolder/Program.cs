using Scrapline.Engine.Storage;

namespace Scrapline.LockHolder;

/// <summary>
/// Takes the lock of a data folder and holds it until killed, so a test can see a second copy turned away and then
/// kill the holder with <c>kill -9</c> to check that the kernel let the lock go.
/// </summary>
/// <remarks>
/// Usage: <c>LockHolder &lt;folder&gt;</c>. Prints "locked" and waits for standard input to close; prints "busy" and
/// exits with 3 when another process holds the lock; prints "failed: …" and exits with 1 when the lock file can't be
/// opened.
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: LockHolder <folder>");
            return 2;
        }
        using var folderLock = FolderLock.Take(args[0]);
        if (folderLock.HeldElsewhere)
        {
            Console.Out.WriteLine("busy");
            return 3;
        }
        if (!folderLock.IsHeld)
        {
            Console.Out.WriteLine("failed: " + folderLock.Failure?.Message);
            return 1;
        }
        Console.Out.WriteLine("locked");
        Console.Out.Flush();
        // Held until the test kills this process (or closes its input).
        Console.In.ReadToEnd();
        return 0;
    }
}
