namespace Core.Events;

/// <summary>The player's data should be saved now.</summary>
public sealed class StorageEvent
{
}
