using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>The scene objects the level flow works on, set by the scene builder.</summary>
public sealed class LevelObjects
{
    /// <summary>Parent of the current level's layout and zombie group; emptied and refilled at every level set-up.</summary>
    public SceneObject? ZombieHolder;

    /// <summary>Parent of every item object on the merge board.</summary>
    public SceneObject? ItemsHolder;

    /// <summary>The player's car, one object for the whole run.</summary>
    public Car? Car;
}
