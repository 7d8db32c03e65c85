using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// An object template that builds one board item. Its <see cref="ItemConfig"/> can be read without building anything,
/// which is all a reward list needs.
/// </summary>
public sealed class ItemTemplate : ObjectTemplate
{
    public ItemTemplate(string name, ItemConfig itemConfig, Action<SceneObject> build)
        : base(name, build, itemConfig)
    {
        ItemConfig = itemConfig;
    }

    public ItemConfig ItemConfig { get; }
}
