using Core.Events;
using Core.PlayerModule;

namespace Core.Storage;

/// <summary>Answers every <see cref="StorageEvent"/> by saving the player; one shared instance.</summary>
public class SaveManager
{
    private readonly IPlayer _player;

    public SaveManager(IPlayer player)
    {
        _player = player;
    }

    /// <summary>Starts listening; requests posted before this save nothing.</summary>
    public void Initialize() => EventAggregator.Subscribe<StorageEvent>(OnStorageEvent);

    private void OnStorageEvent(object sender, StorageEvent data) => _player.Save();
}
