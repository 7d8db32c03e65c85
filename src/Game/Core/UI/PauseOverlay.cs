using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;
using Scrapline.Scene.Ui;

namespace Core.UI;

/// <summary>
/// What the player sees while the game is paused (Esc, or a minimised window): the whole window strongly dimmed and,
/// on a card in the middle, "PAUSED", a RESUME button, the speaker and music switches and how else to go on, over
/// every other interface layer. The world under it stands still and is still drawn.
/// </summary>
/// <remarks>
/// The world is frozen while paused, so the overlay cannot watch for the pause in a frame hook: it follows the host's
/// pause notices instead, and its layer works while frozen, so the host presses its buttons. The click on RESUME
/// ends there: the board never sees it. The dim reaches far past the reference area so that a window of any shape
/// is covered, and it is dark enough to read as a pause over the night city too; the texts stand on the card, not
/// on the road.
/// </remarks>
public sealed class PauseOverlay : Component
{
    public const string TitleText = "PAUSED";
    public const string ResumeText = "RESUME";
    public const string HintText = "or press Esc";

    /// <summary>Draws over every other interface layer, the save banner included.</summary>
    public const int SortOrder = 1100;

    /// <summary>The card in the middle, reference pixels.</summary>
    public static readonly Vector2 CardSize = new(400, 420);

    // Reference pixels the dim grows by past the reference area on each axis: more than any window's sides.
    private const float DimReach = 20000f;

    private static readonly Colour DimColour = Colour.Parse("#0B0B10").WithAlpha(0.78f);
    private static readonly Colour HintColour = Colour.Parse("#8A8178");

    private IAppLifecycle? _lifecycle;
    private SceneObject _content = null!;
    private UiRect _dim = null!;
    private UiRect _card = null!;
    private Button _resume = null!;
    private Action? _onResume;

    /// <summary>Whether the overlay is up.</summary>
    public bool IsShown => _content.ActiveSelf;

    /// <summary>The dim behind the card, for layout checks.</summary>
    public UiRect Dim => _dim;

    /// <summary>The card that holds the texts and the buttons.</summary>
    public UiRect Card => _card;

    /// <summary>The button that ends the pause.</summary>
    public Button ResumeButton => _resume;

    /// <summary>
    /// Builds the overlay, hidden, on its own interface layer in <paramref name="world"/>, following
    /// <paramref name="lifecycle"/>'s pauses; its pair of sound switches joins <paramref name="switches"/>.
    /// </summary>
    public static PauseOverlay Build(World world, IAppLifecycle lifecycle, SoundSwitches switches)
    {
        var root = world.CreateObject("Pause Overlay");
        root.AddComponent(new UiLayer { SortOrder = SortOrder, CoversWindow = true, WorksWhileFrozen = true });
        var overlay = new PauseOverlay();

        var content = world.CreateObject("Content", root.Transform);
        overlay._content = content;
        var dim = world.CreateObject("Dim", content.Transform);
        overlay._dim = dim.AddComponent(new UiRect { Stretch = true, Size = new Vector2(DimReach, DimReach) });
        // It takes the pointer, so nothing under it can be pressed while paused.
        dim.AddComponent(new Image(DimColour) { BlocksPointer = true });

        var card = UiStyle.Rect(content, "Card", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, CardSize);
        overlay._card = card;
        // Opaque: over the strong dim a see-through card would turn grey.
        UiStyle.Card(card.SceneObject, 30f).Colour = Colour.White;
        UiStyle.Text(card.SceneObject, "Title", TitleText, 60f, UiStyle.Ink, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(360, 76));
        overlay._resume = UiStyle.Button(card.SceneObject, "Resume Button", ResumeText, UiStyle.Primary, UiStyle.PrimaryPressed,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 124), new Vector2(280, 86), 42f);

        const float switchSize = 60f;
        var sound = UiStyle.SoundSwitch(switches, card.SceneObject, "Sound Switch", music: false, switchSize);
        sound.Anchor = new Vector2(0.5f, 0f);
        sound.Position = new Vector2(-switchSize * 0.5f - 14f, 268);
        var music = UiStyle.SoundSwitch(switches, card.SceneObject, "Music Switch", music: true, switchSize);
        music.Anchor = new Vector2(0.5f, 0f);
        music.Position = new Vector2(switchSize * 0.5f + 14f, 268);
        var soundHint = UiStyle.Text(card.SceneObject, "Sound Hint", SoundSwitches.HintText, 17f, UiStyle.Ink, new Vector2(0.5f, 0f), new Vector2(0, 314), new Vector2(360, 26));
        switches.AddHint(soundHint.SceneObject);
        UiStyle.Text(card.SceneObject, "Hint", HintText, 20f, HintColour, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(360, 30));

        root.AddComponent(overlay);
        content.SetActive(false);
        overlay._lifecycle = lifecycle;
        overlay._onResume = overlay.OnResumePressed;
        overlay._resume.AddPressListener(overlay._onResume);
        lifecycle.Paused += overlay.OnPaused;
        return overlay;
    }

    protected override void OnDestroyed()
    {
        if (_lifecycle == null) return;
        _lifecycle.Paused -= OnPaused;
        _lifecycle = null;
    }

    /// <summary>How much larger the card is drawn in a window wider than it is tall, where it has the room.</summary>
    public const float WideCardScale = 1.4f;

    private void OnPaused(bool paused)
    {
        _content.SetActive(paused);
        if (!paused || _card.Layer is not { } layer) return;
        var area = layer.ReferenceArea;
        var scale = area.Width > area.Height ? WideCardScale : 1f;
        _card.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void OnResumePressed() => _lifecycle?.SetPausedByPlayer(false);
}
