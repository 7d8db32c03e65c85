using Scrapline.Engine.Timing;

namespace Scrapline.Engine.Audio;

/// <summary>
/// A world's sound: the sounds the game adds (recipes, rendered later), which of them plays on which voice, the
/// music, and the hold while the world is frozen. Main thread only; it hands its decisions to the mixer of the device
/// the host opened (<see cref="Attach"/>) and to a <see cref="Recorder"/> when there is one. With neither, a start is
/// only counted against its sound's voices.
/// </summary>
/// <remarks>
/// A sound has at most its recipe's <see cref="SoundRecipe.MaxVoices"/> voices: one more start takes the place of its
/// oldest. Starts closer together than the recipe's <see cref="SoundRecipe.MinGap"/> are one start, so a burst of hits
/// in one frame is one sound rather than a stack of them. How long a voice stays taken follows from the recipe's
/// length, the pitch and the world's real time, which stands still while the world is frozen, as the mix does.
/// While held nothing starts. Nothing here allocates once the sounds are added.
/// </remarks>
public sealed class AudioSystem
{
    private readonly GameClock _clock;
    private readonly List<SoundRecipe> _sounds = new();
    private readonly VoiceUse[] _voices = new VoiceUse[AudioMixer.VoiceCount];
    private double[] _lastStart = new double[16];
    private AudioMixer? _mixer;
    private bool _sealed;

