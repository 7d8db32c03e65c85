using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Physics;

/// <summary>
/// An infinite plane through the object's position, facing the object's up. Rays meet it from either side;
/// a shape overlaps it when it reaches across or onto it. Made for invisible surfaces such as the drag plane.
/// </summary>
public sealed class PlaneCollider : Collider
{
    private protected override WorldShape Resolve(Transform transform) =>
        WorldShape.Plane(transform.Position, transform.Up);
}
