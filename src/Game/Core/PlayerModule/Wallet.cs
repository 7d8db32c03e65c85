/*
 * Keeps one IntProperty per MoneyType, created at zero by the constructor and never replaced, so a
 * holder handed out once goes on showing later additions, spending and loads. AddMoney and
 * TryToSpend work out the new balance as a long and clamp it before writing. Save and Load carry
 * the balances through one section of the player's save, keyed by member name.
 */
using Core.Storage;
using Core.UI;
using Scrapline.Engine.Logging;

namespace Core.PlayerModule;

/// <summary>
/// The player's money by type. Every write goes through the holder with force, so listeners hear each one, even
/// one that leaves the balance as it was. Balances saturate at the limits of an int instead of wrapping round.
/// </summary>
public class Wallet : IWallet
{
    private const string StorageKey = "Wallet";

    private static readonly MoneyType[] MoneyTypes = Enum.GetValues<MoneyType>();

    private readonly OrderedDictionary<MoneyType, IntProperty> _money = new();

    public Wallet()
    {
        foreach (var type in MoneyTypes) _money.Add(type, new IntProperty(0));
    }

    public int GetMoneyCount(MoneyType type) => Holder(type).Value;

    public IntProperty GetMoneyProperty(MoneyType type) => Holder(type);

    public void AddMoney(MoneyType type, int amount)
    {
        var holder = Holder(type);
        // Widening before the sum keeps it exact: 2147483647 + 1 gives 2147483648, which is then
        // clamped to 2147483647.
        holder.SetValue(Saturate((long)holder.Value + amount), true);
        Log.Info($"From Wallet - Add {amount} {type}");
    }

    public bool TryToSpend(MoneyType type, int amount)
    {
        var holder = Holder(type);
        // A balance equal to the amount is enough: spending 50 of 50 leaves 0.
        if (holder.Value < amount) return false;
        holder.SetValue(Saturate((long)holder.Value - amount), true);
        return true;
    }

    public void Save(IDictionary<string, object> data)
    {
        var balances = new OrderedDictionary<string, object>();
        foreach (var (type, holder) in _money) balances[type.ToString()] = holder.Value;
        data[StorageKey] = balances;
    }

    public void Load(IDictionary<string, object> data)
    {
        if (!SaveDataJson.TryGetSection(data, StorageKey, out var wallet)) return;
        // Each member stands alone: a bad one is reported and skipped, and a type the section
        // doesn't name keeps its balance.
        foreach (var member in wallet.EnumerateObject())
        {
            if (!TryParseMoneyType(member.Name, out var type))
            {
                SaveDataJson.Report(data, $"\"{StorageKey}\" names the unknown money type \"{member.Name}\"");
                continue;
            }
            if (!SaveDataJson.TryReadInt(member.Value, out var balance))
            {
                SaveDataJson.Report(data, $"\"{StorageKey}\" / \"{member.Name}\" is {SaveDataJson.Describe(member.Value)}, not a whole 32-bit number");
                continue;
            }
            // The lookup can't miss, because the constructor added a holder for every type the
            // name check can return.
            _money[type].SetValue(balance, true);
        }
    }

    /// <summary>
    /// An enum variable can hold an undefined number, such as (MoneyType)7, which has no holder and
    /// ends in the exception.
    /// </summary>
    private IntProperty Holder(MoneyType type) =>
        _money.TryGetValue(type, out var holder)
            ? holder
            : throw new ArgumentOutOfRangeException(nameof(type), type, $"The wallet has no money of type {type}.");

    // Exact member names only: a number such as "0" must not pass for Dollars.
    private static bool TryParseMoneyType(string name, out MoneyType type)
    {
        foreach (var candidate in MoneyTypes)
        {
            if (string.Equals(candidate.ToString(), name, StringComparison.Ordinal))
            {
                type = candidate;
                return true;
            }
        }
        type = default;
        return false;
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
