using Scrapline.Engine.Audio;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Tests.Audio;

/// <summary>
/// A world with a few plain sounds added to its audio, a recorder, and, once <see cref="Attach"/> is called, the
/// mixer a device would get, rendered at a low rate so that the tests stay quick.
/// </summary>
internal sealed class AudioFixture
{
    public const int Rate = 8000;
    public const float Frame = 1f / 60f;

    public AudioFixture(int beepVoices = 3, float beepGap = 0f)
    {
        Audio.Recorder = Recorder;
        Beep = Audio.Add(new SoundRecipe("beep", 0.5f, maxVoices: beepVoices, minGap: beepGap).Note(0f, 0.1f, 440f, decay: 0f));
        Boom = Audio.Add(new SoundRecipe("boom", 0.9f, maxVoices: 30, minGap: 0f).Note(0f, 0.5f, 110f, Waveform.Square, decay: 0f));
        Tune = Audio.Add(new SoundRecipe("tune", 0.3f, loopLength: 0.5f).Note(0f, 0.5f, 660f, decay: 0f));
        Hum = Audio.Add(new SoundRecipe("hum", 0.8f, maxVoices: 1, minGap: 0f).Note(0f, 1f, 110f, decay: 0f));
        Other = Audio.Add(new SoundRecipe("other tune", 0.3f, loopLength: 0.25f).Note(0f, 0.25f, 330f, Waveform.Triangle, decay: 0f));
    }

    public World World { get; } = new();
    public AudioSystem Audio => World.Audio;
    public AudioRecorder Recorder { get; } = new();
    public SoundId Beep { get; }
    public SoundId Boom { get; }
    public SoundId Tune { get; }
    public SoundId Other { get; }
    public SoundId Hum { get; }
    public AudioMixer? Mixer { get; private set; }
    public float[][] Clips { get; private set; } = Array.Empty<float[]>();

    public AudioMixer Attach()
    {
        Audio.Seal();
        Clips = Audio.Render(Rate);
        Mixer = new AudioMixer(Clips, Rate);
        Audio.Attach(Mixer);
        return Mixer;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Renders <paramref name="seconds"/> of the mix in blocks of 10 ms, as a device asks for it.</summary>
    public float[] Render(float seconds)
    {
        var mixer = Mixer ?? throw new InvalidOperationException("Attach the mixer first.");
        var samples = new float[(int)(seconds * Rate)];
        for (var at = 0; at < samples.Length; at += Rate / 100) mixer.Render(samples.AsSpan(at, Math.Min(Rate / 100, samples.Length - at)));
        return samples;
    }
}
