using Core.Gameplay;

namespace Core.Events;

/// <summary>A zombie took a hit.</summary>
public sealed class ZombieHitEvent
{
    public readonly Zombie Zombie;

    public ZombieHitEvent(Zombie zombie) => Zombie = zombie;
}
