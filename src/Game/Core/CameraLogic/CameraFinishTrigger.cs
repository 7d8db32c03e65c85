using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;

namespace Core.CameraLogic;

/// <summary>
/// A trigger on the track a little before the finish line: when the car enters it, the finish camera should take over
/// (<see cref="CameraRiseEvent"/>). Anything else passing through is ignored.
/// </summary>
public sealed class CameraFinishTrigger : Component, ITriggerListener
{
    /// <summary>The player's car's tag.</summary>
    public const string CarTag = Car.ObjectTag;

    // The notice carries nothing, so one copy serves every crossing.
    private static readonly CameraRiseEvent Rise = new();

    public void OnTriggerBegin(Collider own, Collider other)
    {
        if (other.SceneObject.Tag == CarTag) EventAggregator.Post(this, Rise);
    }

    public void OnTriggerEnd(Collider own, Collider other)
    {
    }
}
