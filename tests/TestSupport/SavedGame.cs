using System.Text.Json;
using Core.PlayerModule;
using Scrapline.Engine.Storage;

namespace Scrapline.TestSupport;

/// <summary>What a data folder holds on the disk, read straight from the files, not through the game.</summary>
public static class SavedGame
{
    /// <summary>A save file holding only the level number.</summary>
    public static string AtLevel(int level) => "{\"LevelProgression\":{\"CurrentLevel\":" + level + "}}";

    /// <summary>The level number in the folder's save file.</summary>
    public static int Level(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, Player.FileName)));
        return doc.RootElement.GetProperty("LevelProgression").GetProperty("CurrentLevel").GetInt32();
    }

    /// <summary>The entries of the folder's preference file.</summary>
    public static Dictionary<string, string> Preferences(string folder) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, PreferenceStore.FileName)))!;

    /// <summary>Writes a save at <paramref name="level"/> and a preference file holding <paramref name="preferences"/>.</summary>
    public static void Write(string folder, int level, Dictionary<string, string> preferences)
    {
        File.WriteAllText(Path.Combine(folder, Player.FileName), AtLevel(level));
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), JsonSerializer.Serialize(preferences));
    }
}
