using Core.Storage;
using Core.UI;

namespace Core.PlayerModule;

/// <summary>The number of the level the player is on.</summary>
public interface ILevelProgression : IStoragableDictionary
{
    IPropertyReadOnly<int> CurrentLevel { get; }

    /// <summary>Stores <paramref name="levelNumber"/> and tells the listeners, even when it is the number already held.</summary>
    void SetLevelNumber(int levelNumber);
}
