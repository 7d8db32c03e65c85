using System.Numerics;
using System.Text.Json;
using Core.Events;
using Core.Gameplay;
using Core.PlayerModule;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Audio;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Loop;
using Scrapline.Game.Tests.Startup;
using Scrapline.Sound;

namespace Scrapline.Game.Tests.Sound;

/// <summary>
/// The whole game headless, on the first merge stage of level 1 (or of a later level, with nothing on the board), with its switches set through the container's one
/// settings module as the toggles set them, the host's recorder to read what would have been heard, and the
/// player's moves: drags and taps by pointer, fitted parts, a run through the level loop.
/// </summary>
internal sealed class SoundGame : IDisposable
{
    /// <param name="level">The level the game continues at; above 1 the board starts empty (nothing is fitted).</param>
    /// <param name="board">The board saved by the last run ("Items"), read back at this launch when the level is above 1.</param>
    public SoundGame(bool sound = true, bool music = false, int level = 1, string? board = null)
    {
        Game = HeadlessGame.Start(folder =>
        {
            if (level > 1) File.WriteAllText(Path.Combine(folder, Core.PlayerModule.Player.FileName), "{\"LevelProgression\":{\"CurrentLevel\":" + level + "}}");
            if (board != null) File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), JsonSerializer.Serialize(new Dictionary<string, string> { ["Items"] = board }));
        });
        Player = new LoopPlayer(Game);
        Settings = Game.Scene.GameScope.Services!.GetRequiredService<ISettings>();
        Settings.SetSound(sound);
        Settings.SetMusic(music);
        Host.StepUntil(() => Player.State == GameplayStates.MergeStage, "the merge stage");
        Host.Step();
    }

    public HeadlessGame Game { get; }
    public LoopPlayer Player { get; }
    public ISettings Settings { get; }
    public HeadlessHost Host => Game.Host;
    public GameSounds Sounds => Game.Scene.SoundCues.Sounds;
    public AudioRecorder Recorder => Host.AudioRecorder;
    public long Frame => Host.World.Clock.FrameCount;
    public Car Car => Game.Scene.Car;
    public Turret Turret => Car.CarWeapon.Turret;

    /// <summary>The names of the sounds heard so far, in order.</summary>
    public List<string> Heard => Recorder.Sounds.ConvertAll(r => r.Sound);

    public Cell Cell(int index) => Player.Cell(index);

    public Cell Slot(ItemType type) => Player.Slot(type);

    /// <summary>Puts an item on a free cell by the spawner, as a reward lands (no drop, no sound).</summary>
    public void Spawn(ItemType type, int stage, int cell) =>
        Game.Scene.GameScope.Services!.GetRequiredService<ItemsSpawner>().SpawnItemOnCell(type, stage, cell);

    /// <summary>Fits the parts of a run the car wins: a gun, a shield, and the meteor device if asked.</summary>
    public void FitForAWin(bool meteors = false)
    {
        Player.FitStartItems();
        if (!meteors) return;
        Spawn(ItemType.MeteorDevice, 1, 13);
        Game.Drag(Cell(13), Slot(ItemType.MeteorDevice));
    }

    /// <summary>Taps FIGHT and rides until the run ends in <paramref name="end"/>.</summary>
    public void Ride(GameplayStates end)
    {
        Player.Tap(Player.Fight);
        Player.RideUntil(end);
    }

    /// <summary>
    /// Steps until <paramref name="heard"/> has been set by a notice the test listens to, and gives the frame it came
    /// in; fails after two minutes of game time.
    /// </summary>
    public long StepUntilNotice(Func<long?> heard, string what)
    {
        Host.StepUntil(() => heard() != null, what, LoopPlayer.RunFrames);
        return heard()!.Value;
    }

    /// <summary>A listener that keeps the frame of the first <typeparamref name="T"/> posted on the hub.</summary>
    public Func<long?> OnHub<T>() where T : class
    {
        long? frame = null;
        Action<object, T> handler = (_, _) => frame ??= Frame;
        EventAggregator.Subscribe(handler);
        return () => frame;
    }

    /// <summary>The frame in which the end window came up, watched between frames.</summary>
    public long StepUntilEndWindow()
    {
        var window = Game.Scene.Screens.UIManager.FinishView.FinishWindow;
        Host.StepUntil(() => window.ActiveInHierarchy, "the end window", LoopPlayer.RunFrames);
        return Frame;
    }

    /// <summary>The screen point over the item on <paramref name="cell"/>.</summary>
    public Vector2 Over(Cell cell)
    {
        var p = Game.Scene.Camera.WorldToScreenPoint(cell.getItemTransform().Position + new Vector3(0, 0.4f, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The mixer a sound card would get, once <see cref="AttachMixer"/> has made it.</summary>
    public AudioMixer? Mixer { get; private set; }

    /// <summary>
    /// Renders the game's sounds and hands the world a mixer, as the window host does once its device is open; the
    /// test then plays the device's part with <see cref="RenderFrame"/>.
    /// </summary>
    public AudioMixer AttachMixer(int sampleRate = 22050)
    {
        var audio = Host.World.Audio;
        audio.Seal();
        Mixer = new AudioMixer(audio.Render(sampleRate), sampleRate);
        audio.Attach(Mixer);
        _block = new float[sampleRate / 100];
        return Mixer;
    }

    /// <summary>Pulls one frame's worth of the mix in 10 ms blocks, as a device does, and gives its loudest sample.</summary>
    public float RenderFrame()
    {
        var mixer = Mixer ?? throw new InvalidOperationException("Attach the mixer first.");
        var loudest = 0f;
        var blocks = Math.Max(1, (int)Math.Round(Host.FrameTime * 100));
        for (var b = 0; b < blocks; b++)
        {
            mixer.Render(_block);
            foreach (var s in _block) loudest = MathF.Max(loudest, MathF.Abs(s));
        }
        return loudest;
    }

    private float[] _block = Array.Empty<float>();

    public void Dispose() => Game.Dispose();
}
