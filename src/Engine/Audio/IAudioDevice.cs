namespace Scrapline.Engine.Audio;

/// <summary>
/// Where the mix goes: a sound card, or nowhere at the pace of one. Opened by the host off the main thread; from
/// <see cref="Start"/> on it pulls the mix from its own thread until it is disposed.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>What it is, for the log ("ALSA, 48000 Hz").</summary>
    string Name { get; }

    /// <summary>The rate the mix is made at for it.</summary>
    int SampleRate { get; }

    /// <summary>Begins pulling the mix from <paramref name="mixer"/>.</summary>
    void Start(AudioMixer mixer);
}

/// <summary>Opens a device; null with a short reason when there is none.</summary>
public delegate IAudioDevice? AudioDeviceOpener(out string failure);
