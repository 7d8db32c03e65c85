using Core.Storage;
using Core.UI;

namespace Core.PlayerModule;

/// <summary>The current level number, starting at 1; the finish state raises it by one per level won.</summary>
public class LevelProgression : ILevelProgression
{
    public const string StorageKey = "LevelProgression";

    private const string CurrentLevelKey = "CurrentLevel";

    private readonly IntProperty _currentLevel = new(1);

    public IPropertyReadOnly<int> CurrentLevel => _currentLevel;

    public void SetLevelNumber(int levelNumber) => _currentLevel.SetValue(levelNumber, true);

    public void Save(IDictionary<string, object> data)
    {
        data[StorageKey] = new OrderedDictionary<string, object> { [CurrentLevelKey] = _currentLevel.Value };
    }

    public void Load(IDictionary<string, object> data)
    {
        if (!SaveDataJson.TryGetSection(data, StorageKey, out var section)) return;
        if (!section.TryGetProperty(CurrentLevelKey, out var value)) return;
        // The game only ever counts up from 1; a lower number would index the level list backwards.
        if (!SaveDataJson.TryReadInt(value, out var level) || level < 1)
        {
            SaveDataJson.Report(data, $"\"{StorageKey}\" / \"{CurrentLevelKey}\" is {SaveDataJson.Describe(value)}, not a level number of 1 or more");
            return;
        }
        SetLevelNumber(level);
    }
}
