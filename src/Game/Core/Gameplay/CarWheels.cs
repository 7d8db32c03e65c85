/*
 * Hands stage, item type and models unchanged to CarUpgrade, which stores them.
 */
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

public sealed class CarWheels : CarUpgrade
{
    public CarWheels(int stage, ItemType itemType, IReadOnlyList<SceneObject> models) : base(stage, itemType, models)
    {
    }
}
