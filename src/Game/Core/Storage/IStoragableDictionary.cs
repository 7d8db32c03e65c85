namespace Core.Storage;

/// <summary>
/// A module that owns one top-level entry of the save file. <c>Save</c> puts exactly that entry (under the module's
/// own key) into the dictionary; <c>Load</c> reads it when present and otherwise changes nothing.
/// </summary>
/// <remarks>
/// Values are numbers, booleans, texts and nested dictionaries when saving, and parsed JSON values
/// (<see cref="System.Text.Json.JsonElement"/>) when loading from the file; a module accepts both when loading.
/// </remarks>
public interface IStoragableDictionary : IStoragable<IDictionary<string, object>>
{
}
