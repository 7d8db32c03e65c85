using System.Numerics;
using Core.Gameplay;
using Core.PlayerModule;
using Core.UI;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Audio;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.UI;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Scrapline.Scene.Levels;

namespace Scrapline.Autoplay;

/// <summary>Which of the game's screens is up, as the bot tells them apart.</summary>
public enum Screen
{
    None,
    Merge,
    Runner,
    Won,
    Lost,
}

/// <summary>
/// A bot that plays the real game through the pointer a player uses: it presses, moves and lets go at screen points
/// of the headless host. It reads the game only to decide (what stands on the board, where the car and the zombies
/// are, which screen is up) and never calls a state or posts a notice.
/// </summary>
/// <remarks>
/// In the merge stage it merges equal items (one dragged onto the other), then fits the highest item of each type
/// into its slot (a lower fitted one is first taken off onto a free cell) and presses FIGHT. In the run it holds the
/// finger down and slides it toward the lane with the fewest zombies ahead. On the result screen it presses NEXT or
/// RETRY. Its <see cref="AutoplayStrategy"/> may leave out the merging, the fitting or the steering. Each frame's
/// decision allocates nothing; each attempt ends with one <see cref="AutoplayAttempt"/> handed to
/// <see cref="AttemptEnded"/>.
/// </remarks>
public sealed class AutoplayDriver
{
    /// <summary>Frames between two fingerprints of the game state.</summary>
    public const int HashInterval = 60;

    /// <summary>Game seconds an attempt may take, from its merge stage to its result screen.</summary>
    public const float AttemptLimit = 120f;

    /// <summary>Seconds the board is left alone after each drop and after the merge stage opens: spawns and glides end.</summary>
    public const float SettleTime = 0.6f;

    /// <summary>Seconds from the run's start to the first touch: the runner camera has taken over by then.</summary>
    public const float RunTouchDelay = 1f;

    /// <summary>Seconds the result screen stays up before its button is pressed.</summary>
    public const float ResultPause = 1f;

    /// <summary>Seconds between two presses of a button that has not yet moved the game on.</summary>
    public const float ButtonRetry = 1f;

    /// <summary>World units ahead of the car in which zombies count against a lane.</summary>
    public const float LookAhead = 35f;

    /// <summary>Units a second the car slides at while sweeping, and seconds it is held still at each edge.</summary>
    public const float SweepSpeed = 12f;
    public const float SweepHold = 0.5f;

    private const float LaneHalfWidth = 1.4f;
    private const float LaneSwitchMargin = 0.5f;
    private const float SteerRate = 4f;
    private const float MaxSteerSpeed = 7f;
    private static readonly float[] Lanes = [-3f, -1.5f, 0f, 1.5f, 3f];

    private readonly HeadlessHost _host;
    private AudioMixer? _mixer;
    private float[] _mixBlock = Array.Empty<float>();
    private readonly GameScene _scene;
    private readonly List<LogEntry> _log;
    private readonly StateHash _stateHash;
    private readonly bool _recordHashes;
    private readonly float _turnSpeed;
    private readonly float _turnRange;
    private readonly float _trackX;
    private readonly ZombieRoster _zombies = new();
    private readonly bool[] _stuck;
    private readonly float[] _laneScore = new float[Lanes.Length];
    private readonly AutoplayStrategy _strategy;
    private readonly IPropertyReadOnly<int> _level;

    private int _logRead;
    private Screen _screen;
    private int _screenSince;
    private int _lastEvent = int.MinValue / 2;
    private int _attemptSince = -1;
    private bool _resultCounted;

    // The gesture under way: press at From, glide to To over MoveFrames, hold, let go, then rest.
    private int _gestureFrame = -1;
    private Vector2 _from;
    private Vector2 _to;
    private int _moveFrames;
    private int _holdFrames;
    private int _restFrames;
    private int _lastFromCell = -1;
    private int _repeats;
    private int _idleUntil;

