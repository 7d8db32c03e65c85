namespace Scrapline.Engine.Storage;

/// <summary>Where the values of a <see cref="DamagedFileRecovery"/> read came from.</summary>
public enum StoredFileOutcome
{
    /// <summary>There was no file: start from new values. The backup is not looked at.</summary>
    Missing,

    /// <summary>The file was whole.</summary>
    Loaded,

    /// <summary>The file was damaged and its backup was whole.</summary>
    LoadedBackup,

    /// <summary>The file was damaged and there was no good backup: what could still be read from it.</summary>
    Salvaged,
}
