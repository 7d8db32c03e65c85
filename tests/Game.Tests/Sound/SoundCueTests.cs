using Core.Events;
using Core.Gameplay;
using Core.States;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Sound;

/// <summary>
/// Each of the game's sounds on the notice that causes it, in the real headless game played by pointer: heard in the
/// very frame of the notice when the sound switch is on, not at all when it is off, and not while the game is paused
/// even when the notice comes then.
/// </summary>
public sealed class SoundCueTests : ProcessStateTest
{
    /// <summary>
    /// How to bring a sound's notice about in the game, giving the frame it came in; and, where something outside
    /// the frame loop can post it (a button, a hit, a drag's start), how to post it at once.
    /// </summary>
    /// A level other than 1 starts with nothing on the board: with nothing fitted, the car is wrecked there.
    private sealed record Cue(Func<SoundGame, long> Cause, Action<SoundGame>? PostNow = null, int Level = 1);

    private const int ALevelLostWithNothingFitted = 4;

    private static readonly Dictionary<string, Cue> Cues = new()
    {
        ["lift"] = new(g => Watch(g, h => g.Game.Scene.DragAndDrop.ItemDragged += _ => h(), () => g.Game.Drag(g.Cell(12), g.Cell(13))),
            g => g.Game.Scene.DragAndDrop.StartDragItem(g.Over(g.Cell(12)))),
        ["merge 2"] = new(g => Hub<ItemsMerged>(g, () => g.Game.Drag(g.Cell(11), g.Cell(10)))),
        ["fit"] = new(g => Hub<ItemPlacedOnEmptySpecialCell>(g, () => g.Game.Drag(g.Cell(10), g.Slot(ItemType.Gun)))),
        // A shield dropped on a gun: no merge, it flies back.
        ["refused"] = new(g => Watch(g, h => g.Game.Scene.DragAndDrop.ItemReleased += _ => h(), () => g.Game.Drag(g.Cell(12), g.Cell(10)))),
        ["drop"] = new(g => Watch(g, h => g.Game.Scene.DragAndDrop.ItemReleased += _ => h(), () => g.Game.Drag(g.Cell(12), g.Cell(13)))),
        ["fight"] = new(g => Hub<StartFightButtonPressedEvent>(g, () => g.Player.Tap(g.Player.Fight)),
            g => g.Game.Scene.Screens.UIManager.OnStartFightButtonClick()),
        ["button"] = new(g =>
            {
                g.Ride(GameplayStates.Failed);
                g.StepUntilEndWindow();
                g.Player.WaitForRoulette();
                return Hub<RestartLevelButtonPressedEvent>(g, () => g.Player.Tap(g.Player.Retry));
            },
            g => g.Game.Scene.Screens.UIManager.OnRestartLevelButtonClick(), ALevelLostWithNothingFitted),
        ["shot"] = new(g => Fighting(g, h => g.Turret.Fired += h), g => g.Turret.Shoot()),
        ["bullet hit"] = new(g => { g.FitForAWin(); return FightUntilHub<ZombieHitEvent>(g); }, g => FirstZombie(g).TakeDamage(1)),
        ["zombie death"] = new(g => { g.FitForAWin(); return FightUntilHub<ZombieCrashedEvent>(g); }, g => FirstZombie(g).Kill()),
        ["car hit"] = new(g => Watch(g, h => g.Car.Health.HealthChanged += _ => h(), () => g.Player.Tap(g.Player.Fight), untilHeard: true),
            g => g.Car.Health.TakeDamage(1), ALevelLostWithNothingFitted),
        ["meteor fall"] = new(g => Fighting(g, h => g.Car.MeteorShower!.MeteorLaunched += h, meteors: true)),
        ["meteor impact"] = new(g => Fighting(g, h => g.Car.MeteorShower!.MeteorLanded += h, meteors: true)),
        ["wreck"] = new(g => FightUntilHub<LoseConditionTriggered>(g), g => g.Car.Health.TakeDamage(100_000), ALevelLostWithNothingFitted),
        ["finish line"] = new(g => { g.FitForAWin(); return FightUntilHub<LevelFinishedEvent>(g); },
            g => EventAggregator.Post(g, new LevelFinishedEvent())),
        ["reel tick"] = new(g => Reel(g, (column, h) => column.Stepped += _ => h())),
        ["reel stop"] = new(g => Reel(g, (column, h) => column.CameToRest += _ => h())),
        ["win"] = new(g =>
        {
            g.FitForAWin();
            g.Ride(GameplayStates.Finish);
            return g.StepUntilEndWindow();
        }),
        ["lose"] = new(g =>
        {
            g.Ride(GameplayStates.Failed);
            return g.StepUntilEndWindow();
        }, Level: ALevelLostWithNothingFitted),
    };

