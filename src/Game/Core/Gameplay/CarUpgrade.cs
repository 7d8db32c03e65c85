using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>A fitted part's description (stage, type, models); it carries no behaviour of its own.</summary>
public abstract class CarUpgrade : IUpgrades
{
    protected CarUpgrade(int stage, ItemType itemType, IReadOnlyList<SceneObject> models)
    {
        Stage = stage;
        ItemType = itemType;
        Models = models;
    }

    public int Stage { get; }
    public ItemType ItemType { get; }
    public IReadOnlyList<SceneObject> Models { get; }

    /// <summary>Does nothing: the part models are switched by the board-side visuals.</summary>
    public void ShowModel()
    {
    }
}
