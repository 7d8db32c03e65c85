using System.Numerics;
using Core.UI;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>
/// The end-of-level window: the view behind is dimmed, a centred card holds a header for the win or the loss, the
/// roulette's area in the middle and, at the bottom, NEXT (in the win content) or RETRY (in the lose content).
/// Built hidden.
/// </summary>
internal static class FinishWindow
{
    public const string WinTitle = "YOU MADE IT!";
    public const string WinSubtitle = "Nice ride! Here's your loot.";
    public const string LoseTitle = "WRECKED!";
    public const string LoseSubtitle = "So close! Take the loot and retry.";

    private const float DimOverhang = 6000f;

    /// <summary>How far below the middle of the layout area the card's centre stands, reference pixels.</summary>
    public const float CardOffset = 10f;

    /// <summary>How far the header ribbon rises above the card's top edge: its centre 6 below it, 82 tall.</summary>
    public const float HeaderRise = HeaderHeight * 0.5f - HeaderDrop;

    private const float HeaderHeight = 82f;
    private const float HeaderDrop = 6f;

    public static readonly Vector2 WindowSize = new(490, 600);
    public static readonly Vector2 ButtonSize = new(260, 86);
    /// <summary>Room for four reels side by side, and above and below them for the caps that hide the strip's ends.</summary>
    public static readonly Vector2 RouletteSize = new(456, 280);

    public static Finish_View Build(SceneObject layer)
    {
        // Far larger than the reference area, so the dim reaches the edges of a window of any shape; it takes the
        // pointer too, so nothing behind the window is dragged while it is up.
        var window = UiStyle.Fill(layer, "Finish Window", DimOverhang).SceneObject;
        window.AddComponent(new Image(Colour.Black.WithAlpha(0.45f)) { BlocksPointer = true });
        // The dim and the card grow together about the window's middle; the dim reaches past the edges either way.
        window.AddComponent(new EndCardFit());

        var card = UiStyle.Rect(window, "Card", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, CardOffset), WindowSize).SceneObject;
        UiStyle.Card(card, 30f);
        card.AddComponent(new PopIn());

        var roulette = UiStyle.Rect(card, "Roulette Area", new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(0, 10), RouletteSize).SceneObject;
        roulette.AddComponent(new Image(Colour.Parse("#F3EEE4"), 22f) { OutlineColour = Colour.Parse("#D8CFC0"), OutlineWidth = 3f });
        UiStyle.Text(roulette, "Caption", "REWARDS", 22f, Colour.Parse("#8A8178"), new Vector2(0.5f, 0f), new Vector2(0, -34), new Vector2(200, 28));
        // The level just played, on a dark tag under the subtitle, whichever content is on.
        var tag = UiStyle.Rect(card, "Level Tag", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 119), new Vector2(140, 30)).SceneObject;
        tag.AddComponent(new Image(UiStyle.Ink, 15f));
        var levelPlayed = tag.AddComponent(new Label("", 22f, Colour.White));

        var win = Content(card, "Win Content", WinTitle, WinSubtitle, UiStyle.Primary);
        var next = UiStyle.Button(win, "Next Button", "NEXT", UiStyle.Primary, UiStyle.PrimaryPressed,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), ButtonSize, 44f);
        var lose = Content(card, "Lose Content", LoseTitle, LoseSubtitle, Colour.Parse("#E84D3D"));
        var restart = UiStyle.Button(lose, "Restart Button", "RETRY", UiStyle.Secondary, UiStyle.SecondaryPressed,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), ButtonSize, 44f);
        lose.SetActive(false);

        window.SetActive(false);
        return window.AddComponent(new Finish_View
        {
            _finishWindow = window,
            _winContent = win,
            _loseContent = lose,
            _rouletteWrapp = roulette,
            _nextLevelButton = next,
            _restartLevelButton = restart,
            _levelPlayedText = levelPlayed,
        });
    }

    private static SceneObject Content(SceneObject card, string name, string title, string subtitle, Colour accent)
    {
        var content = UiStyle.Fill(card, name).SceneObject;
        var ribbon = UiStyle.Rect(content, "Header", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, HeaderDrop), new Vector2(360, HeaderHeight)).SceneObject;
        ribbon.AddComponent(new Image(accent, 26f) { ShadowColour = accent.Scaled(0.7f), ShadowOffset = new Vector2(0, 6), OutlineColour = Colour.White, OutlineWidth = 4f });
        ribbon.AddComponent(new Label(title, 46f, Colour.White) { ShadowColour = accent.Scaled(0.55f) });
        UiStyle.Text(content, "Subtitle", subtitle, 22f, UiStyle.Ink, new Vector2(0.5f, 0f), new Vector2(0, 68), new Vector2(420, 34));
        return content;
    }
}
