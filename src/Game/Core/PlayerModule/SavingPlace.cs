namespace Core.PlayerModule;

/// <summary>Where a <see cref="StorageManager"/> keeps text.</summary>
public enum SavingPlace
{
    /// <summary>A file; the path argument is the file's full path.</summary>
    File = 0,

    /// <summary>The key-value preference store; the path argument is the key.</summary>
    KeyValueStore = 1,
}
