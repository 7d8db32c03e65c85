/*
 * Adds only a distinct class to CarUpgrade; the caller supplies the item type.
 */
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

public sealed class CarShields : CarUpgrade
{
    public CarShields(int stage, ItemType itemType, IReadOnlyList<SceneObject> models) : base(stage, itemType, models)
    {
    }
}
