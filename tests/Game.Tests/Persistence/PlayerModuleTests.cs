/*
 * Exercises the player's modules on their own, with no save file: wallet, level progression,
 * gameplay data, settings and privacy policy. Saving and loading go through a dictionary in which
 * wallet, progression and gameplay data each have one entry under their own key. The wallet is
 * loaded from two forms of entry: the JsonElement values that Parsed makes from text, and the
 * nested dictionary that Save itself writes. The log is captured in the constructor, so tests can
 * compare the exact lines a call writes.
 */
using System.Text.Json;
using Core.PlayerModule;
using Core.Storage;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

public sealed class PlayerModuleTests : ProcessStateTest
{
    private readonly List<LogEntry> _log;

    public PlayerModuleTests()
    {
        _log = Log.Capture();
    }

    private static Dictionary<string, object> Parsed(string json)
    {
        using var document = JsonDocument.Parse(json);
        // Clone is needed because a JsonElement cannot be read once its document is disposed,
        // which happens on return. A name that occurs twice makes ToDictionary throw.
        return document.RootElement.EnumerateObject().ToDictionary(m => m.Name, m => (object)m.Value.Clone());
    }

    [Fact]
    public void A_new_wallet_holds_nothing_of_either_money()
    {
        var wallet = new Wallet();

        Assert.Equal(0, wallet.GetMoneyCount(MoneyType.Dollars));
        Assert.Equal(0, wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    /// <summary>
    /// A balance of 9 is refused for 10, one equal to the amount is spent down to 0, and spending 0
    /// from 0 counts as a success.
    /// </summary>
    [Theory]
    [InlineData(9, 10, false, 9)]
    [InlineData(10, 10, true, 0)]
    [InlineData(25, 10, true, 15)]
    [InlineData(0, 0, true, 0)]
    public void Spending_succeeds_only_when_the_balance_covers_it(int balance, int amount, bool spent, int left)
    {
        var wallet = new Wallet();
        wallet.GetMoneyProperty(MoneyType.Dollars).SetValue(balance, true);
        var heard = new List<int>();
        // Registered after the starting balance is set, so heard holds only what TryToSpend
        // reports: the new balance once, or nothing when it is refused.
        wallet.GetMoneyProperty(MoneyType.Dollars).RegisterValueChangeListener(heard.Add);

        Assert.Equal(spent, wallet.TryToSpend(MoneyType.Dollars, amount));

        Assert.Equal(left, wallet.GetMoneyCount(MoneyType.Dollars));
        Assert.Equal(spent ? new[] { left } : [], heard);
        Assert.Equal(0, wallet.GetMoneyCount(MoneyType.Gemstone));
        Assert.Empty(_log);
    }

    /// <summary>
    /// AddMoney does not stop at zero: -20 on an empty wallet gives a balance of -20.
    /// </summary>
    [Theory]
    [InlineData(MoneyType.Dollars, 50, 50, "From Wallet - Add 50 Dollars")]
    [InlineData(MoneyType.Gemstone, 0, 0, "From Wallet - Add 0 Gemstone")]
    [InlineData(MoneyType.Dollars, -20, -20, "From Wallet - Add -20 Dollars")]
    public void Adding_money_tells_the_listeners_once_even_for_zero_and_logs_one_line(MoneyType type, int amount, int balance, string line)
    {
        var wallet = new Wallet();
        var heard = new List<int>();
        wallet.GetMoneyProperty(type).RegisterValueChangeListener(heard.Add);

        wallet.AddMoney(type, amount);

        Assert.Equal(new[] { balance }, heard);
        Assert.Equal(balance, wallet.GetMoneyCount(type));
        Assert.Equal(new[] { line }, _log.Select(l => l.Text));
    }

    /// <summary>
    /// Plain int addition would wrap: int.MaxValue - 5 plus 10 would come out as int.MinValue + 4.
    /// AddMoney must stop at int.MaxValue instead, and at int.MinValue going down.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    public void A_balance_stops_at_the_limit_instead_of_wrapping_round(int start, int amount, int expected)
    {
        var wallet = new Wallet();
        wallet.GetMoneyProperty(MoneyType.Gemstone).SetValue(start, true);

        wallet.AddMoney(MoneyType.Gemstone, amount);

        Assert.Equal(expected, wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    [Fact]
    public void Loading_a_wallet_entry_that_names_one_money_leaves_the_other_as_it_was()
    {
        var wallet = new Wallet();
        wallet.AddMoney(MoneyType.Dollars, 40);

        // Load sets the monies it finds named and does not reset the wallet first, so Gemstone
        // becomes 3 and the 40 dollars stay.
        wallet.Load(Parsed("""{"Wallet":{"Gemstone":3}}"""));

        Assert.Equal(40, wallet.GetMoneyCount(MoneyType.Dollars));
        Assert.Equal(3, wallet.GetMoneyCount(MoneyType.Gemstone));
    }

    /// <summary>
    /// Enum.TryParse would accept "0" as a number, and "dollars" when told to ignore case; the
    /// wallet must take neither. Each refused name adds one entry to Problems, while Gemstone
    /// beside them still loads.
    /// </summary>
    [Fact]
    public void A_money_name_is_matched_exactly_so_a_number_or_other_case_is_no_money_type()
    {
        var wallet = new Wallet();
        var data = new SaveFileData();
        foreach (var (key, value) in Parsed("""{"Wallet":{"0":5,"dollars":6,"Gemstone":2}}""")) data[key] = value;

        wallet.Load(data);

        Assert.Equal(0, wallet.GetMoneyCount(MoneyType.Dollars));
        Assert.Equal(2, wallet.GetMoneyCount(MoneyType.Gemstone));
        Assert.Equal(2, data.Problems.Count);
    }

    /// <summary>
    /// An equal value is not filtered out: two calls with 1 give two notifications, so a listener
    /// must cope with being told a level it already has.
    /// </summary>
    [Fact]
    public void Setting_the_level_already_held_still_tells_the_listeners()
    {
        var progression = new LevelProgression();
        var heard = new List<int>();
        progression.CurrentLevel.RegisterValueChangeListener(heard.Add);

        progression.SetLevelNumber(1);
        progression.SetLevelNumber(1);

        Assert.Equal(new[] { 1, 1 }, heard);
    }

    [Fact]
    public void The_modules_round_trip_through_the_dictionary_they_fill()
    {
        var wallet = new Wallet();
        var progression = new LevelProgression();
        var gameplay = new GameplaySavedData();
        wallet.AddMoney(MoneyType.Dollars, 12);
        wallet.AddMoney(MoneyType.Gemstone, 4);
        progression.SetLevelNumber(6);
        gameplay.MergeTutorialCompleted = true;
        var data = new Dictionary<string, object>();
        wallet.Save(data);
        progression.Save(data);
        gameplay.Save(data);

        var (wallet2, progression2, gameplay2) = (new Wallet(), new LevelProgression(), new GameplaySavedData());
        wallet2.Load(data);
        progression2.Load(data);
        gameplay2.Load(data);

        Assert.Equal(12, wallet2.GetMoneyCount(MoneyType.Dollars));
        Assert.Equal(4, wallet2.GetMoneyCount(MoneyType.Gemstone));
        Assert.Equal(6, progression2.CurrentLevel.Value);
        Assert.True(gameplay2.MergeTutorialCompleted);
    }

    [Fact]
    public void Each_module_writes_exactly_its_own_entry_and_replaces_an_earlier_one()
    {
        var data = new Dictionary<string, object> { ["Wallet"] = "stale" };

        new Wallet().Save(data);
        new LevelProgression().Save(data);
        new GameplaySavedData().Save(data);

        // Order counts in this comparison. Wallet keeps the place its stale text had, since
        // assigning to an existing key replaces only the value, and the other two follow in the
        // order they were saved.
        Assert.Equal(new[] { "Wallet", LevelProgression.StorageKey, GameplaySavedData.StorageKey }, data.Keys);
        Assert.Equal(new[] { "Dollars", "Gemstone" }, ((IDictionary<string, object>)data["Wallet"]).Keys);
        // Looked up by literal name, so changing the StorageKey constant fails here even though
        // the check on data.Keys would follow the change.
        Assert.Equal(new[] { "CurrentLevel" }, ((IDictionary<string, object>)data["LevelProgression"]).Keys);
        Assert.Equal(new[] { GameplaySavedData.MergeTutorialCompletedKey }, ((IDictionary<string, object>)data["ItemsSavedData"]).Keys);
    }

    [Fact]
    public void Modules_change_nothing_when_their_entry_is_absent()
    {
        var wallet = new Wallet();
        var progression = new LevelProgression();
        var gameplay = new GameplaySavedData { MergeTutorialCompleted = true };
        wallet.AddMoney(MoneyType.Dollars, 7);
        progression.SetLevelNumber(3);
        // The familiar names sit under a foreign entry, with values that differ from those set
        // above, so a module that searched beyond its own key would be caught.
        var other = Parsed("""{"Something":{"CurrentLevel":9,"Dollars":1,"MergeTutorialCompleted":false}}""");

        wallet.Load(other);
        progression.Load(other);
        gameplay.Load(other);

        Assert.Equal(7, wallet.GetMoneyCount(MoneyType.Dollars));
        Assert.Equal(3, progression.CurrentLevel.Value);
        Assert.True(gameplay.MergeTutorialCompleted);
    }

    [Fact]
    public void The_settings_start_off_and_each_setter_moves_only_its_own_switch()
    {
        var settings = new Settings();
        Assert.False(settings.SoundFXOn || settings.MusicOn || settings.VibroOn);

        settings.SetMusic(true);
        Assert.Equal((false, true, false), (settings.SoundFXOn, settings.MusicOn, settings.VibroOn));
        settings.SetSound(true);
        settings.SetVibro(true);
        settings.SetMusic(false);
        Assert.Equal((true, false, true), (settings.SoundFXOn, settings.MusicOn, settings.VibroOn));
    }

    /// <summary>
    /// Each label must occur in the exception's message, case included, so "Avater" and "SetAvatar"
    /// keep the spelling of their members. Property reads are assigned to a discard because a bare
    /// read is not a valid statement.
    /// </summary>
    public static TheoryData<string, Action<IPrivacyPolicy>> PolicyMembers => new()
    {
        { "Name", p => _ = p.Name },
        { "Age", p => _ = p.Age },
        { "Country", p => _ = p.Country },
        { "Avater", p => _ = p.Avater },
        { "SetName", p => p.SetName("x") },
        { "SetAge", p => p.SetAge(3) },
        { "SetCountry", p => p.SetCountry("x") },
        { "SetAvatar", p => p.SetAvatar("x") },
    };

    [Theory]
    [MemberData(nameof(PolicyMembers))]
    public void Every_member_of_the_privacy_policy_fails_as_not_implemented(string member, Action<IPrivacyPolicy> use)
    {
        var error = Assert.Throws<NotImplementedException>(() => use(new PrivacyPolicy()));
        Assert.Contains(member, error.Message);
    }
}
