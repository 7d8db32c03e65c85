using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>One hint of the tutorial: the objects (hand, caption) shown until the player has done what it asks.</summary>
public sealed class TutorialStage
{
    public SceneObject[] Elements = Array.Empty<SceneObject>();

    public void Show()
    {
        for (var i = 0; i < Elements.Length; i++) Elements[i].SetActive(true);
    }

    public void Hide()
    {
        for (var i = 0; i < Elements.Length; i++) Elements[i].SetActive(false);
    }
}
