using System.Numerics;
using Scrapline.Engine.Hosting;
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
/// <para>When a damaged save or preference file was moved aside at this launch, the banner first says so, once: that
/// the saved progress was damaged, whether it was reset or the last good copy loaded, and the name the damaged file
/// was kept under. That notice goes at the next tap anywhere (the tap still reaches the game); a saving problem, if
/// there is one, shows after it.</para>
/// <para>Reads <see cref="SaveStatus"/> once a frame by its version number; the texts are set (and encoded) only when
/// the status changes, so a frame with the banner up or down allocates nothing.</para>
/// </remarks>
public sealed class SaveProblemBanner : Component
{
    public const string TitleText = "Progress can't be saved";
    public const string RetryText = "The game tries again at every save.";
    public const string NoLockText = "A second copy of the game is not kept out.";
    public const string DamageTitleText = "Your saved progress was damaged";
    public const string ResetText = "It has been reset.";
    public const string RestoredText = "The last good copy was loaded instead.";
    public const string KeptText = "The damaged file was kept as";
    public const string DismissText = "Tap anywhere to go on.";

    /// <summary>Draws over every other interface layer.</summary>
    public const int SortOrder = 1000;

    private const float Width = 520f;
    private const float LineHeight = 24f;
    private const float TextLeft = 76f;
    private const float TopMargin = 12f;
    private const float HeightWithoutNote = 108f;
    private const int Rows = 6;

    private static readonly Colour PanelColour = Colour.Parse("#2B2B33").WithAlpha(0.94f);
    private static readonly Colour Accent = Colour.Parse("#FF8A1F");
    private static readonly Colour TitleColour = Colour.Parse("#FFB15C");
    private static readonly Colour DetailColour = Colour.Parse("#F2F2F2");
    private static readonly Colour NoteColour = Colour.Parse("#C9CCD6");

    private readonly Label[] _rows = new Label[Rows];
    private int _shownVersion = -1;
    private bool _damageShown;

    private SceneObject _panel = null!;
    private UiRect _panelRect = null!;

    /// <summary>Whether the banner is up.</summary>
    public bool IsShown => _panel.ActiveSelf;

    /// <summary>The banner's panel, for layout checks.</summary>
    public UiRect Panel => _panelRect;

    /// <summary>The reason line as shown.</summary>
    public string ReasonText => _rows[1].Text;

    /// <summary>Whether the banner tells of damaged files (rather than of saving that does not work).</summary>
    public bool TellsOfDamage => IsShown && _damageShown;

    /// <summary>The lines shown, top to bottom (empty while the banner is down).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (!IsShown) return Array.Empty<string>();
            return _rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.Text).ToList();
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

        banner._rows[0] = Line(world, panel, "Title", 0, 24f, TitleColour);
        banner._rows[1] = Line(world, panel, "Reason", 1, 18f, DetailColour);
        for (var row = 2; row < Rows; row++) banner._rows[row] = Line(world, panel, "Row " + row, row, 16f, NoteColour);

        root.AddComponent(banner);
        return banner;
    }

    protected override void OnCreated() => Refresh();

    protected override void OnFrame()
    {
        // The tap that follows the notice's frame ends it; the same tap goes on to whatever lies under the banner.
        if (_damageShown && World.Pointer.PressedThisFrame) EngineFacade.SaveStatus.DismissDamageNotice();
        if (EngineFacade.SaveStatus.Version != _shownVersion) Refresh();
    }

    private void Refresh()
    {
        _shownVersion = EngineFacade.SaveStatus.Version;
        var kept = EngineFacade.SaveStatus.DamagedFilesKept;
        _damageShown = kept.Count > 0;
        var shown = 0;
        if (_damageShown)
        {
            Show(ref shown, DamageTitleText, TitleColour);
            Show(ref shown, EngineFacade.SaveStatus.DamageReset ? ResetText : RestoredText, DetailColour);
            Show(ref shown, KeptText, NoteColour);
            for (var i = 0; i < kept.Count && shown < Rows - 1; i++) Show(ref shown, kept[i], DetailColour);
            Show(ref shown, DismissText, NoteColour);
        }
        else if (EngineFacade.SaveStatus.IsFailing)
        {
            Show(ref shown, TitleText, TitleColour);
            Show(ref shown, EngineFacade.SaveStatus.Reason + ".", DetailColour);
            Show(ref shown, RetryText, NoteColour);
            if (EngineFacade.SaveStatus.RunsWithoutLock) Show(ref shown, NoLockText, NoteColour);
        }
        for (var row = shown; row < Rows; row++) _rows[row].SceneObject.SetActive(false);
        _panel.SetActive(shown > 0);
        _panelRect.Size = new Vector2(Width, HeightWithoutNote + Math.Max(0, shown - 3) * LineHeight);
    }

    private void Show(ref int row, string text, Colour colour)
    {
        var label = _rows[row++];
        label.Text = text;
        label.Colour = colour;
        label.SceneObject.SetActive(true);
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
