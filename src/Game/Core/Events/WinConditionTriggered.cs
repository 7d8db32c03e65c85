namespace Core.Events;

/// <summary>A won level; kept in the catalogue, nothing posts or hears it.</summary>
public sealed class WinConditionTriggered
{
}
