using System.Globalization;

namespace Scrapline.Engine.Audio;

/// <summary>
/// How to make one sound from nothing: a few tones and noise bursts laid over each other, each with a pitch glide
/// and an envelope, rendered once into memory and scaled so that its loudest sample is <see cref="Peak"/>. Also what
/// the player needs to know about it without rendering it: its length, whether it loops, and how many copies of it
/// may sound at once.
/// </summary>
/// <remarks>
/// Envelopes rise in a straight line over their attack and then fall exponentially; a decay of 1 ends a layer 60 dB
/// down, 0 holds it level, more than 1 falls faster (a pluck). Every layer fades out over its last few milliseconds, so
/// none stops on a non-zero sample, which would click. The noise is the same on every render (its generator is seeded
/// from the recipe's name), so a sound never changes between launches.
/// A looping recipe has a fixed length; whatever rings past its end is laid over its start, so the loop is seamless.
/// </remarks>
public sealed class SoundRecipe
{
    // An array of our own rather than a list: a list of this struct would have its code compiled at start-up.
    private SoundLayer[] _layers = new SoundLayer[4];
    private int _layerCount;
    private readonly float? _length;

    /// <param name="name">A short name for logs and recordings ("merge 3").</param>
    /// <param name="peak">The loudest sample of the rendered sound, from 0 to 1: the sound's level in the mix.</param>
    /// <param name="maxVoices">How many copies of it may sound at once; a new one past that takes the oldest one's place.</param>
    /// <param name="minGap">Seconds within which a second start of it is taken as the same start (two hits in one frame are one sound).</param>
    /// <param name="loopLength">A loop's length in seconds; none for a sound that plays once.</param>
    public SoundRecipe(string name, float peak, int maxVoices = 2, float minGap = 0.03f, float? loopLength = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (peak is <= 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(peak), peak, $"Sound '{name}': the peak is a level from 0 to 1.");
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices), maxVoices, $"Sound '{name}' needs at least one voice.");
        if (minGap < 0f) throw new ArgumentOutOfRangeException(nameof(minGap), minGap, $"Sound '{name}': the gap between starts can't be negative.");
        if (loopLength is <= 0f) throw new ArgumentOutOfRangeException(nameof(loopLength), loopLength, $"Sound '{name}': a loop needs a length.");
        Name = name;
        Peak = peak;
        MaxVoices = maxVoices;
        MinGap = minGap;
        _length = loopLength;
    }

    public string Name { get; }

    /// <summary>The loudest sample once rendered.</summary>
    public float Peak { get; }

    /// <summary>How many copies may sound at once.</summary>
    public int MaxVoices { get; }

    /// <summary>Seconds within which a second start is merged into the first.</summary>
    public float MinGap { get; }

    /// <summary>Whether the sound is a loop (music) rather than a sound that plays once.</summary>
    public bool Loops => _length != null;

    /// <summary>How many layers the recipe has.</summary>
    public int LayerCount => _layerCount;

    /// <summary>Seconds from the start to the end of the last layer (a loop: its fixed length).</summary>
    public float Duration
    {
        get
        {
            if (_length is float length) return length;
            var end = 0f;
            for (var i = 0; i < _layerCount; i++) end = MathF.Max(end, _layers[i].End);
            return end;
        }
    }

    /// <summary>
    /// Adds a tone: <paramref name="wave"/> gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (an even
    /// glide in pitch, not in hertz) over <paramref name="length"/> seconds from <paramref name="start"/>, with an
    /// optional vibrato (<paramref name="vibratoDepth"/> a fraction of the pitch).
    /// </summary>
    public SoundRecipe Tone(float start, float length, float fromHz, float toHz, Waveform wave = Waveform.Sine, float gain = 1f,
        float attack = 0.004f, float decay = 1f, float vibratoRate = 0f, float vibratoDepth = 0f)
    {
        Check(start, length, fromHz, toHz, gain, attack, decay);
        if (vibratoRate < 0f || vibratoDepth is < 0f or >= 1f) throw Bad("the vibrato needs a rate of 0 or more and a depth under 1");
        Append(new SoundLayer(false, wave, start, length, fromHz, toHz, gain, attack, decay, vibratoRate, vibratoDepth, 0f));
        return this;
    }

    /// <summary>A tone that holds one pitch.</summary>
    public SoundRecipe Note(float start, float length, float hz, Waveform wave = Waveform.Sine, float gain = 1f, float attack = 0.004f,
        float decay = 1f, float vibratoRate = 0f, float vibratoDepth = 0f) =>
        Tone(start, length, hz, hz, wave, gain, attack, decay, vibratoRate, vibratoDepth);

    /// <summary>
    /// Adds a burst of noise through a low-pass whose cut-off glides from <paramref name="fromCutoffHz"/> to
    /// <paramref name="toCutoffHz"/>, and above <paramref name="highpassHz"/> only when one is given. Its loudness
    /// does not depend on the cut-off: a dark rumble and a bright hiss of the same gain sound about as loud.
    /// </summary>
    public SoundRecipe Noise(float start, float length, float fromCutoffHz, float toCutoffHz, float gain = 1f, float attack = 0.002f,
        float decay = 1f, float highpassHz = 0f)
    {
        Check(start, length, fromCutoffHz, toCutoffHz, gain, attack, decay);
        if (highpassHz < 0f) throw Bad("the high-pass can't be negative");
        Append(new SoundLayer(true, Waveform.Sine, start, length, fromCutoffHz, toCutoffHz, gain, attack, decay, 0f, 0f, highpassHz));
        return this;
    }

    /// <summary>Renders the sound at <paramref name="sampleRate"/>: mono samples whose loudest is <see cref="Peak"/>.</summary>
    public float[] Render(int sampleRate)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sounds are rendered at 8 kHz or more.");
        if (_layerCount == 0) throw new InvalidOperationException($"Sound '{Name}' has no layers to render.");
        var total = Math.Max(1, (int)MathF.Ceiling(Duration * sampleRate));
        var samples = new float[total];
        var noise = new NoiseSource(Name);
        for (var i = 0; i < _layerCount; i++)
        {
            var layer = _layers[i];
            if (layer.IsNoise) RenderNoise(layer, samples, sampleRate, ref noise);
            else RenderTone(layer, samples, sampleRate);
        }
        var loudest = 0f;
        foreach (var s in samples) loudest = MathF.Max(loudest, MathF.Abs(s));
        if (loudest > 0f)
        {
            var scale = Peak / loudest;
            for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return samples;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({Duration:0.###} s, {_layerCount} layers)");

    private void Append(in SoundLayer layer)
    {
        if (_layerCount == _layers.Length)
        {
            var grown = new SoundLayer[_layers.Length * 2];
            Array.Copy(_layers, grown, _layerCount);
            _layers = grown;
        }
        _layers[_layerCount++] = layer;
    }

    private void RenderTone(SoundLayer layer, float[] samples, int sampleRate)
    {
        var first = (int)(layer.Start * sampleRate);
        var count = (int)(layer.Length * sampleRate);
        // The glide is even in pitch: the frequency is multiplied by the same step every sample.
        var step = Math.Exp(Math.Log(layer.To / layer.From) / layer.Length / sampleRate);
        var glided = (double)layer.From;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / sampleRate;
            var hz = glided;
            glided *= step;
            if (layer.VibratoDepth > 0f) hz *= 1.0 + layer.VibratoDepth * Math.Sin(2.0 * Math.PI * layer.VibratoRate * t);
            phase += hz / sampleRate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            var value = Oscillator(layer.Wave, phase) * layer.Gain * Envelope(t, layer);
            Add(samples, first + i, value);
        }
    }

    private void RenderNoise(SoundLayer layer, float[] samples, int sampleRate, ref NoiseSource noise)
    {
        var first = (int)(layer.Start * sampleRate);
        var count = (int)(layer.Length * sampleRate);
        var glide = Math.Log(layer.To / layer.From) / layer.Length;
        var highpass = layer.Highpass > 0f ? OnePole(layer.Highpass, sampleRate) : 0f;
        float low = 0f, rumble = 0f, alpha = 0f, makeUp = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / sampleRate;
            // The cut-off moves slowly next to the samples: worked out anew every 16 of them.
            if ((i & 15) == 0)
            {
                alpha = OnePole((float)(layer.From * Math.Exp(glide * t)), sampleRate);
                // A one-pole low-pass keeps alpha / (2 − alpha) of white noise's power; this gives the rest back.
                makeUp = MathF.Sqrt((2f - alpha) / alpha);
            }
            low += alpha * (noise.Next() - low);
            var value = low * makeUp;
            if (highpass > 0f)
            {
                rumble += highpass * (value - rumble);
                value -= rumble;
            }
            Add(samples, first + i, value * layer.Gain * Envelope(t, layer));
        }
    }

    private void Add(float[] samples, int index, float value)
    {
        if (index >= samples.Length)
        {
            // A loop's tail rings on over its start; a one-shot has room for every layer.
            if (!Loops) return;
            index %= samples.Length;
        }
        samples[index] += value;
    }

    private static float Oscillator(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => MathF.Sin((float)(2.0 * Math.PI * phase)),
        Waveform.Triangle => phase < 0.5 ? (float)(4.0 * phase - 1.0) : (float)(3.0 - 4.0 * phase),
        Waveform.Square => MathF.Tanh(3.5f * MathF.Sin((float)(2.0 * Math.PI * phase))) / 0.99818f,
        Waveform.Saw => SoftSaw(phase),
        _ => 0f,
    };

    // The first six harmonics of a falling saw, scaled to about ±1; sin(kx) by the recurrence
    // sin(kx) = 2 cos(x) sin((k−1)x) − sin((k−2)x), one sine and one cosine a sample.
    private static float SoftSaw(double phase)
    {
        var x = (float)(2.0 * Math.PI * phase);
        var (sin, cos) = MathF.SinCos(x);
        float previous = 0f, current = sin, sum = sin;
        for (var k = 2; k <= 6; k++)
        {
            var next = 2f * cos * current - previous;
            previous = current;
            current = next;
            sum += current / k;
        }
        return sum * 0.58f;
    }

    private static float Envelope(float t, SoundLayer layer)
    {
        float level;
        if (t < layer.Attack) level = t / layer.Attack;
        else
        {
            var rest = layer.Length - layer.Attack;
            var x = rest > 0f ? (t - layer.Attack) / rest : 1f;
            level = MathF.Exp(-6.9f * layer.Decay * x);
        }
        var fade = MathF.Min(0.008f, layer.Length * 0.25f);
        var left = layer.Length - t;
        return left < fade ? level * MathF.Max(left, 0f) / fade : level;
    }

    // The smoothing factor of a one-pole low-pass at cutHz.
    private static float OnePole(float cutHz, int sampleRate) =>
        Math.Clamp(1f - MathF.Exp(-2f * MathF.PI * cutHz / sampleRate), 1e-4f, 1f);

    private void Check(float start, float length, float from, float to, float gain, float attack, float decay)
    {
        if (start < 0f || length <= 0f) throw Bad("a layer starts at 0 or later and lasts a while");
        if (from <= 0f || to <= 0f) throw Bad("frequencies are above 0 Hz");
        if (gain < 0f) throw Bad("a layer's gain can't be negative");
        if (attack < 0.001f || attack > length) throw Bad("a layer's attack lasts from 1 ms to its whole length");
        if (decay < 0f) throw Bad("a layer's decay can't be negative");
        if (_length is float loop && start >= loop) throw Bad("a loop's layers start inside the loop");
    }

    private ArgumentException Bad(string rule) => new($"Sound '{Name}': {rule}.");

    // A small generator of its own (xorshift), seeded from the name, so a sound renders the same on any thread and
    // at any launch, and rendering never draws from the game's streams.
    private struct NoiseSource
    {
        private uint _state;

        public NoiseSource(string name)
        {
            var hash = 2166136261u;
            foreach (var c in name) hash = (hash ^ c) * 16777619u;
            _state = hash | 1u;
        }

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / 8388607.5f - 1f;
        }
    }
}
