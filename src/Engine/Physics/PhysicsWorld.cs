namespace Scrapline.Engine.Physics;

/// <summary>Colliders, queries and trigger contacts of one world. (Placeholder until physics lands.)</summary>
public sealed class PhysicsWorld
{
    /// <summary>Checks trigger contacts once a frame, after movement.</summary>
    internal void UpdateContacts() { }
}
