using Microsoft.Win32.SafeHandles;

namespace Scrapline.Engine.Storage;

/// <summary>
/// A regular file opened by <see cref="StoredFileReader.Open"/>, ready for one read of its whole text. The read may
/// run on any thread; it never takes in more than the size limit, even when the file grew since it was opened.
/// </summary>
public sealed class StoredFile : IDisposable
{
    private readonly SafeFileHandle _handle;
    private readonly long _length;
    private readonly int _maxBytes;

    internal StoredFile(SafeFileHandle handle, long length, int maxBytes)
    {
        _handle = handle;
        _length = length;
        _maxBytes = maxBytes;
    }

    /// <summary>Reads the whole text; a failure of the disk or of the decoding is reported, never thrown.</summary>
    public StoredFileRead ReadText()
    {
        try
        {
            // One byte more than expected, to notice a file that grew; never more than one byte past the limit.
            var buffer = new byte[Math.Min(_length, _maxBytes) + 1];
            var count = 0;
            while (true)
            {
                if (count == buffer.Length)
                {
                    if (buffer.Length > _maxBytes) return StoredFileRead.Unusable(StoredFileReader.GrewTooLarge(_maxBytes));
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, _maxBytes + 1L));
                }
                var read = RandomAccess.Read(_handle, buffer.AsSpan(count), count);
                if (read == 0) break;
                count += read;
            }
            return StoredFileRead.Read(StoredFileReader.DecodeText(buffer, count));
        }
        catch (Exception e)
        {
            return StoredFileRead.Unusable("it could not be read: " + e.Message);
        }
    }

    /// <inheritdoc />
    public void Dispose() => _handle.Dispose();
}
