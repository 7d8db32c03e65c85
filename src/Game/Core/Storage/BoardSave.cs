using Core.Gameplay;
using Core.PlayerModule;
using Core.Storage;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Storage;

namespace Core.States;

/// <summary>
/// The one write of the board: its items as compact JSON under "Items", and the preference store to disk at once.
/// The board as written holds any reward that was waiting to be placed (<see cref="RewardInFlight"/>), so the same
/// write removes that entry: the reward is on the disk once, either waiting or on the board.
/// </summary>
public static class BoardSave
{
    public static void Write(MergePlatform mergePlatform)
    {
        ArgumentNullException.ThrowIfNull(mergePlatform);
        var records = mergePlatform.GetSaveData();
        var store = new StorageManager(SavingPlace.KeyValueStore);
        store.Save(ItemSaveDataJson.ItemsKey, ItemSaveDataJson.Write(records));
        RewardInFlight.Forget();
        EngineFacade.Preferences.Save();
    }
}