    public static TheoryData<string> Sounds => new(Cues.Keys);

    public static TheoryData<string> PostedOutsideTheFrameLoop => new(Cues.Where(c => c.Value.PostNow != null).Select(c => c.Key));

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_is_heard_in_the_frame_of_its_notice(string sound)
    {
        using var game = new SoundGame(sound: true, level: Cues[sound].Level);

        var frame = Cues[sound].Cause(game);

        var heard = game.Recorder.Sounds;
        Assert.True(heard.Exists(r => r.Sound == sound && r.Frame == frame),
            $"{sound} was not heard in frame {frame}; heard: {string.Join(", ", heard)}");
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Nothing_is_heard_while_the_sound_switch_is_off(string sound)
    {
        using var game = new SoundGame(sound: false, level: Cues[sound].Level);

        Cues[sound].Cause(game);

        Assert.Empty(game.Recorder.Records);
    }

    [Theory]
    [MemberData(nameof(PostedOutsideTheFrameLoop))]
    public void A_notice_that_comes_while_the_game_is_paused_is_not_heard_then_or_later(string sound)
    {
        using var game = new SoundGame(sound: true, level: Cues[sound].Level);
        game.Host.Step();
        game.Host.SetPausedByPlayer(true);

        Cues[sound].PostNow!(game);
        game.Host.Step(10);
        Assert.Empty(game.Recorder.Sounds);

        game.Host.SetPausedByPlayer(false);
        game.Host.Step(2);
        Assert.DoesNotContain(sound, game.Heard);
    }

    // The frame of the first time `listen` hears its notice while `act` plays.
    private static long Watch(SoundGame g, Action<Action> listen, Action act, bool untilHeard = false)
    {
        long? frame = null;
        listen(() => frame ??= g.Frame);
        act();
        return untilHeard ? g.StepUntilNotice(() => frame, "the notice") : frame ?? throw new Xunit.Sdk.XunitException("the notice never came");
    }

    private static long Hub<T>(SoundGame g, Action act) where T : class
    {
        var heard = g.OnHub<T>();
        act();
        return heard() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} came");
    }

    // Taps FIGHT and steps until the hub has carried a T.
    private static long FightUntilHub<T>(SoundGame g) where T : class
    {
        var heard = g.OnHub<T>();
        g.Player.Tap(g.Player.Fight);
        return g.StepUntilNotice(heard, typeof(T).Name);
    }

    // Fits the winning parts (and the meteor device if asked), taps FIGHT and steps until `listen` hears its notice.
    private static long Fighting(SoundGame g, Action<Action> listen, bool meteors = false)
    {
        g.FitForAWin(meteors);
        return Watch(g, listen, () => g.Player.Tap(g.Player.Fight), untilHeard: true);
    }

    // Wins the level and steps until the first reel's notice.
    private static long Reel(SoundGame g, Action<RouletteColumn, Action> listen)
    {
        g.FitForAWin();
        long? frame = null;
        listen(g.Game.Scene.Roulette.Column(0), () => frame ??= g.Frame);
        g.Ride(GameplayStates.Finish);
        return g.StepUntilNotice(() => frame, "the first reel");
    }

    private static Zombie FirstZombie(SoundGame g)
    {
        var zombies = new List<Zombie>();
        g.Game.Scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(zombies);
        return zombies.First(z => !z.IsDead);
    }
}
