namespace Core.Events;

/// <summary>The finish camera should take over.</summary>
public sealed class CameraRiseEvent
{
}
