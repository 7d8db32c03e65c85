using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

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
    /// Takes the overlay's parts from the scene builder, hidden, and follows <paramref name="lifecycle"/>'s pauses
    /// from now on; RESUME ends the pause the player asked for.
    /// </summary>
    internal void Bind(SceneObject content, UiRect dim, UiRect card, Button resume, IAppLifecycle lifecycle)
    {
        _content = content;
        _dim = dim;
        _card = card;
        _resume = resume;
        content.SetActive(false);
        _lifecycle = lifecycle;
        _onResume = OnResumePressed;
        _resume.AddPressListener(_onResume);
        lifecycle.Paused += OnPaused;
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
