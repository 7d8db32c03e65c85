using Core.Gameplay;
using Core.PlayerModule;
using Core.Storage;
using Scrapline.Engine.Storage;

namespace Core.States;

/// <summary>The one write of the board: its items as compact JSON under "Items", and the preference store to disk at once.</summary>
public static class BoardSave
{
    public static void Write(MergePlatform mergePlatform)
    {
        ArgumentNullException.ThrowIfNull(mergePlatform);
        var records = mergePlatform.GetSaveData();
        var store = new StorageManager(SavingPlace.KeyValueStore);
        store.Save(ItemSaveDataJson.ItemsKey, ItemSaveDataJson.Write(records));
        PreferenceStore.Shared.Save();
    }
}
