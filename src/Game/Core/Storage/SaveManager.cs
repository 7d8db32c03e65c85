using Core.Events;
using Core.PlayerModule;

namespace Core.Storage;

/// <summary>
/// Answers every <see cref="StorageEvent"/> by saving the player; one shared instance. It listens from
/// <see cref="Initialize"/> until the container that made it ends with the scene (<see cref="Dispose"/>), so a
/// scene that is gone never writes the save file on a later request.
/// </summary>
public class SaveManager : IDisposable
{
    private readonly IPlayer _player;

    public SaveManager(IPlayer player)
    {
        _player = player;
    }

    /// <summary>Starts listening; requests posted before this save nothing.</summary>
    public void Initialize() => EventAggregator.Subscribe<StorageEvent>(OnStorageEvent);

    /// <summary>Stops listening. The container calls it when it is disposed at the end of the scene.</summary>
    public void Dispose()
    {
        EventAggregator.Unsubscribe<StorageEvent>(OnStorageEvent);
        GC.SuppressFinalize(this);
    }

    private void OnStorageEvent(object sender, StorageEvent data) => _player.Save();
}
