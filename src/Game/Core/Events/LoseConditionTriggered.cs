namespace Core.Events;

/// <summary>The car's health ran out.</summary>
public sealed class LoseConditionTriggered
{
}
