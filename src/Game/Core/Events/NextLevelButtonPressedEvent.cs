namespace Core.Events;

/// <summary>The next-level button was pressed.</summary>
public sealed class NextLevelButtonPressedEvent
{
}
