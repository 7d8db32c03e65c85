using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Storage;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// A banner at the top of the screen, over everything else, while progress can't be saved: a title, the reason in a
/// few words, that the game tries again at every save, and, when the run has no data folder to lock, that a second
/// copy of the game is not kept out. It goes away after a save that works. It never takes the pointer, so the board
/// under it plays on.
/// </summary>
/// <remarks>
/// Reads <see cref="SaveStatus"/> once a frame by its version number; the texts are set (and encoded) only when the
/// status changes, so a frame with the banner up or down allocates nothing.
/// </remarks>
public sealed class SaveProblemBanner : Component
{
    public const string TitleText = "Progress can't be saved";
    public const string RetryText = "The game tries again at every save.";
    public const string NoLockText = "A second copy of the game is not kept out.";

    /// <summary>Draws over every other interface layer.</summary>
    public const int SortOrder = 1000;

    private const float Width = 520f;
    private const float LineHeight = 24f;
    private const float TextLeft = 76f;
    private const float TopMargin = 12f;
    private const float HeightWithoutNote = 108f;

    private static readonly Colour PanelColour = Colour.Parse("#2B2B33").WithAlpha(0.94f);
    private static readonly Colour Accent = Colour.Parse("#FF8A1F");
    private static readonly Colour TitleColour = Colour.Parse("#FFB15C");
    private static readonly Colour DetailColour = Colour.Parse("#F2F2F2");
    private static readonly Colour NoteColour = Colour.Parse("#C9CCD6");

    private int _shownVersion = -1;

    private SceneObject _panel = null!;
    private UiRect _panelRect = null!;
    private Label _reason = null!;
    private Label _noteLabel = null!;

    /// <summary>Whether the banner is up.</summary>
    public bool IsShown => _panel.ActiveSelf;

    /// <summary>The banner's panel, for layout checks.</summary>
    public UiRect Panel => _panelRect;

    /// <summary>The reason line as shown.</summary>
    public string ReasonText => _reason.Text;

    /// <summary>The lines shown, top to bottom (empty while the banner is down).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (!IsShown) return Array.Empty<string>();
            var lines = new List<string> { TitleText, _reason.Text, RetryText };
            if (_noteLabel.SceneObject.ActiveSelf) lines.Add(_noteLabel.Text);
            return lines;
        }
    }

    /// <summary>Builds the banner on its own interface layer in <paramref name="world"/>.</summary>
    public static SaveProblemBanner Build(World world)
    {
        var root = world.CreateObject("Save Banner");
        root.AddComponent(new UiLayer { SortOrder = SortOrder });
        var banner = new SaveProblemBanner();

        var panel = world.CreateObject("Panel", root.Transform);
        banner._panel = panel;
        banner._panelRect = panel.AddComponent(new UiRect
        {
            Anchor = new Vector2(0.5f, 0f),
            Pivot = new Vector2(0.5f, 0f),
            Position = new Vector2(0, 10),
            Size = new Vector2(Width, HeightWithoutNote),
        });
        panel.AddComponent(new Image(PanelColour, 18f)
        {
            ShadowColour = Colour.Parse("#00000033"),
            OutlineColour = Accent,
            OutlineWidth = 3f,
        });

        var badge = world.CreateObject("Badge", panel.Transform);
        badge.AddComponent(new UiRect { Anchor = new Vector2(0f, 0.5f), Pivot = new Vector2(0.5f, 0.5f), Position = new Vector2(40, 0), Size = new Vector2(46, 46) });
        badge.AddComponent(new Image(Accent, 23f));
        badge.AddComponent(new Label("!", 32f, Colour.White));

        Line(world, panel, "Title", 0, 24f, TitleColour).Text = TitleText;
        banner._reason = Line(world, panel, "Reason", 1, 18f, DetailColour);
        Line(world, panel, "Retry", 2, 16f, NoteColour).Text = RetryText;
        banner._noteLabel = Line(world, panel, "No Lock", 3, 16f, NoteColour);
        banner._noteLabel.Text = NoLockText;

        root.AddComponent(banner);
        return banner;
    }

    protected override void OnCreated() => Refresh();

    protected override void OnFrame()
    {
        if (SaveStatus.Version != _shownVersion) Refresh();
    }

    private void Refresh()
    {
        _shownVersion = SaveStatus.Version;
        var failing = SaveStatus.IsFailing;
        _panel.SetActive(failing);
        if (!failing) return;
        _reason.Text = SaveStatus.Reason + ".";
        var withNote = SaveStatus.RunsWithoutLock;
        _noteLabel.SceneObject.SetActive(withNote);
        _panelRect.Size = new Vector2(Width, HeightWithoutNote + (withNote ? LineHeight : 0f));
    }

    private static Label Line(World world, SceneObject panel, string name, int row, float fontSize, Colour colour)
    {
        var line = world.CreateObject(name, panel.Transform);
        line.AddComponent(new UiRect
        {
            Anchor = Vector2.Zero,
            Pivot = Vector2.Zero,
            Position = new Vector2(TextLeft, TopMargin + row * LineHeight + (row > 0 ? 6f : 0f)),
            Size = new Vector2(Width - TextLeft - 14f, LineHeight),
        });
        return line.AddComponent(new Label("", fontSize, colour, TextAlignment.Left));
    }
}
