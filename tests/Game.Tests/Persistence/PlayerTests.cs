/*
 * Saves a player's wallet, level and tutorial flag to a real file and checks what a later launch
 * reads back. Each test gets its own PersistenceFixture. One player usually writes the file, or
 * the test writes it by hand, and a fresh player loads it through LoadAndWait or Relaunch;
 * PlayerValues snapshots are then compared. Without a file the load notification comes inside
 * Load, but with one it comes in a later frame, so those tests must step the host before they
 * look. The fixture's log lines are evidence too, and a test clears them when earlier steps would
 * blur the count.
 */
using System.Text.Json;
using Core.PlayerModule;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

public sealed class PlayerTests : ProcessStateTest
{
    private readonly PersistenceFixture _fx;

    public PlayerTests()
    {
        _fx = new PersistenceFixture();
    }

    public override void Dispose()
    {
        // The fixture was made after the base constructor ran, so it is taken down first, while
        // what the base class set up still stands.
        _fx.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_first_start_without_a_save_file_gives_new_player_values_before_Load_returns()
    {
        var player = PersistenceFixture.NewPlayer();

        // The result tells whether the notification came before Load returned, which is the only
        // way a caller can tell a first start from a read.
        var atOnce = _fx.LoadAndWait(player);

        Assert.True(atOnce, "without a file the notification comes inside Load");
        Assert.Equal(PlayerValues.NewPlayer, PlayerValues.Of(player));
        Assert.Empty(_fx.Lines);
    }

    [Fact]
    public void Saved_values_come_back_equal_in_a_new_launch_and_the_settings_come_back_off()
    {
        var player = PersistenceFixture.NewPlayer();
        var values = new PlayerValues(12, 4, 6, true);
        values.ApplyTo(player);
        // All three are switched on so that the check at the end means something: left at their
        // start values, they would read as off even if the save carried them.
        player.Settings.SetSound(true);
        player.Settings.SetMusic(true);
        player.Settings.SetVibro(true);

        player.Save();
        var next = PersistenceFixture.NewPlayer();
        var atOnce = _fx.LoadAndWait(next);

        Assert.False(atOnce, "with a file the notification comes after the read");
        Assert.Equal(values, PlayerValues.Of(next));
        // Joined with "or" under a False, so one setting that comes back on is enough to fail.
        Assert.False(next.Settings.SoundFXOn || next.Settings.MusicOn || next.Settings.VibroOn);
        Assert.Empty(_fx.Errors);
    }

    [Fact]
    public void The_save_file_is_one_indented_object_of_the_three_entries_in_module_order()
    {
        var player = PersistenceFixture.NewPlayer();
        new PlayerValues(50, 3, 2, true).ApplyTo(player);

        player.Save();

        Assert.Equal(player.SavePath, _fx.SavePath);
        // Indentation, names and order are compared character by character, so a new or moved
        // entry fails here. Only line endings are evened out, on both sides, because they may
        // differ between platforms and checkouts.
        Assert.Equal(
            """
            {
              "Wallet": {
                "Dollars": 50,
                "Gemstone": 3
              },
              "LevelProgression": {
                "CurrentLevel": 2
              },
              "ItemsSavedData": {
                "MergeTutorialCompleted": true
              }
            }
            """.ReplaceLineEndings("\n"),
            File.ReadAllText(_fx.SavePath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Readers_accept_the_entries_in_any_order()
    {
        // Both the three entries and the two currencies stand in the reverse of the order Save
        // writes. 9 dollars and 8 gemstones differ, so a reader going by position instead of by
        // name would swap them and fail.
        File.WriteAllText(_fx.SavePath, """
            {"ItemsSavedData":{"MergeTutorialCompleted":true},"LevelProgression":{"CurrentLevel":3},"Wallet":{"Gemstone":8,"Dollars":9}}
            """);

        Assert.Equal(new PlayerValues(9, 8, 3, true), PlayerValues.Of(_fx.Relaunch()));
    }

    [Fact]
    public void A_file_holding_only_the_level_loads_the_level_and_keeps_every_other_start_value()
    {
        File.WriteAllText(_fx.SavePath, """{"LevelProgression":{"CurrentLevel":7}}""");

        // The expected values are the start values with just the level replaced by 7, so an entry
        // missing from the file must not reset or clear its module.
        Assert.Equal(PlayerValues.NewPlayer with { Level = 7 }, PlayerValues.Of(_fx.Relaunch()));
        Assert.Empty(_fx.Errors);
    }

    [Fact]
    public void A_file_holding_an_empty_object_gives_new_player_values_after_the_read()
    {
        File.WriteAllText(_fx.SavePath, "{}");
        var player = PersistenceFixture.NewPlayer();

        var atOnce = _fx.LoadAndWait(player);

        // An empty object holds no more than a missing file does, but the file still has to be
        // read, so the notification comes late here and not inside Load.
        Assert.False(atOnce);
        Assert.Equal(PlayerValues.NewPlayer, PlayerValues.Of(player));
        Assert.Empty(_fx.Errors);
        Assert.Empty(_fx.AsideFiles(_fx.SavePath));
    }

    [Fact]
    public void Collecting_twice_refills_the_same_map_with_the_same_three_entries()
    {
        var player = PersistenceFixture.NewPlayer();
        var first = player.CollectData();
        // A stray entry put into the returned map must be gone after the next collection, which
        // shows that the map is emptied before it is refilled.
        first["left over"] = 1;
        player.Wallet.AddMoney(MoneyType.Dollars, 5);

        var second = player.CollectData();

        // Because the same instance comes back, a caller that keeps the first result sees it
        // change at the next CollectData and must copy it to hold on to the old values.
        Assert.Same(first, second);
        // Sequences are compared in order, so this also fixes the order in which the entries reach
        // the file.
        Assert.Equal(new[] { "Wallet", "LevelProgression", "ItemsSavedData" }, second.Keys);
        var wallet = Assert.IsAssignableFrom<IDictionary<string, object>>(second["Wallet"]);
        Assert.Equal(5, wallet["Dollars"]);
    }

    [Fact]
    public void A_listener_that_subscribes_after_the_notification_does_not_hear_it()
    {
        var player = PersistenceFixture.NewPlayer();
        var early = 0;
        var late = 0;
        player.OnLoadCompleteEvent += () => early++;

        // There is no save file, so the notification is raised before Load returns: the first
        // listener counts 1 and the second, added one line later, has missed it. The three frames
        // that follow would bring out a repeated or queued notification.
        player.Load();
        player.OnLoadCompleteEvent += () => late++;
        for (var i = 0; i < 3; i++) _fx.Host.Step();

        Assert.Equal(1, early);
        Assert.Equal(0, late);
    }

    [Fact]
    public void A_save_asked_for_while_the_file_is_read_is_deferred_and_never_writes_start_values()
    {
        var values = new PlayerValues(30, 2, 9, true);
        var earlier = PersistenceFixture.NewPlayer();
        values.ApplyTo(earlier);
        earlier.Save();
        var stored = File.ReadAllText(_fx.SavePath);
        // Drops the lines of the earlier player's save, so what is counted below comes from the
        // player that is loading.
        _fx.Lines.Clear();
        var player = PersistenceFixture.NewPlayer();
        // Null stands for "not notified yet", and the wait below ends when it is replaced.
        var seenAtNotification = default(PlayerValues?);
        var fileAtNotification = "";
        // Values and file text are captured inside the handler, because checking after the wait
        // could miss a file that was wrong at the moment of the notification.
        player.OnLoadCompleteEvent += () =>
        {
            seenAtNotification = PlayerValues.Of(player);
            fileAtNotification = File.ReadAllText(_fx.SavePath);
        };

        // No frame is stepped between Load and the checks on IsLoading and the file, so the load
        // cannot have completed yet. At this point the player still holds start values, and a save
        // carried out now would replace 30 dollars and level 9 with them. Two requests leave a
        // single "deferred" line.
        player.Load();
        player.Save();
        player.Save();

        Assert.True(player.IsLoading);
        Assert.Equal(stored, File.ReadAllText(_fx.SavePath));
        Assert.Single(_fx.Lines, l => l.Text.Contains("deferred"));
        _fx.StepUntil(() => seenAtNotification != null, "the load");
        Assert.Equal(values, seenAtNotification);
        Assert.Equal(1, _fx.SavesCompleted);
        Assert.Equal(stored, fileAtNotification);
        Assert.Equal(values, PlayerValues.Of(_fx.Relaunch()));
    }

    [Fact]
    public void Every_save_keeps_the_file_before_it_as_the_backup()
    {
        var player = PersistenceFixture.NewPlayer();
        player.LevelProgression.SetLevelNumber(4);
        player.Save();
        player.LevelProgression.SetLevelNumber(5);

        player.Save();

        // The first save writes level 4 and the second level 5, so the backup must hold 4 while a
        // new launch reads 5.
        using var backup = JsonDocument.Parse(File.ReadAllText(_fx.BackupPath));
        Assert.Equal(4, backup.RootElement.GetProperty("LevelProgression").GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(5, PlayerValues.Of(_fx.Relaunch()).Level);
    }

    [Fact]
    public void A_save_that_cannot_be_written_logs_one_line_and_the_game_goes_on_with_the_old_file()
    {
        var player = PersistenceFixture.NewPlayer();
        player.LevelProgression.SetLevelNumber(3);
        player.Save();
        // From here on writing to the save path fails as on a full disk. The first save has
        // already landed, so there is an old file to keep.
        DiskFaults.Fill(_fx.SavePath);
        player.LevelProgression.SetLevelNumber(4);

        player.Save();

        Assert.Empty(_fx.Errors);
        // A failed write is a warning and not an error, and the one completed save is the first.
        Assert.Single(_fx.Lines, l => l.Level == Scrapline.Engine.Logging.LogLevel.Warning);
        Assert.Equal(1, _fx.SavesCompleted);
        // The fault is lifted before the relaunch, which must then find level 3: the 4 lived only
        // in memory.
        DiskFaults.Free(_fx.SavePath);
        Assert.Equal(3, PlayerValues.Of(_fx.Relaunch()).Level);
    }

    /// <summary>A level progression whose load fails, as a module with a bug would.</summary>
    private sealed class BrokenLevelProgression : ILevelProgression
    {
        /// <summary>
        /// Everything but Load goes to a real level progression, so the player can use this module
        /// normally until its entry is read.
        /// </summary>
        private readonly LevelProgression _inner = new();

        public Core.UI.IPropertyReadOnly<int> CurrentLevel => _inner.CurrentLevel;

        public void SetLevelNumber(int levelNumber) => _inner.SetLevelNumber(levelNumber);

        public void Save(IDictionary<string, object> data) => _inner.Save(data);

        public void Load(IDictionary<string, object> data) => throw new InvalidOperationException("the module broke");
    }

    [Fact]
    public void A_module_that_fails_on_its_entry_still_ends_the_load_with_one_notification_and_one_line()
    {
        // Guards against a start-up left in Loading for ever by an exception inside the load's completion.
        var earlier = PersistenceFixture.NewPlayer();
        new PlayerValues(8, 1, 4, true).ApplyTo(earlier);
        earlier.Save();
        _fx.Lines.Clear();
        var player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(), new BrokenLevelProgression(), new GameplaySavedData());

        // The result is ignored because the wait itself is the check: it ends when the
        // notification comes, even though a module threw on the way.
        _fx.LoadAndWait(player);

        // The single error line has to name both the file and the module's own message, so that a
        // log alone shows what failed and where.
        var line = Assert.Single(_fx.Errors).Text;
        Assert.Contains(_fx.SavePath, line);
        Assert.Contains("the module broke", line);
        // The 8 dollars still arrive, so one failing module does not cost the player the wallet.
        Assert.Equal(8, player.Wallet.GetMoneyCount(MoneyType.Dollars));
    }
}
