using Core.Events;
using Core.Gameplay;
using Core.PlayerModule;
using Core.UI;
using Scrapline.Engine.Audio;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Scene;

namespace Scrapline.Sound;

/// <summary>
/// Turns what happens in the game into sound: it listens to the board, the car, the zombies, the meteors, the buttons,
/// the roulette and the end window, and starts the matching sound in the same frame, when the player's sound switch
/// is on at that moment. It also picks the music for what is on screen and plays it while the music switch is on.
/// </summary>
/// <remarks>
/// <para>A drop has one sound, decided once the drop has been dealt with (after the frame's hooks): a merge, a fitting
/// into an empty part slot, a refusal (the item was aimed at an item, a cell or the car that would not take it and
/// flew back), or a plain drop (it moved, or went home). A fitting is heard only when <see cref="ItemPlacedOnEmptySpecialCell"/>
/// comes with a drop that changed the board: the same notice comes when a fitted item glides back to its slot and
/// when the saved board is restored, and neither is a new fitting. Only drags of the merge stage are heard; in the
/// run a tap on an item picks it up without moving it.</para>
/// <para>The finish line sounds once a run (its notice comes again on every contact); the win and lose stings come
/// with the end window, and the merge tune comes back under its reels once the sting is over. Sounds that repeat a lot (shots, hits, deaths, ticks) vary their pitch a little, drawn from
/// the presentation stream, so a burst does not sound like one sample played over and over.</para>
/// <para>The switches are read, never listened to: a cue reads the sound switch when it fires, the music reads its
/// switch every frame. Until the composition root hands over the settings (<see cref="Construct"/>) all is silent.</para>
/// </remarks>
public sealed class SoundCues : Component
{
    /// <summary>Real seconds the end window's sting has to itself before the music comes back.</summary>
    public const float StingSeconds = 1.6f;

    internal GameSounds _sounds = null!;
    internal DragAndDrop _dragAndDrop = null!;
    internal Car _car = null!;
    internal UIManager _uiManager = null!;
    internal Roulette _roulette = null!;

    private ISettings? _settings;

    // Handlers made once, so that subscribing and unsubscribing reach the same ones and posting allocates nothing.
    private readonly Action<object, ItemsMerged> _onMerged;
    private readonly Action<object, ItemPlacedOnEmptySpecialCell> _onFitted;
    private readonly Action<object, BoardChanged> _onBoardChanged;
    private readonly Action<object, StartFightButtonPressedEvent> _onFight;
    private readonly Action<object, NextLevelButtonPressedEvent> _onNextLevel;
    private readonly Action<object, RestartLevelButtonPressedEvent> _onRestart;
    private readonly Action<object, ZombieHitEvent> _onZombieHit;
    private readonly Action<object, ZombieCrashedEvent> _onZombieDied;
    private readonly Action<object, LevelFinishedEvent> _onFinished;
    private readonly Action<object, LoseConditionTriggered> _onWrecked;
    private readonly Action<Item> _onLifted;
    private readonly Action<Item> _onReleased;
    private readonly Action<Item, Item> _onReleasedOnItem;
    private readonly Action<Item, Cell> _onReleasedOnCell;
    private readonly Action<Item> _onReleasedOnCar;
    private readonly Action<int> _onCarHit;
    private readonly Action _onShot;
    private readonly Action _onMeteorLaunched;
    private readonly Action _onMeteorLanded;
    private readonly Action<RouletteColumn> _onReelStepped;
    private readonly Action<RouletteColumn> _onReelStopped;

    // What this frame's drop came to; settled after the frame's hooks.
    private bool _dragHeard;
    private int _liftedStage;
    private bool _released;
    private bool _aimed;
    private bool _merged;
    private bool _fitted;
    private bool _boardChanged;

    private bool _finishHeard;
    private bool _runOver;
    private bool _endWindowShown;
    private double _endWindowShownAt;

