namespace Core.Events;

/// <summary>The restart button was pressed.</summary>
public sealed class RestartLevelButtonPressedEvent
{
}
