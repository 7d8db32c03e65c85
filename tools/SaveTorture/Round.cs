using Core.PlayerModule;
using Core.Storage;

namespace Scrapline.SaveTorture;

/// <summary>The values one round writes, all derived from its number, so a reader can tell whether a file is whole.</summary>
public static class Round
{
    public const string CounterKey = "TortureRound";

    public static void Apply(int round, IPlayer player)
    {
        player.Wallet.GetMoneyProperty(MoneyType.Dollars).SetValue(round, true);
        player.Wallet.GetMoneyProperty(MoneyType.Gemstone).SetValue(Gemstones(round), true);
        player.LevelProgression.SetLevelNumber(round);
        if (player is Player p) p.GameplaySavedData.MergeTutorialCompleted = round % 2 == 0;
    }

    public static int Gemstones(int round) => round * 7 % 1000;

    public static ItemSaveData Item(int round, int index) => new("Gun", round % 5 + 1, index);
}