    public SoundCues()
    {
        _onMerged = (_, _) => _merged = true;
        _onFitted = (_, _) => _fitted = true;
        _onBoardChanged = (_, _) => _boardChanged = true;
        _onFight = OnStartFightButtonPressedEvent;
        _onNextLevel = (_, _) => Cue(_sounds.Button);
        _onRestart = (_, _) => Cue(_sounds.Button);
        _onZombieHit = (_, _) => Cue(_sounds.BulletHit, pitchSpread: 0.06f);
        _onZombieDied = (_, _) => Cue(_sounds.ZombieDeath, pitchSpread: 0.08f);
        _onFinished = OnLevelFinishedEvent;
        _onWrecked = OnLoseConditionTriggered;
        _onLifted = OnItemDragged;
        _onReleased = OnItemReleased;
        _onReleasedOnItem = (dragged, under) => _aimed |= !ReferenceEquals(dragged, under);
        _onReleasedOnCell = (_, _) => _aimed = true;
        _onReleasedOnCar = _ => _aimed = true;
        _onCarHit = _ => Cue(_sounds.CarHit, pitchSpread: 0.05f);
        _onShot = () => Cue(_sounds.Shot, volume: 0.8f, pitchSpread: 0.05f);
        _onMeteorLaunched = () => Cue(_sounds.MeteorFall, pitchSpread: 0.05f);
        _onMeteorLanded = () => Cue(_sounds.MeteorImpact, pitchSpread: 0.06f);
        _onReelStepped = _ => Cue(_sounds.ReelTick, volume: 0.8f, pitchSpread: 0.03f);
        _onReelStopped = _ => Cue(_sounds.ReelStop);
    }

    /// <summary>The sounds this plays.</summary>
    public GameSounds Sounds => _sounds;

