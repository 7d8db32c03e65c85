using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Scrapline.Engine.Audio;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// The sound card, through raylib: one audio stream whose callback pulls the game's mix (mono, 32-bit float,
/// <see cref="MixRate"/>) on the device's own thread; raylib converts it to what the card wants.
/// </summary>
/// <remarks>
/// One device per process: raylib's audio is a single global. Opening it may take a moment and may fail (no sound
/// card); the host does it off the main thread. raylib's own warning for a missing device is held back while it
/// opens (the host writes one line of its own), and so are ALSA's error lines (<see cref="AlsaErrors"/>).
/// </remarks>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>The rate the game's sounds are rendered and mixed at.</summary>
    public const int MixRate = 44100;

    // The mixer the stream's callback reads from: raylib's callback carries no state of its own.
    private static AudioMixer? _mixer;
    private static Exception? _callbackFailure;
    private AudioStream _stream;
    private bool _streaming;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public string Name => $"the sound card, mixed at {MixRate} Hz";

    public int SampleRate => MixRate;

    /// <summary>What stopped the stream's callback, if anything did (it then plays silence).</summary>
    public static Exception? CallbackFailure => Volatile.Read(ref _callbackFailure);

    /// <summary>Opens the sound card; null, with the reason, when there is none. Any thread.</summary>
    public static IAudioDevice? Open(out string failure)
    {
        AlsaErrors.Silence();
        var alsaBefore = AlsaErrors.Count;
        // The host writes its own line for a missing device; raylib's would be a second one.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (Raylib.IsAudioDeviceReady())
        {
            failure = "";
            return new RaylibAudioDevice();
        }
        var alsa = AlsaErrors.Count - alsaBefore;
        failure = alsa > 0 ? $"no sound card answered; the sound system reported {alsa} errors" : "no sound card answered";
        return null;
    }

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_streaming) throw new InvalidOperationException("The sound card is already playing a mix.");
        if (mixer.SampleRate != MixRate) throw new ArgumentException($"The mix must run at {MixRate} Hz for this device.", nameof(mixer));
        Volatile.Write(ref _mixer, mixer);
        _stream = Raylib.LoadAudioStream(MixRate, 32, 1);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _streaming = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_streaming)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streaming = false;
        }
        Raylib.CloseAudioDevice();
        Volatile.Write(ref _mixer, null);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = Volatile.Read(ref _mixer);
        if (mixer == null || _callbackFailure != null)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Render(output);
        }
        catch (Exception e)
        {
            // Nothing may leave a native callback; the host reports it when the window closes.
            Volatile.Write(ref _callbackFailure, e);
            output.Clear();
        }
    }
}
