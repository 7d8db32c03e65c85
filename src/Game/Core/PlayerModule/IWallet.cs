using Core.Storage;
using Core.UI;

namespace Core.PlayerModule;

/// <summary>The player's money, one balance per <see cref="MoneyType"/>.</summary>
public interface IWallet : IStoragableDictionary
{
    int GetMoneyCount(MoneyType type);

    /// <summary>The balance's holder itself, for callers that want to hear every change.</summary>
    IntProperty GetMoneyProperty(MoneyType type);

    /// <summary>Adds <paramref name="amount"/> (which may be negative or zero) and logs it.</summary>
    void AddMoney(MoneyType type, int amount);

    /// <summary>Takes <paramref name="amount"/> when the balance covers it; otherwise changes nothing and answers false.</summary>
    bool TryToSpend(MoneyType type, int amount);
}
