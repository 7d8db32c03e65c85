namespace Core.PlayerModule;

/// <summary>The kinds of money the wallet holds. The member names are the keys of the save file's "Wallet" entry.</summary>
public enum MoneyType
{
    Dollars = 0,
    Gemstone = 1,
}
