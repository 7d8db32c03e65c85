/*
 * Raises pause and quit signals on a headless host and checks that the trigger turns them into
 * storage events, which a save manager answers by writing the player's file. The constructor wires
 * this chain and adds a listener of its own. Recording senders as well as completed saves
 * separates a request that was never made from one that was not answered.
 */
using Core.Events;
using Core.PlayerModule;
using Core.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

public sealed class SaveTriggerTests : ProcessStateTest
{
    private readonly PersistenceFixture _fx;
    private readonly Player _player;
    private readonly SaveTrigger _trigger;
    /// <summary>
    /// One entry per storage event heard, in order of arrival, holding the object that posted it.
    /// </summary>
    private readonly List<object> _senders = new();

    public SaveTriggerTests()
    {
        _fx = new PersistenceFixture();
        _player = PersistenceFixture.NewPlayer();
        new SaveManager(_player).Initialize();
        EventAggregator.Subscribe<StorageEvent>(OnStorageEvent);
        _trigger = _fx.Host.World.CreateObject("app lifecycle").AddComponent<SaveTrigger>();
        _trigger.AttachTo(_fx.Host);
    }

    public override void Dispose()
    {
        _fx.Dispose();
        base.Dispose();
    }

    private void OnStorageEvent(object sender, StorageEvent data) => _senders.Add(sender);

    /// <summary>
    /// Each row gives a label, the signals to raise and the number of saves expected; returning to
    /// the foreground adds none, so the last row expects 2.
    /// </summary>
    public static TheoryData<string, Action<Scrapline.Engine.Hosting.HeadlessHost>, int> LifecycleEvents => new()
    {
        { "going to the background", h => h.RaisePause(true), 1 },
        { "coming back", h => h.RaisePause(false), 0 },
        { "quitting", h => h.RaiseQuit(), 1 },
        { "background, back, background", h => { h.RaisePause(true); h.RaisePause(false); h.RaisePause(true); }, 2 },
    };

    [Theory]
    [MemberData(nameof(LifecycleEvents))]
    public void The_app_going_away_asks_for_one_save_and_coming_back_asks_for_none(string what, Action<Scrapline.Engine.Hosting.HeadlessHost> raise, int saves)
    {
        _player.LevelProgression.SetLevelNumber(4);

        raise(_fx.Host);

        // A plain condition is used so that the failure message can carry the row's label.
        Assert.True(saves == _fx.SavesCompleted, $"{what}: {_fx.SavesCompleted} saves");
        Assert.Equal(saves, _senders.Count);
        Assert.All(_senders, s => Assert.Same(_trigger, s));
        // Level 4 exists only in memory until a save happens; without one there is no file, and
        // the new launch starts at level 1.
        Assert.Equal(saves > 0 ? 4 : 1, PlayerValues.Of(_fx.Relaunch()).Level);
    }

    [Fact]
    public void Two_requests_in_one_frame_write_the_file_twice_with_equal_content()
    {
        _player.Wallet.AddMoney(MoneyType.Gemstone, 3);
        _fx.Host.RaisePause(true);
        var first = File.ReadAllText(_fx.SavePath);

        _fx.Host.RaiseQuit();

        Assert.Equal(2, _fx.SavesCompleted);
        Assert.Equal(first, File.ReadAllText(_fx.SavePath));
        // The second write turns the first file into the backup, so all three texts are equal.
        Assert.Equal(first, File.ReadAllText(_fx.BackupPath));
    }

    [Fact]
    public void A_destroyed_trigger_no_longer_hears_the_app()
    {
        _trigger.SceneObject.Destroy();
        _fx.Host.Step();

        _fx.Host.RaisePause(true);
        _fx.Host.RaiseQuit();

        Assert.Equal(0, _fx.SavesCompleted);
        Assert.Empty(_senders);
    }

    [Fact]
    public void Attaching_to_another_lifecycle_lets_go_of_the_first()
    {
        var other = new Scrapline.Engine.Hosting.HeadlessHost(seed: null);
        // Attaching again replaces the earlier host: its pause must go unheard, while the new
        // host's pause yields exactly one request.
        _trigger.AttachTo(other);

        _fx.Host.RaisePause(true);
        Assert.Empty(_senders);
        other.RaisePause(true);
        Assert.Single(_senders);
    }
}
