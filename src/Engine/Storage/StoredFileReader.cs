using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Scrapline.Engine.Storage;

/// <summary>
/// Reads the files the game keeps (the save file, the preference file) without ever hanging or swallowing the
/// disk: only a regular file is read, and only up to a size limit. A pipe, a folder, a device (a link to
/// /dev/zero), a file too large or one that can't be opened is reported as unusable with the reason; nothing
/// here throws for what is found on the disk.
/// </summary>
/// <remarks>
/// On Linux the file is opened without blocking (so a pipe with no writer answers at once) and its type is taken
/// from the opened descriptor, so what is read is what was checked. Elsewhere the type is checked by path first.
/// Safe to call from any thread; logs nothing.
/// </remarks>
public static class StoredFileReader
{
    /// <summary>The most a save or preference file may hold: 1 MiB. A bigger one is damaged, never read whole.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Whether anything at all stands at <paramref name="path"/>: a file, a folder, a pipe, a link (even to nothing).</summary>
    public static bool IsPresent(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Reads the whole text of <paramref name="path"/> (encoding from its byte-order mark, UTF-8 otherwise).</summary>
    public static StoredFileRead ReadText(string path, int maxBytes = MaxBytes)
    {
        using var file = Open(path, maxBytes, out var failure);
        return file?.ReadText() ?? failure;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for one read, at once and without blocking. Returns null, with the outcome in
    /// <paramref name="failure"/>, when there is nothing there or it is not a regular file within the limit.
    /// </summary>
    public static StoredFile? Open(string path, int maxBytes, out StoredFileRead failure)
    {
        try
        {
            if (Posix.TryOpen(path, Posix.ReadOnly | Posix.NonBlocking | Posix.NoControllingTerminal, out var handle, out var errno))
                return handle == null ? Failed(path, errno, out failure) : Checked(path, handle, maxBytes, out failure);
            return OpenManaged(path, maxBytes, out failure);
        }
        catch (Exception e)
        {
            failure = StoredFileRead.Unusable("it could not be opened: " + e.Message);
            return null;
        }
    }

    internal static string TooLarge(long length, int maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"it holds {length} bytes, more than the {Describe(maxBytes)} such a file may hold");

    internal static string GrewTooLarge(int maxBytes) => $"it grew past the {Describe(maxBytes)} such a file may hold while it was read";

    internal static string DecodeText(byte[] bytes, int count)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, 0, count, writable: false), Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string Describe(int bytes) =>
        bytes % (1 << 20) == 0 ? string.Create(CultureInfo.InvariantCulture, $"{bytes >> 20} MiB") : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");

    private static StoredFile? Failed(string path, int errno, out StoredFileRead failure)
    {
        failure = errno is Posix.NoSuchEntry or Posix.NotADirectory
            ? Absent(path)
            : StoredFileRead.Unusable("it could not be opened: " + Posix.Message(errno));
        return null;
    }

    // The kind and size are those of the opened descriptor, so what is read is what was checked.
    private static StoredFile? Checked(string path, SafeFileHandle handle, int maxBytes, out StoredFileRead failure)
    {
        if (!Posix.TryKindOf(handle, out var kind, out var size, out var errno))
            failure = StoredFileRead.Unusable("its kind could not be told: " + Posix.Message(errno));
        else if (kind != EntryKind.Regular)
            failure = StoredFileRead.Unusable(NotARegularFile(path, Posix.Describe(kind, path)));
        else if (size > maxBytes)
            failure = StoredFileRead.Unusable(TooLarge(size, maxBytes));
        else
        {
            failure = default;
            return new StoredFile(handle, size, maxBytes);
        }
        handle.Dispose();
        return null;
    }

    private static StoredFile? OpenManaged(string path, int maxBytes, out StoredFileRead failure)
    {
        if (Directory.Exists(path))
        {
            failure = StoredFileRead.Unusable(NotARegularFile(path, "a folder"));
            return null;
        }
        if (!File.Exists(path))
        {
            failure = Absent(path);
            return null;
        }
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e is FileNotFoundException or DirectoryNotFoundException
                ? Absent(path)
                : StoredFileRead.Unusable("it could not be opened: " + e.Message);
            return null;
        }
        long length;
        try
        {
            length = RandomAccess.GetLength(handle);
        }
        catch (NotSupportedException)
        {
            handle.Dispose();
            failure = StoredFileRead.Unusable(NotARegularFile(path, "a device or a pipe"));
            return null;
        }
        if (length > maxBytes)
        {
            handle.Dispose();
            failure = StoredFileRead.Unusable(TooLarge(length, maxBytes));
            return null;
        }
        failure = default;
        return new StoredFile(handle, length, maxBytes);
    }

    // A link whose target is gone is something the player (or a tool) put there: damage, not a fresh start.
    private static StoredFileRead Absent(string path) =>
        new FileInfo(path).LinkTarget is { } target
            ? StoredFileRead.Unusable($"it is a link to '{target}', which does not exist")
            : StoredFileRead.Missing;

    private static string NotARegularFile(string path, string kind) =>
        new FileInfo(path).LinkTarget is { } target
            ? $"it is a link to '{target}', which is {kind}, not a regular file"
            : $"it is {kind}, not a regular file";
}
