/*
 * Carries the merge-tutorial flag through the player's save: Save adds it to the shared dictionary
 * as a section of its own, and Load takes it back from the parsed entries.
 */
using Core.Storage;

namespace Core.PlayerModule;

/// <summary>Gameplay flags that only travel through the save file: whether the merge tutorial was finished.</summary>
public class GameplaySavedData : IStoragableDictionary
{
    public const string StorageKey = "ItemsSavedData";

    public const string MergeTutorialCompletedKey = "MergeTutorialCompleted";

    public bool MergeTutorialCompleted { get; set; }

    public void Save(IDictionary<string, object> data)
    {
        data[StorageKey] = new OrderedDictionary<string, object> { [MergeTutorialCompletedKey] = MergeTutorialCompleted };
    }

    public void Load(IDictionary<string, object> data)
    {
        if (!SaveDataJson.TryGetSection(data, StorageKey, out var section)) return;
        // A section without the key leaves the flag as it was, with no report from here; a value
        // of the wrong kind is reported.
        if (!section.TryGetProperty(MergeTutorialCompletedKey, out var value)) return;
        if (!SaveDataJson.TryReadBool(value, out var completed))
        {
            SaveDataJson.Report(data, $"\"{StorageKey}\" / \"{MergeTutorialCompletedKey}\" is {SaveDataJson.Describe(value)}, not true or false");
            return;
        }
        MergeTutorialCompleted = completed;
    }
}
