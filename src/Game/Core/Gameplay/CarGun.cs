/*
 * Adds only a distinct type to CarUpgrade, whose constructor receives every argument unchanged.
 */
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

public sealed class CarGun : CarUpgrade
{
    public CarGun(int stage, ItemType itemType, IReadOnlyList<SceneObject> models) : base(stage, itemType, models)
    {
    }
}
