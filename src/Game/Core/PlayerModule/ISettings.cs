namespace Core.PlayerModule;

/// <summary>The sound, music and vibration switches. Not saved: every run starts with all three off.</summary>
public interface ISettings
{
    bool SoundFXOn { get; }

    bool MusicOn { get; }

    bool VibroOn { get; }

    void SetSound(bool isOn);

    void SetMusic(bool isOn);

    void SetVibro(bool isOn);
}
