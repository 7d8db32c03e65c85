namespace Scrapline.Engine.Audio;

/// <summary>
/// Mixes the rendered sounds into the stream a sound device plays: a fixed set of voices for the sounds that play
/// once, two music slots that cross-fade, a short fade when the game pauses and resumes, and a peak limiter that keeps
/// every sample at or under <see cref="Ceiling"/>, so the mix never clips however much goes off at once.
/// </summary>
/// <remarks>
/// The main thread talks to it only through a ring of commands (one writer, one reader, no locks); the device's
/// thread calls <see cref="Render"/>, which takes the commands waiting, then mixes. Neither side allocates. Which
/// voice a sound takes is decided on the main thread (<see cref="AudioSystem"/>); a voice that is taken over while it
/// still sounds fades out over a couple of milliseconds instead of stopping dead. While held, the mix fades to
/// silence and then stands still: voices and music go on from where they were when it is released.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>How many sounds can play at once.</summary>
    public const int VoiceCount = 24;

    /// <summary>The loudest sample the mix gives out: about −1 dBFS.</summary>
    public const float Ceiling = 0.89f;

    private const int RingSize = 256;
    private const float TakeOverFadeSeconds = 0.002f;
    private const float HoldFadeSeconds = 0.006f;
    private const float MusicFadeSeconds = 0.6f;
    private const float LimiterReleaseSeconds = 0.08f;

    private readonly float[][] _clips;
    private readonly MixCommand[] _ring = new MixCommand[RingSize];
    private int _head;
    private int _tail;
    private int _dropped;

    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly Voice[] _fading = new Voice[VoiceCount];
    private Music _music = Music.None;
    private Music _leaving = Music.None;

    private bool _held;
    private float _holdGain = 1f;
    private float _envelope;
    private float _peak;
    private long _limited;
    private long _rendered;

    private readonly float _takeOverStep;
    private readonly float _holdStep;
    private readonly float _musicStep;
    private readonly float _release;

    /// <param name="clips">The rendered sounds, in the order of their <see cref="SoundId"/>s.</param>
    /// <param name="sampleRate">The rate the clips were rendered at and the mix is made at.</param>
    public AudioMixer(IReadOnlyList<float[]> clips, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The mix runs at 8 kHz or more.");
        _clips = new float[clips.Count][];
        for (var i = 0; i < clips.Count; i++) _clips[i] = clips[i] ?? throw new ArgumentException($"Sound {i} has no samples.", nameof(clips));
        SampleRate = sampleRate;
        _takeOverStep = 1f / (TakeOverFadeSeconds * sampleRate);
        _holdStep = 1f / (HoldFadeSeconds * sampleRate);
        _musicStep = 1f / (MusicFadeSeconds * sampleRate);
        _release = MathF.Exp(-1f / (LimiterReleaseSeconds * sampleRate));
        for (var i = 0; i < VoiceCount; i++)
        {
            _voices[i].Sound = -1;
            _fading[i].Sound = -1;
        }
    }

    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>Hears each block of the finished mix (a development tool's recorder); null for none.</summary>
    public MixTap? Tap { get; set; }

    /// <summary>The loudest sample given out so far.</summary>
    public float PeakLevel => Volatile.Read(ref _peak);

    /// <summary>Samples given out so far.</summary>
    public long RenderedSamples => Volatile.Read(ref _rendered);

    /// <summary>Samples the limiter had to turn down so far.</summary>
    public long LimitedSamples => Volatile.Read(ref _limited);

    /// <summary>Commands lost because the ring was full (nobody was rendering).</summary>
    public int DroppedCommands => Volatile.Read(ref _dropped);

    /// <summary>Whether the mix is held (the game is paused).</summary>
    public bool IsHeld => _held;

    /// <summary>How many voices are sounding (the device's thread's view; for tests and tools).</summary>
    public int SoundingVoices
    {
        get
        {
            var count = 0;
            foreach (var voice in _voices) if (voice.Sound >= 0) count++;
            return count;
        }
    }

    /// <summary>Main thread: asks for a command; false when the ring is full and it was dropped.</summary>
    internal bool Send(in MixCommand command)
    {
        var head = _head;
        var next = (head + 1) % RingSize;
        if (next == Volatile.Read(ref _tail))
        {
            Interlocked.Increment(ref _dropped);
            return false;
        }
        _ring[head] = command;
        Volatile.Write(ref _head, next);
        return true;
    }

    /// <summary>Fills <paramref name="output"/> (mono) with the next stretch of the mix. The sound device's thread only.</summary>
    public void Render(Span<float> output)
    {
        TakeCommands();
        output.Clear();
        // Held, the mix goes on only for what is left of its fade; after that it stands still.
        var live = _held ? Math.Min(output.Length, (int)MathF.Ceiling(_holdGain / _holdStep)) : output.Length;
        if (live > 0 && !IsQuiet())
        {
            var part = output[..live];
            for (var v = 0; v < VoiceCount; v++)
            {
                if (_voices[v].Sound >= 0) MixVoice(ref _voices[v], part, fade: false);
                if (_fading[v].Sound >= 0) MixVoice(ref _fading[v], part, fade: true);
            }
            MixMusic(ref _music, part, leaving: false);
            MixMusic(ref _leaving, part, leaving: true);
            Finish(part);
        }
        Volatile.Write(ref _rendered, _rendered + output.Length);
        Tap?.Invoke(output);
    }

    // Nothing to play: silence costs no mixing (the sound switches are off at every start).
    private bool IsQuiet()
    {
        if (_music.Sound >= 0 || _leaving.Sound >= 0) return false;
        for (var v = 0; v < VoiceCount; v++)
            if (_voices[v].Sound >= 0 || _fading[v].Sound >= 0) return false;
        _envelope = 0f;
        return true;
    }

    private void TakeCommands()
    {
        var tail = _tail;
        var head = Volatile.Read(ref _head);
        while (tail != head)
        {
            Apply(_ring[tail]);
            tail = (tail + 1) % RingSize;
        }
        Volatile.Write(ref _tail, tail);
    }

    private void Apply(in MixCommand command)
    {
        switch (command.Kind)
        {
            case MixCommandKind.Start:
                if ((uint)command.Voice >= VoiceCount || (uint)command.Sound >= _clips.Length) return;
                ref var voice = ref _voices[command.Voice];
                if (voice.Sound >= 0)
                {
                    _fading[command.Voice] = voice;
                    _fading[command.Voice].Fade = 1f;
                }
                voice = new Voice { Sound = command.Sound, Position = 0, Step = command.Pitch, Gain = command.Volume, Fade = 1f };
                break;
            case MixCommandKind.Music:
                var sound = (uint)command.Sound < _clips.Length ? command.Sound : -1;
                if (sound == _music.Sound)
                {
                    _music.Target = command.Volume;
                    return;
                }
                // Back to the track that is fading out: it comes back from where it is, rather than twice.
                var coming = sound >= 0 && sound == _leaving.Sound ? _leaving : sound >= 0 ? new Music { Sound = sound } : Music.None;
                _leaving = _music;
                _leaving.Target = 0f;
                _music = coming;
                _music.Target = command.Volume;
                break;
            case MixCommandKind.Hold:
                _held = command.Volume > 0f;
                break;
        }
    }

    private void MixVoice(ref Voice voice, Span<float> output, bool fade)
    {
        var clip = _clips[voice.Sound];
        var last = clip.Length - 1;
        var position = voice.Position;
        for (var i = 0; i < output.Length; i++)
        {
            if (position >= last || (fade && voice.Fade <= 0f))
            {
                voice.Sound = -1;
                return;
            }
            var k = (int)position;
            var f = (float)(position - k);
            var sample = clip[k] + (clip[k + 1] - clip[k]) * f;
            output[i] += sample * voice.Gain * voice.Fade;
            if (fade) voice.Fade -= _takeOverStep;
            position += voice.Step;
        }
        voice.Position = position;
    }

    private void MixMusic(ref Music music, Span<float> output, bool leaving)
    {
        if (music.Sound < 0) return;
        var clip = _clips[music.Sound];
        var length = clip.Length;
        if (music.Gain <= 0f && music.Target <= 0f)
        {
            if (leaving) music = Music.None;
            // Silent but still counting, so that music switched back on goes on in time.
            else music.Position = (int)((music.Position + (long)output.Length) % length);
            return;
        }
        var position = music.Position;
        for (var i = 0; i < output.Length; i++)
        {
            if (music.Gain < music.Target) music.Gain = MathF.Min(music.Target, music.Gain + _musicStep);
            else if (music.Gain > music.Target) music.Gain = MathF.Max(music.Target, music.Gain - _musicStep);
            output[i] += clip[position] * music.Gain;
            if (++position == length) position = 0;
        }
        music.Position = position;
    }

    // The pause fade, then the limiter: a peak follower that jumps up at once and falls back slowly; a sample above
    // the ceiling is scaled by ceiling / follower, so nothing leaves over the ceiling.
    private void Finish(Span<float> output)
    {
        var envelope = _envelope;
        var peak = _peak;
        var limited = 0;
        for (var i = 0; i < output.Length; i++)
        {
            if (_held) _holdGain = MathF.Max(0f, _holdGain - _holdStep);
            else if (_holdGain < 1f) _holdGain = MathF.Min(1f, _holdGain + _holdStep);
            var sample = output[i] * _holdGain;
            var level = MathF.Abs(sample);
            envelope = MathF.Max(level, envelope * _release);
            if (envelope > Ceiling)
            {
                // Clamped as well: the division may round a hair over.
                sample = Math.Clamp(sample * (Ceiling / envelope), -Ceiling, Ceiling);
                limited++;
            }
            output[i] = sample;
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        _envelope = envelope;
        Volatile.Write(ref _peak, peak);
        if (limited > 0) Volatile.Write(ref _limited, _limited + limited);
    }

    private struct Voice
    {
        public int Sound;
        public double Position;
        public double Step;
        public float Gain;
        public float Fade;
    }

    private struct Music
    {
        public static readonly Music None = new() { Sound = -1 };

        public int Sound;
        public int Position;
        public float Gain;
        public float Target;
    }
}
