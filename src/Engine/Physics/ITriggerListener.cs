namespace Scrapline.Engine.Physics;

/// <summary>
/// Implemented by a component to hear the trigger contacts of the colliders on its own object. Both sides of a contact
/// hear it, whichever of them is the trigger. Every begin is followed by exactly one end, also when the end comes
/// from a collider being disabled, its object deactivated or destroyed; listeners hear contacts whether or not they
/// are enabled themselves.
/// </summary>
public interface ITriggerListener
{
    /// <summary><paramref name="own"/> (a collider on this object) started to overlap <paramref name="other"/>.</summary>
    void OnTriggerBegin(Collider own, Collider other);

    /// <summary>The contact between <paramref name="own"/> and <paramref name="other"/> is over.</summary>
    void OnTriggerEnd(Collider own, Collider other);
}
