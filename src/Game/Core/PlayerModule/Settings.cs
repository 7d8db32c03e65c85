namespace Core.PlayerModule;

/// <summary>The switches in memory only; nothing listens and nothing is saved.</summary>
public class Settings : ISettings
{
    public bool SoundFXOn { get; private set; }

    public bool MusicOn { get; private set; }

    public bool VibroOn { get; private set; }

    public void SetSound(bool isOn) => SoundFXOn = isOn;

    public void SetMusic(bool isOn) => MusicOn = isOn;

    public void SetVibro(bool isOn) => VibroOn = isOn;
}
