using System.Runtime.InteropServices;

namespace Scrapline.Engine.Tests.Audio;

/// <summary>
/// Catches what native code writes to standard output and standard error (the process's file descriptors 1 and 2,
/// which .NET's console redirection never sees) for the length of a call. Linux only.
/// </summary>
internal static partial class StandardStreams
{
    public static (string Output, string Error) Capture(Action action)
    {
        var outFile = Path.GetTempFileName();
        var errFile = Path.GetTempFileName();
        var savedOut = Dup(1);
        var savedErr = Dup(2);
        try
        {
            Console.Out.Flush();
            Redirect(outFile, 1);
            Redirect(errFile, 2);
            try
            {
                action();
            }
            finally
            {
                Fflush(0);
                Dup2(savedOut, 1);
                Dup2(savedErr, 2);
            }
            return (File.ReadAllText(outFile), File.ReadAllText(errFile));
        }
        finally
        {
            Close(savedOut);
            Close(savedErr);
            File.Delete(outFile);
            File.Delete(errFile);
        }
    }

    private static void Redirect(string path, int descriptor)
    {
        var file = Open(path, 0x41 /* O_WRONLY | O_CREAT */, 0x180);
        Dup2(file, descriptor);
        Close(file);
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int descriptor);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Fflush(nint stream);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);
}
