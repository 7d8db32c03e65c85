namespace Core.Events;

/// <summary>The start-fight button was pressed.</summary>
public sealed class StartFightButtonPressedEvent
{
}