    // The run's finger.
    private bool _steering;
    private Vector2 _finger;
    private int _lane = 2;
    private int _sweepDirection = -1;
    private int _heldSince = -1;

    // The attempt under way, from FIGHT (the run's screen) to the finish line or the wreck, then its result screen.
    private int _runStart = -1;
    private int _runEnd = -1;
    private int _runLevel;
    private string _runLayout = "";
    private int _zombiesAtStart;
    private int _kills;
    private int _hits;
    private int _healthEnd;
    private int _wheel, _gun, _shield, _meteor, _board;

    public AutoplayDriver(HeadlessHost host, GameScene scene, List<LogEntry> log, bool recordHashes = false, AutoplayStrategy? strategy = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(log);
        _host = host;
        _scene = scene;
        _log = log;
        _recordHashes = recordHashes;
        _stateHash = new StateHash(scene);
        _stuck = new bool[scene.MergePlatform.Cells.Count];
        var car = CarContent.Load();
        _turnSpeed = car.TurnSpeed;
        _turnRange = car.TurnRange;
        _trackX = RunnerLayout.TrackStart.X;
        _strategy = strategy ?? AutoplayStrategy.Best;
        var services = scene.GameScope.Services ?? throw new InvalidOperationException("The game scope has not started.");
        _level = services.GetRequiredService<ILevelProgression>().CurrentLevel;
        scene.Car.Health.HealthChanged += OnHealthChanged;
    }

    /// <summary>How the bot plays.</summary>
    public AutoplayStrategy Strategy => _strategy;

    /// <summary>Called once per attempt as its result screen comes up.</summary>
    public Action<AutoplayAttempt>? AttemptEnded { get; set; }
    /// <summary>
    /// True sweeps the car in the run from one edge of its steering band to the other and back, holding it still at
    /// each edge for <see cref="SweepHold"/> seconds, instead of steering toward the emptiest lane.
    /// </summary>
    public bool Sweep { get; init; }

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Attempts that reached the win screen.</summary>
    public int Won { get; private set; }

    /// <summary>Attempts that reached the wreck screen.</summary>
    public int Failed { get; private set; }

    public int Attempts => Won + Failed;

    /// <summary>The screen the bot saw last.</summary>
    public Screen Screen => _screen;

    /// <summary>Why the run went wrong (an error line, an attempt past its limit, an exception); null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Bytes this thread allocated over all stepped frames (decision and frame together).</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Bytes the bot's own decisions allocated, over all frames (none while <see cref="Said"/> is unset).</summary>
    public long DecisionAllocatedBytes { get; private set; }

    /// <summary>
    /// Frames counted as steady: the same screen for at least two seconds before the frame and after it, and no event
    /// in the frame or the two seconds before it (an event: a drop or a button press the bot let go, or a line the
    /// game logged, as every state switch does).
    /// </summary>
    public int SteadyFrames { get; private set; }

    /// <summary>Bytes allocated over the steady frames.</summary>
    public long SteadyAllocatedBytes { get; private set; }

    /// <summary>Frames with the same screen for at least two seconds before the frame and after it, events or not.</summary>
    public int ScreenSteadyFrames { get; private set; }

    /// <summary>Bytes allocated over the frames counted in <see cref="ScreenSteadyFrames"/>.</summary>
    public long ScreenSteadyAllocatedBytes { get; private set; }

    /// <summary>The fingerprints taken every <see cref="HashInterval"/> frames, when recording.</summary>
    public List<(int Frame, ulong Hash)> Hashes { get; } = new();

    /// <summary>Called with each move the bot makes, as a line of text; none keeps the bot quiet (and its frames free of text).</summary>
    public Action<string>? Said { get; set; }

    /// <summary>Sound starts and music changes the host's recorder has heard.</summary>
    public long SoundRecords => _host.AudioRecorder.Total;

