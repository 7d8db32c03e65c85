/*
 * Snapshots a player's money, level and tutorial flag as one value with built-in equality: Of
 * reads them from a player, ApplyTo writes them onto one.
 */
using Core.PlayerModule;

namespace Scrapline.TestSupport;

/// <summary>The values of the three saved modules, comparable in one assertion.</summary>
public readonly record struct PlayerValues(int Dollars, int Gemstone, int Level, bool TutorialCompleted)
{
    /// <summary>
    /// Level is 1 here, so this differs from default(PlayerValues), whose level is 0.
    /// </summary>
    public static readonly PlayerValues NewPlayer = new(0, 0, 1, false);

    /// <summary>
    /// Arguments follow the record's parameter order; the first three are all int, so swapping two
    /// would still compile.
    /// </summary>
    public static PlayerValues Of(Player player) => new(
        player.Wallet.GetMoneyCount(MoneyType.Dollars),
        player.Wallet.GetMoneyCount(MoneyType.Gemstone),
        player.LevelProgression.CurrentLevel.Value,
        player.GameplaySavedData.MergeTutorialCompleted);

    public void ApplyTo(Player player)
    {
        player.Wallet.GetMoneyProperty(MoneyType.Dollars).SetValue(Dollars, true);
        player.Wallet.GetMoneyProperty(MoneyType.Gemstone).SetValue(Gemstone, true);
        player.LevelProgression.SetLevelNumber(Level);
        player.GameplaySavedData.MergeTutorialCompleted = TutorialCompleted;
    }
}
