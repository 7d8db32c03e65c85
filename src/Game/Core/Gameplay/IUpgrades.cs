using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>What a fitted part is: its stage, its type and its models. The car's look is switched elsewhere.</summary>
public interface IUpgrades
{
    int Stage { get; }
    ItemType ItemType { get; }
    IReadOnlyList<SceneObject> Models { get; }
    void ShowModel();
}
