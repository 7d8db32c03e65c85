using Scrapline.Engine.Audio;
using Scrapline.SoundBook;

namespace Scrapline.Showcase;

/// <summary>
/// The window's sound for a showcase: the null output (pulled at a sound card's pace, since there may be no card)
/// with the finished mix kept block by block, and written to a WAV file when the showcase ends. The game itself never
/// writes its sound anywhere.
/// </summary>
public sealed class MixRecording : IAudioDevice
{
    private readonly NullAudioDevice _output = new();
    private readonly float[] _samples;
    private int _length;

    /// <param name="seconds">The longest stretch kept; what comes after is let go.</param>
    public MixRecording(float seconds) => _samples = new float[(int)(seconds * _output.SampleRate)];

    public string Name => $"{_output.Name}, recorded";

    public int SampleRate => _output.SampleRate;

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => Volatile.Read(ref _length) / (double)SampleRate;

    /// <summary>Opens the recording as the window host's device.</summary>
    public AudioDeviceOpener Opener => (out string failure) =>
    {
        failure = "";
        return this;
    };

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        mixer.Tap = Keep;
        _output.Start(mixer);
    }

    /// <summary>Writes what was recorded to <paramref name="path"/>; gives its length in seconds and its peak in dBFS.</summary>
    public (double Seconds, string Peak) Save(string path)
    {
        var kept = _samples.AsSpan(0, Volatile.Read(ref _length));
        WavFile.Write(path, kept, SampleRate);
        return (kept.Length / (double)SampleRate, WavFile.PeakDecibels(kept));
    }

    // The host closes the device before the showcase saves the recording; nothing more is kept after that.
    public void Dispose() => _output.Dispose();

    private void Keep(ReadOnlySpan<float> block)
    {
        var at = _length;
        var room = Math.Min(block.Length, _samples.Length - at);
        if (room <= 0) return;
        block[..room].CopyTo(_samples.AsSpan(at));
        Volatile.Write(ref _length, at + room);
    }
}