    public AudioSystem(GameClock clock)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        for (var i = 0; i < _voices.Length; i++) _voices[i].Sound = -1;
    }

    /// <summary>The sounds added, in the order of their ids.</summary>
    public IReadOnlyList<SoundRecipe> Sounds => _sounds;

    /// <summary>Where starts and music changes are written down (the headless host's); null for none.</summary>
    public AudioRecorder? Recorder { get; set; }

    /// <summary>The mixer of the open device, once the host has attached one.</summary>
    public AudioMixer? Mixer => _mixer;

    /// <summary>Whether the world is frozen, so that nothing starts and the mix is held.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Whether the sounds have been handed over for rendering; none can be added after that.</summary>
    public bool IsSealed => _sealed;

    /// <summary>The music now asked for (none: no music).</summary>
    public SoundId Music { get; private set; }

    /// <summary>The volume the music is asked for at.</summary>
    public float MusicVolume { get; private set; }

    /// <summary>Adds a sound made from <paramref name="recipe"/>; before the host hands the sounds over for rendering.</summary>
    public SoundId Add(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (_sealed) throw new InvalidOperationException($"Sound '{recipe.Name}' comes too late: the sounds were already handed over for rendering.");
        if (recipe.LayerCount == 0) throw new ArgumentException($"Sound '{recipe.Name}' has no layers.", nameof(recipe));
        _sounds.Add(recipe);
        if (_lastStart.Length < _sounds.Count)
        {
            var grown = new double[Math.Max(16, _lastStart.Length * 2)];
            Array.Copy(_lastStart, grown, _lastStart.Length);
            _lastStart = grown;
        }
        _lastStart[_sounds.Count - 1] = double.NegativeInfinity;
        return new SoundId(_sounds.Count - 1);
    }

    /// <summary>The recipe of <paramref name="sound"/>.</summary>
    public SoundRecipe Recipe(SoundId sound) =>
        sound.IsValid && sound.Slot < _sounds.Count ? _sounds[sound.Slot] : throw new ArgumentOutOfRangeException(nameof(sound), "No such sound in this world.");

    /// <summary>Ends adding: from here the recipes may be rendered on another thread.</summary>
    public void Seal() => _sealed = true;

    /// <summary>Renders every sound at <paramref name="sampleRate"/>, in id order; any thread, once sealed.</summary>
    public float[][] Render(int sampleRate)
    {
        if (!_sealed) throw new InvalidOperationException("Seal the sounds before rendering them on another thread.");
        var clips = new float[_sounds.Count][];
        for (var i = 0; i < clips.Length; i++) clips[i] = _sounds[i].Render(sampleRate);
        return clips;
    }

    /// <summary>Hands the decisions from now on to <paramref name="mixer"/>, told first of the hold and the music.</summary>
    public void Attach(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _mixer = mixer;
        mixer.Send(new MixCommand(MixCommandKind.Hold, 0, 0, IsHeld ? 1f : 0f, 1f));
        if (Music.IsValid) mixer.Send(new MixCommand(MixCommandKind.Music, 0, Music.Slot, MusicVolume, 1f));
    }

    /// <summary>
    /// Starts <paramref name="sound"/> at <paramref name="volume"/> (1: as rendered) and <paramref name="pitch"/>
    /// (1: as rendered; 2: an octave up and half as long), unless the world is held or the same sound started
    /// within its gap.
    /// </summary>
    public void Play(SoundId sound, float volume = 1f, float pitch = 1f)
    {
        if (IsHeld || !sound.IsValid || volume <= 0f) return;
        var slot = sound.Slot;
        var recipe = Recipe(sound);
        if (recipe.Loops) throw new ArgumentException($"Sound '{recipe.Name}' is a loop: it plays as music.", nameof(sound));
        var now = _clock.UnscaledTime;
        if (now - _lastStart[slot] < recipe.MinGap) return;
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        volume = MathF.Min(volume, 2f);

        var voice = ChooseVoice(slot, recipe.MaxVoices, now);
        _voices[voice] = new VoiceUse { Sound = slot, Start = now, End = now + recipe.Duration / pitch };
        _lastStart[slot] = now;
        _mixer?.Send(new MixCommand(MixCommandKind.Start, voice, slot, volume, pitch));
        Recorder?.Add(new AudioRecord(AudioRecordKind.Sound, _clock.FrameCount, now, recipe.Name, volume, pitch, voice));
    }

    /// <summary>
    /// Asks for <paramref name="track"/> (a loop; none for silence) at <paramref name="volume"/>; the mix fades
    /// between tracks and volumes. Asking again for what is playing changes nothing, so it may be asked every frame.
    /// </summary>
    public void SetMusic(SoundId track, float volume)
    {
        if (track.IsValid && !Recipe(track).Loops) throw new ArgumentException($"Sound '{Recipe(track).Name}' is not a loop.", nameof(track));
        volume = Math.Clamp(volume, 0f, 1f);
        if (!track.IsValid) volume = 0f;
        if (track == Music && volume == MusicVolume) return;
        Music = track;
        MusicVolume = volume;
        _mixer?.Send(new MixCommand(MixCommandKind.Music, 0, track.IsValid ? track.Slot : -1, volume, 1f));
        Recorder?.Add(new AudioRecord(AudioRecordKind.Music, _clock.FrameCount, _clock.UnscaledTime, track.IsValid ? Recipe(track).Name : "", volume, 1f, -1));
    }

    /// <summary>How many voices <paramref name="sound"/> holds now.</summary>
    public int Sounding(SoundId sound)
    {
        if (!sound.IsValid) return 0;
        var now = _clock.UnscaledTime;
        var count = 0;
        foreach (var use in _voices) if (use.Sound == sound.Slot && use.End > now) count++;
        return count;
    }

    /// <summary>Holds the mix (the world froze) or lets it go on (it thawed).</summary>
    internal void Hold(bool held)
    {
        if (IsHeld == held) return;
        IsHeld = held;
        _mixer?.Send(new MixCommand(MixCommandKind.Hold, 0, 0, held ? 1f : 0f, 1f));
    }

    // The sound's own oldest voice once it has all it may have; otherwise a free voice, or the oldest of all.
    private int ChooseVoice(int slot, int maxVoices, double now)
    {
        int free = -1, oldest = -1, oldestOwn = -1, own = 0;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref readonly var use = ref _voices[v];
            if (use.Sound < 0 || use.End <= now)
            {
                if (free < 0) free = v;
                continue;
            }
            if (oldest < 0 || use.Start < _voices[oldest].Start) oldest = v;
            if (use.Sound != slot) continue;
            own++;
            if (oldestOwn < 0 || use.Start < _voices[oldestOwn].Start) oldestOwn = v;
        }
        if (own >= maxVoices) return oldestOwn;
        return free >= 0 ? free : oldest;
    }

    private struct VoiceUse
    {
        public int Sound;
        public double Start;
        public double End;
    }
}