    /// <summary>Called by the composition root with the container's one settings module, whose switches it reads.</summary>
    public void Construct(ISettings settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    protected override void OnCreated()
    {
        EventAggregator.Subscribe(_onMerged);
        EventAggregator.Subscribe(_onFitted);
        EventAggregator.Subscribe(_onBoardChanged);
        EventAggregator.Subscribe(_onFight);
        EventAggregator.Subscribe(_onNextLevel);
        EventAggregator.Subscribe(_onRestart);
        EventAggregator.Subscribe(_onZombieHit);
        EventAggregator.Subscribe(_onZombieDied);
        EventAggregator.Subscribe(_onFinished);
        EventAggregator.Subscribe(_onWrecked);
        _dragAndDrop.ItemDragged += _onLifted;
        _dragAndDrop.ItemReleased += _onReleased;
        _dragAndDrop.ReleasedOnItem += _onReleasedOnItem;
        _dragAndDrop.ReleasedOnCell += _onReleasedOnCell;
        _dragAndDrop.ReleasedOnCar += _onReleasedOnCar;
        _car.Health.HealthChanged += _onCarHit;
        _car.CarWeapon.Turret.Fired += _onShot;
        if (_car.MeteorShower is { } shower)
        {
            shower.MeteorLaunched += _onMeteorLaunched;
            shower.MeteorLanded += _onMeteorLanded;
        }
        for (var i = 0; i < _roulette.ColumnCount; i++)
        {
            _roulette.Column(i).Stepped += _onReelStepped;
            _roulette.Column(i).CameToRest += _onReelStopped;
        }
    }

    protected override void OnDestroyed()
    {
        EventAggregator.Unsubscribe(_onMerged);
        EventAggregator.Unsubscribe(_onFitted);
        EventAggregator.Unsubscribe(_onBoardChanged);
        EventAggregator.Unsubscribe(_onFight);
        EventAggregator.Unsubscribe(_onNextLevel);
        EventAggregator.Unsubscribe(_onRestart);
        EventAggregator.Unsubscribe(_onZombieHit);
        EventAggregator.Unsubscribe(_onZombieDied);
        EventAggregator.Unsubscribe(_onFinished);
        EventAggregator.Unsubscribe(_onWrecked);
        _dragAndDrop.ItemDragged -= _onLifted;
        _dragAndDrop.ItemReleased -= _onReleased;
        _dragAndDrop.ReleasedOnItem -= _onReleasedOnItem;
        _dragAndDrop.ReleasedOnCell -= _onReleasedOnCell;
        _dragAndDrop.ReleasedOnCar -= _onReleasedOnCar;
        _car.Health.HealthChanged -= _onCarHit;
        _car.CarWeapon.Turret.Fired -= _onShot;
        if (_car.MeteorShower is { } shower)
        {
            shower.MeteorLaunched -= _onMeteorLaunched;
            shower.MeteorLanded -= _onMeteorLanded;
        }
        for (var i = 0; i < _roulette.ColumnCount; i++)
        {
            _roulette.Column(i).Stepped -= _onReelStepped;
            _roulette.Column(i).CameToRest -= _onReelStopped;
        }
        World.Audio.SetMusic(default, 0f);
    }

    protected override void OnAfterFrame()
    {
        if (_released) Cue(DropSound(), pitchSpread: _merged || _fitted ? 0f : 0.04f);
        _released = _aimed = _merged = _fitted = _boardChanged = false;

        var window = _uiManager.FinishView;
        var shown = window.FinishWindow.ActiveInHierarchy;
        if (shown && !_endWindowShown)
        {
            _endWindowShownAt = World.Clock.UnscaledTime;
            Cue(window.WinContent.ActiveSelf ? _sounds.Win : _sounds.Lose);
        }
        _endWindowShown = shown;

        World.Audio.SetMusic(_settings?.MusicOn == true ? MusicForTheScreen() : default, 1f);
    }

    private SoundId DropSound()
    {
        if (_merged) return _sounds.Merge(_liftedStage + 1);
        if (_fitted && _boardChanged) return _sounds.Fit;
        if (!_boardChanged && _aimed) return _sounds.Refused;
        return _sounds.Drop;
    }

    // The merge tune on the board, the run's from FIGHT to the finish or the wreck, silence until the end window's
    // sting is over, and then the merge tune again under the reels.
    private SoundId MusicForTheScreen()
    {
        if (_uiManager.MergeUIView.Wrapper.ActiveInHierarchy) return _sounds.MergeMusic;
        if (_uiManager.GUIView.Wrapper.ActiveInHierarchy && !_runOver) return _sounds.RunMusic;
        if (_endWindowShown && World.Clock.UnscaledTime - _endWindowShownAt >= StingSeconds) return _sounds.MergeMusic;
        return default;
    }

    private void OnItemDragged(Item item)
    {
        _dragHeard = _dragAndDrop.Enabled;
        if (!_dragHeard) return;
        _liftedStage = item.Stage;
        Cue(_sounds.Lift, pitchSpread: 0.04f);
    }

    private void OnItemReleased(Item item)
    {
        _released = _dragHeard;
        _dragHeard = false;
    }

    private void OnStartFightButtonPressedEvent(object sender, StartFightButtonPressedEvent record)
    {
        _finishHeard = false;
        _runOver = false;
        Cue(_sounds.Fight);
    }

    private void OnLevelFinishedEvent(object sender, LevelFinishedEvent record)
    {
        _runOver = true;
        if (_finishHeard) return;
        _finishHeard = true;
        Cue(_sounds.FinishLine);
    }

    private void OnLoseConditionTriggered(object sender, LoseConditionTriggered record)
    {
        _runOver = true;
        Cue(_sounds.Wreck);
    }

    private void Cue(SoundId sound, float volume = 1f, float pitchSpread = 0f)
    {
        if (_settings?.SoundFXOn != true) return;
        var pitch = pitchSpread > 0f ? GameRandom.Presentation.Range(1f - pitchSpread, 1f + pitchSpread) : 1f;
        World.Audio.Play(sound, volume, pitch);
    }
}
