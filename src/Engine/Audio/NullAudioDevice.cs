using System.Diagnostics;

namespace Scrapline.Engine.Audio;

/// <summary>
/// A device without a sound card: a thread of its own pulls the mix at the pace a card would, in blocks of 10 ms,
/// and lets it go (a <see cref="AudioMixer.Tap"/> can keep it). Development tools record the game's mix through it.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly int _blockFrames;
    private Thread? _thread;
    private volatile bool _stopping;

    public NullAudioDevice(int sampleRate = 44100)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The mix runs at 8 kHz or more.");
        SampleRate = sampleRate;
        _blockFrames = sampleRate / 100;
    }

    public string Name => $"null output, {SampleRate} Hz";

    public int SampleRate { get; }

    /// <summary>Opens a null device: there always is one.</summary>
    public static IAudioDevice Open(out string failure)
    {
        failure = "";
        return new NullAudioDevice();
    }

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (_thread != null) throw new InvalidOperationException("The null output is already running.");
        _thread = new Thread(() => Pull(mixer)) { IsBackground = true, Name = "Null audio output" };
        _thread.Start();
    }

    public void Dispose()
    {
        _stopping = true;
        _thread?.Join();
        _thread = null;
    }

    private void Pull(AudioMixer mixer)
    {
        var block = new float[_blockFrames];
        var clock = Stopwatch.StartNew();
        long done = 0;
        while (!_stopping)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * SampleRate);
            while (done + _blockFrames <= due)
            {
                mixer.Render(block);
                done += _blockFrames;
            }
            Thread.Sleep(2);
        }
    }
}