    /// <summary>
    /// The world's mixer when the sound is on (<see cref="AutoplayOptions.Sound"/>): after every frame the driver
    /// pulls one frame's worth of mix from it, as a sound card would, inside the frame's measured allocations.
    /// </summary>
    public AudioMixer? Mixer
    {
        get => _mixer;
        set
        {
            _mixer = value;
            _mixBlock = value == null ? Array.Empty<float>() : new float[Math.Max(1, (int)(value.SampleRate * _host.FrameTime))];
        }
    }

    /// <summary>Called with each fingerprint as it is taken (the command line prints it).</summary>
    public Action<int, ulong>? HashTaken { get; set; }

    /// <summary>Plays until <paramref name="attempts"/> attempts have ended or something went wrong; true when all went well.</summary>
    public bool Play(int attempts)
    {
        while (Attempts < attempts && Failure == null) Frame();
        return Failure == null;
    }

    /// <summary>One frame: read the game, feed the pointer, step, then check the log and the attempt's time.</summary>
    public void Frame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var screenBefore = _screen;
        var steadyBefore = Frames - _screenSince >= FramesOf(2f);
        var quietBefore = Frames - _lastEvent >= FramesOf(2f);
        var logged = _log.Count;
        Decide();
        DecisionAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        try
        {
            _host.Step();
        }
        catch (Exception e)
        {
            Failure = $"the game threw in frame {Frames + 1}: {e}";
        }
        Frames++;
        _mixer?.Render(_mixBlock);
        var screen = Read();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        AllocatedBytes += allocated;
        if (_log.Count != logged) _lastEvent = Frames - 1;
        if (steadyBefore && screen == screenBefore)
        {
            ScreenSteadyFrames++;
            ScreenSteadyAllocatedBytes += allocated;
            if (quietBefore && _lastEvent < Frames - 1)
            {
                SteadyFrames++;
                SteadyAllocatedBytes += allocated;
            }
        }
        if (screen != _screen) ScreenChanged(screen);
        if (_runStart >= 0 && _runEnd < 0) CheckRunEnd();
        CheckLog();
        CheckTime();
        if (Frames % HashInterval == 0 && (_recordHashes || HashTaken != null))
        {
            var hash = _stateHash.Compute();
            if (_recordHashes) Hashes.Add((Frames, hash));
            HashTaken?.Invoke(Frames, hash);
        }
    }

    private void ScreenChanged(Screen screen)
    {
        _screen = screen;
        _screenSince = Frames;
        CancelGesture();
        if (_steering)
        {
            _host.Release(_finger);
            _steering = false;
        }
        switch (screen)
        {
            case Screen.Merge:
                _attemptSince = Frames;
                _resultCounted = false;
                Array.Clear(_stuck);
                _lastFromCell = -1;
                _repeats = 0;
                _idleUntil = Frames + FramesOf(SettleTime);
                break;
            case Screen.Won or Screen.Lost when !_resultCounted:
                _resultCounted = true;
                if (screen == Screen.Won) Won++;
                else Failed++;
                _attemptSince = -1;
                _idleUntil = Frames + FramesOf(ResultPause);
                AttemptOver(screen == Screen.Won);
                break;
            case Screen.Runner:
                _lane = 2;
                _sweepDirection = -1;
                _heldSince = -1;
                RunStarted();
                break;
        }
    }

    private Screen Read()
    {
        var ui = _scene.Screens.UIManager;
        var finish = ui.FinishView;
        if (finish.FinishWindow.ActiveInHierarchy) return finish.WinContent.ActiveSelf ? Screen.Won : Screen.Lost;
        if (ui.GUIView.Wrapper.ActiveInHierarchy) return Screen.Runner;
        if (ui.MergeUIView.Wrapper.ActiveInHierarchy) return Screen.Merge;
        return Screen.None;
    }

    /// <summary>Lets go of the log lines already checked for errors, so a long soak does not hold its whole log.</summary>
    public void ForgetCheckedLog()
    {
        _log.RemoveRange(0, _logRead);
        _logRead = 0;
    }

    private void CheckLog()
    {
        for (; _logRead < _log.Count; _logRead++)
        {
            var entry = _log[_logRead];
            if (entry.Level == LogLevel.Error && Failure == null) Failure = $"the game logged an error in frame {Frames}: {entry.Text}";
        }
    }

    private void CheckTime()
    {
        if (_attemptSince < 0 || Failure != null) return;
        var seconds = (Frames - _attemptSince) * _host.FrameTime;
        if (seconds > AttemptLimit)
            Failure = $"attempt {Attempts + 1} ran past {AttemptLimit:F0} game seconds (stuck in the {_screen} screen at frame {Frames})";
    }

    private int FramesOf(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds / _host.FrameTime));

    private void Decide()
    {
        if (_gestureFrame >= 0)
        {
            AdvanceGesture();
            return;
        }
        if (Frames < _idleUntil) return;
        switch (_screen)
        {
            case Screen.Merge:
                DecideMerge();
                break;
            case Screen.Runner:
                Steer();
                break;
            case Screen.Won:
                Tap(_scene.Screens.UIManager.FinishView.NextLevelButton);
                break;
            case Screen.Lost:
                Tap(_scene.Screens.UIManager.FinishView.RestartLevelButton);
                break;
        }
    }

    // ---- The merge stage ----

    private void DecideMerge()
    {
        if (_strategy.Merges && TryMerge()) return;
        if (_strategy.Fits && TryFit()) return;
        Tap(_scene.Screens.UIManager.MergeUIView.StartFightButton);
    }

    private bool TryMerge()
    {
        var cells = _scene.MergePlatform.Cells;
        for (var i = 0; i < cells.Count; i++)
        {
            // Always from an ordinary cell: a fitted part merges where it stands, so the car keeps it meanwhile.
            var a = cells[i].Item;
            if (a == null || _stuck[i] || cells[i].ItemType != ItemType.Default) continue;
            for (var j = 0; j < cells.Count; j++)
            {
                var b = cells[j].Item;
                if (j == i || b == null || !DragReleaseHandler.AreTwins(a, b)) continue;
                Drag(cells[i], cells[j]);
                return true;
            }
        }
        return false;
    }

    private bool TryFit()
    {
        var platform = _scene.MergePlatform;
        var cells = platform.Cells;
        for (var t = 0; t < PartSlots.Count; t++)
        {
            var type = PartSlots.All[t].ItemType;
            var slot = platform.GetSpecialCell(type);
            if (slot == null) continue;
            var best = -1;
            for (var i = 0; i < cells.Count; i++)
            {
                var item = cells[i].Item;
                if (item == null || cells[i].ItemType != ItemType.Default || _stuck[i] || item.ItemConfig.ItemType != type) continue;
                if (best < 0 || item.Stage > cells[best].Item!.Stage) best = i;
            }
            if (best < 0) continue;
            var fitted = slot.Item;
            if (fitted == null)
            {
                Drag(cells[best], slot);
                return true;
            }
            if (fitted.Stage >= cells[best].Item!.Stage || _stuck[slot.Index]) continue;
            // No swap on the board: the lower part comes off onto a free cell first, the better one goes on next.
            var free = FreeOrdinaryCell();
            if (free == null) continue;
            Drag(slot, free);
            return true;
        }
        return false;
    }

    private Cell? FreeOrdinaryCell()
    {
        var cells = _scene.MergePlatform.Cells;
        for (var i = 0; i < cells.Count; i++)
            if (cells[i].IsFree && cells[i].ItemType == ItemType.Default) return cells[i];
        return null;
    }

    private void Drag(Cell from, Cell to)
    {
        // A drop that changed nothing is tried twice more; then that cell's item is left where it is this stage.
        if (from.Index == _lastFromCell && ++_repeats >= 3)
        {
            _stuck[from.Index] = true;
            _repeats = 0;
        }
        else if (from.Index != _lastFromCell)
        {
            _repeats = 0;
        }
        _lastFromCell = from.Index;
        Said?.Invoke($"drag {from.Item} from {from} onto {(to.Item is { } under ? under + " on " : "")}{to}");
        var target = to.Transform.Position;
        StartGesture(
            Project(from.getItemTransform().Position + new Vector3(0f, 0.4f, 0f)),
            Project(new Vector3(target.X, GameScene.DragPlaneHeight, target.Z)),
            FramesOf(0.15f), FramesOf(0.35f), FramesOf(SettleTime));
    }

    private Vector2 Project(Vector3 world)
    {
        var s = _scene.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private void Tap(Button button)
    {
        if (!button.SceneObject.ActiveInHierarchy) return;
        var rect = button.SceneObject.GetComponent<UiRect>();
        if (rect == null) return;
        var centre = rect.ScreenBounds.Centre;
        Said?.Invoke($"press {button.SceneObject.Name} at ({centre.X:F0}, {centre.Y:F0})");
        StartGesture(centre, centre, 0, 2, FramesOf(ButtonRetry));
    }

    private void StartGesture(Vector2 from, Vector2 to, int moveFrames, int holdFrames, int restFrames)
    {
        _from = from;
        _to = to;
        _moveFrames = moveFrames;
        _holdFrames = holdFrames;
        _restFrames = restFrames;
        _gestureFrame = 0;
        _host.Press(from);
    }

    private void AdvanceGesture()
    {
        _gestureFrame++;
        if (_gestureFrame <= _moveFrames)
        {
            _host.Move(Vector2.Lerp(_from, _to, (float)_gestureFrame / _moveFrames));
        }
        else if (_gestureFrame == _moveFrames + _holdFrames)
        {
            _host.Release(_to);
            _lastEvent = Frames;
        }
        else if (_gestureFrame >= _moveFrames + _holdFrames + _restFrames)
        {
            _gestureFrame = -1;
        }
    }

    private void CancelGesture()
    {
        if (_gestureFrame < 0) return;
        if (_gestureFrame < _moveFrames + _holdFrames)
        {
            _host.Release(_to);
            _lastEvent = Frames;
        }
        _gestureFrame = -1;
    }

    // ---- The attempt's record ----

    private void OnHealthChanged(int value)
    {
        if (_runStart >= 0 && _runEnd < 0) _hits++;
    }

    private void RunStarted()
    {
        if (_runStart >= 0) return;
        _runStart = Frames;
        _runEnd = -1;
        _runLevel = _level.Value;
        _hits = 0;
        _kills = 0;
        _runLayout = LayoutName();
        _zombiesAtStart = LiveZombies();
        var platform = _scene.MergePlatform;
        _wheel = FittedStage(ItemType.Wheel);
        _gun = FittedStage(ItemType.Gun);
        _shield = FittedStage(ItemType.Shield);
        _meteor = FittedStage(ItemType.MeteorDevice);
        _board = 0;
        foreach (var cell in platform.Cells)
            if (cell.ItemType == ItemType.Default && cell.Item != null) _board++;
    }

    // The run is over when the car crosses the finish line (the level number goes up as it does) or is wrecked.
    private void CheckRunEnd()
    {
        if (!_scene.Car.IsCrashed && _level.Value == _runLevel) return;
        _runEnd = Frames;
        _healthEnd = _scene.Car.Health.Value;
        _kills = _zombiesAtStart - LiveZombies();
    }

    private void AttemptOver(bool won)
    {
        if (_runStart < 0) return;
        if (_runEnd < 0) CheckRunEnd();
        if (_runEnd < 0) _runEnd = Frames;
        var seconds = (_runEnd - _runStart) * _host.FrameTime;
        var record = new AutoplayAttempt(Attempts, _runLevel, _runLayout, won, _kills, _hits, _healthEnd, _scene.Car.Health.Max,
            seconds, _wheel, _gun, _shield, _meteor, _board);
        _runStart = -1;
        AttemptEnded?.Invoke(record);
    }

    private int FittedStage(ItemType type) => _scene.MergePlatform.GetSpecialCell(type)?.Item?.Stage ?? 0;

    private string LayoutName()
    {
        var holder = _scene.LevelObjects.ZombieHolder?.Transform;
        if (holder == null) return "none";
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i).SceneObject;
            if (!child.IsDestroyed && child.GetComponent<LevelEnvironment>() is { } environment) return environment.Layout.Name;
        }
        return "none";
    }

    private int LiveZombies()
    {
        var zombies = _zombies.Under(_scene.LevelObjects.ZombieHolder);
        var live = 0;
        for (var i = 0; i < zombies.Count; i++)
            if (!zombies[i].IsDestroyed && !zombies[i].IsDead) live++;
        return live;
    }

    // ---- The run ----

    private void Steer()
    {
        if (!_strategy.Steers) return;
        var car = _scene.Car;
        if (car.IsCrashed || Frames - _screenSince < FramesOf(RunTouchDelay))
        {
            if (_steering)
            {
                _host.Release(_finger);
                _steering = false;
            }
            return;
        }
        var screen = _host.ScreenSize;
        if (!_steering)
        {
            _finger = screen * 0.5f;
            _host.Press(_finger);
            _steering = true;
            return;
        }

        var carPosition = car.Transform.Position;
        var side = carPosition.X - _trackX;
        // Units a second the car is to slide at; it moves turnSpeed × pixels × frame time, so the pixels per frame are
        // the speed over the turn speed whatever the frame time.
        float speed;
        if (Sweep)
        {
            if (!SweepSpeedNow(side, out speed)) return;
        }
        else
        {
            ChooseLane(carPosition);
            speed = Math.Clamp((Lanes[_lane] - side) * SteerRate, -MaxSteerSpeed, MaxSteerSpeed);
        }
        var pixels = speed / _turnSpeed;
        var next = _finger + new Vector2(pixels, 0f);
        if (next.X < screen.X * 0.1f || next.X > screen.X * 0.9f)
        {
            // Out of room on the screen: the finger comes up and goes down again in the middle.
            _host.Release(_finger);
            _steering = false;
            return;
        }
        _finger = next;
        _host.Move(_finger);
    }

    // At an edge of the band the finger stays still (the car straightens) for the hold, then heads for the other edge.
    private bool SweepSpeedNow(float side, out float speed)
    {
        speed = 0f;
        if (_sweepDirection * side >= _turnRange - 1e-3f)
        {
            if (_heldSince < 0) _heldSince = Frames;
            if (Frames - _heldSince < FramesOf(SweepHold)) return false;
            _sweepDirection = -_sweepDirection;
            _heldSince = -1;
        }
        speed = _sweepDirection * SweepSpeed;
        return true;
    }

    private void ChooseLane(Vector3 carPosition)
    {
        var zombies = _zombies.Under(_scene.LevelObjects.ZombieHolder);
        Array.Clear(_laneScore);
        for (var i = 0; i < zombies.Count; i++)
        {
            var zombie = zombies[i];
            if (zombie.IsDestroyed || zombie.IsDead) continue;
            var p = zombie.Transform.Position;
            // The track runs toward −z: ahead is a smaller z.
            var ahead = carPosition.Z - p.Z;
            if (ahead < -1f || ahead > LookAhead) continue;
            var weight = 1f / (1f + MathF.Max(ahead, 0f) * 0.1f);
            var side = p.X - _trackX;
            for (var l = 0; l < Lanes.Length; l++)
                if (MathF.Abs(side - Lanes[l]) < LaneHalfWidth) _laneScore[l] += weight;
        }
        var best = _lane;
        for (var l = 0; l < Lanes.Length; l++)
        {
            var score = _laneScore[l] + MathF.Abs(l - 2) * 0.05f;
            var bestScore = _laneScore[best] + MathF.Abs(best - 2) * 0.05f - (best == _lane ? LaneSwitchMargin : 0f);
            if (score < bestScore) best = l;
        }
        _lane = best;
    }
}
