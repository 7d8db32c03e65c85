using Core.Gameplay;

namespace Core.Events;

/// <summary>A zombie died (posted once per zombie).</summary>
public sealed class ZombieCrashedEvent
{
    public readonly Zombie Zombie;

    public ZombieCrashedEvent(Zombie zombie) => Zombie = zombie;
}
