namespace Scrapline.Engine.Storage;

/// <summary>How one kind of stored file turns its text into values, for <see cref="DamagedFileRecovery"/>.</summary>
/// <typeparam name="T">What the file holds once decoded.</typeparam>
public interface IStoredFileDecoder<T>
    where T : class
{
    /// <summary>
    /// Decodes the whole text; false, with the reason as a phrase for a log line, when it is damaged. An exception
    /// counts as damage too.
    /// </summary>
    bool TryDecode(string text, out T value, out string damage);

    /// <summary>
    /// What can still be taken from a damaged file's text (possibly nothing), with a phrase for the log line that
    /// says what was kept ("kept the 2 entries that could be read").
    /// </summary>
    T Salvage(string text, out string kept);
}
