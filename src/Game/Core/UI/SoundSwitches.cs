using Core.PlayerModule;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// The speaker and music switches, wherever they stand (the merge panel and the pause screen each have a pair), and
/// the hint that sound is off. A tap flips the setting on the player's one <see cref="ISettings"/>, which the
/// composition root hands over once the container is built; every switch of that kind then shows the new state.
/// </summary>
/// <remarks>
/// The settings start off at every launch and are not saved, so the hint shows at every launch until the player taps
/// a switch, either one, on or off.
/// </remarks>
public sealed class SoundSwitches : Component
{
    public const string HintText = "Sound is off — tap to turn it on";

    private static readonly Colour OnColour = Colour.Parse("#4FA3F0");
    private static readonly Colour OffColour = Colour.Parse("#9AA1AB");

    private readonly List<Switch> _switches = new();
    private readonly List<SceneObject> _hints = new();
    private ISettings? _settings;
    private Action? _onSound;
    private Action? _onMusic;

    /// <summary>Whether the hint is up (until the first tap on a switch).</summary>
    public bool HintShown { get; private set; } = true;

    /// <summary>The switches in the order they were added.</summary>
    public IReadOnlyList<Switch> Switches => _switches;

    /// <summary>Takes the settings the switches flip; called once by the composition root after the container is built.</summary>
    public void Construct(ISettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Refresh();
    }

    /// <summary>Adds a switch: its button, the face that shows on or off, and the stroke shown across it while off.</summary>
    public void Add(Button button, bool music, Image face, SceneObject offStroke)
    {
        _onSound ??= OnSoundPressed;
        _onMusic ??= OnMusicPressed;
        button.AddPressListener(music ? _onMusic : _onSound);
        _switches.Add(new Switch(button, music, face, offStroke));
        Refresh();
    }

    /// <summary>Adds a hint object, shown while <see cref="HintShown"/>.</summary>
    public void AddHint(SceneObject hint)
    {
        _hints.Add(hint);
        hint.SetActive(HintShown);
    }

    private void OnSoundPressed()
    {
        if (!Ready()) return;
        _settings!.SetSound(!_settings.SoundFXOn);
        Tapped();
    }

    private void OnMusicPressed()
    {
        if (!Ready()) return;
        _settings!.SetMusic(!_settings.MusicOn);
        Tapped();
    }

    private bool Ready()
    {
        if (_settings != null) return true;
        Log.Warning("A sound switch was tapped before the settings were handed over; it stays as it is.");
        return false;
    }

    private void Tapped()
    {
        HintShown = false;
        foreach (var hint in _hints) hint.SetActive(false);
        Refresh();
    }

    private void Refresh()
    {
        foreach (var s in _switches)
        {
            var on = _settings != null && (s.Music ? _settings.MusicOn : _settings.SoundFXOn);
            s.Face.Colour = on ? OnColour : OffColour;
            s.OffStroke.SetActive(!on);
        }
    }

    /// <summary>One switch: its button, whether it is the music one, its face and its off stroke.</summary>
    public sealed record Switch(Button Button, bool Music, Image Face, SceneObject OffStroke);
}
