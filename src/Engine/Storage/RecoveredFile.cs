namespace Scrapline.Engine.Storage;

/// <summary>The values read by <see cref="DamagedFileRecovery"/> and what happened on the way.</summary>
/// <typeparam name="T">What the file holds once decoded.</typeparam>
public sealed class RecoveredFile<T>
    where T : class
{
    internal RecoveredFile(StoredFileOutcome outcome, T? value, string source, string? asidePath, string? errorLine)
    {
        Outcome = outcome;
        Value = value;
        Source = source;
        AsidePath = asidePath;
        ErrorLine = errorLine;
    }

    /// <summary>Where the values came from.</summary>
    public StoredFileOutcome Outcome { get; }

    /// <summary>The decoded values; null when there was no file or nothing could be kept.</summary>
    public T? Value { get; }

    /// <summary>The file the values were read from (the backup's path when it was used).</summary>
    public string Source { get; }

    /// <summary>Where the damaged file now is; null when nothing was damaged or it could not be moved.</summary>
    public string? AsidePath { get; }

    /// <summary>The one error line that tells of the damage (the caller writes it); null when there was none.</summary>
    public string? ErrorLine { get; }

    /// <summary>
    /// Whether the values in use should be written back at once: damage was found and the damaged file no longer
    /// stands where a write would put the good one, so a crash before the next save can't bring the loss back.
    /// </summary>
    public bool ShouldRewrite => Outcome == StoredFileOutcome.LoadedBackup || (Outcome == StoredFileOutcome.Salvaged && AsidePath != null);
}
