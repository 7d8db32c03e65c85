namespace Core.Events;

/// <summary>The car reached the finish line.</summary>
public sealed class LevelFinishedEvent
{
}
