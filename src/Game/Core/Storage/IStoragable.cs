namespace Core.Storage;

/// <summary>Something that writes its data to persistent storage and reads it back.</summary>
public interface IStoragable
{
    /// <summary>Writes the data to persistent storage.</summary>
    void Save();

    /// <summary>Starts reading the data back; <see cref="OnLoadCompleteEvent"/> tells when it is done.</summary>
    void Load();

    /// <summary>Raised once when a load has finished, whether anything was read or not.</summary>
    event Action? OnLoadCompleteEvent;
}
