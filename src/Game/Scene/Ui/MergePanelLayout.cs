using System.Numerics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>
/// Puts the merge panel's pieces where they leave the board, the part cells and the car free at the window's shape,
/// whenever that shape changes. The merge camera frames the board between the bands this keeps (see
/// <see cref="BoardLayout.MergeCameraPose"/>).
/// </summary>
/// <remarks>
/// Upright and square windows (narrower than <see cref="BoardLayout.SidePanelsAspect"/>) stack the panel above and
/// below the board: the stat card (two by two) and the tutorial's caption along the top; the level, FIGHT, the sound
/// switches and their hint along the bottom. Wide windows have room beside the board: the level, the stat card (one
/// column) and the switches stand down the left side, the caption and FIGHT on the right, drawn larger.
/// </remarks>
public sealed class MergePanelLayout : Component
{
    /// <summary>Gap between the window's edges and the panel's pieces, reference pixels.</summary>
    public const float Edge = 8f;

    /// <summary>Height of the tutorial's caption bubble.</summary>
    public const float CaptionHeight = 52f;

    /// <summary>How far the sound hint stands above the bottom edge of an upright window.</summary>
    public const float HintEdge = 10f;

    /// <summary>Air between FIGHT's shadow and the hint under it.</summary>
    public const float HintAir = 6f;

    /// <summary>Air between FIGHT and the board's slab above it.</summary>
    public const float BoardAir = 7f;

    /// <summary>How far FIGHT stands above the bottom edge of an upright window: the hint fits under it, with air.</summary>
    public static float FightLift => HintEdge + MergePanel.HintSize.Y + HintAir + UiStyle.ButtonShadow;

    /// <summary>Where the upright layout's top band ends (the card, then the caption): the board starts below it.</summary>
    public static float TopBandHeight => Edge + CardSize(columns: 2).Y + 6f + CaptionHeight + 6f;

    /// <summary>Where the upright layout's bottom band begins, counted from the bottom edge: FIGHT and what is under it.</summary>
    public static float BottomBandHeight => FightLift + MergePanel.FightButtonSize.Y + BoardAir;

    private const float SideMargin = 24f;
    private const float MaxSideScale = 1.6f;
    private static readonly Vector2 CaptionSize = new(420, CaptionHeight);

    internal UiRect Card = null!;
    internal UiRect[] Rows = null!;
    internal UiRect Level = null!;
    internal UiRect Sound = null!;
    internal UiRect Music = null!;
    internal UiRect Hint = null!;
    internal UiRect Fight = null!;

    private readonly List<UiRect> _captions = new();
    private Vector2 _laidOutFor = new(-1, -1);

    /// <summary>Whether the pieces stand beside the board (a wide window) rather than above and below it.</summary>
    public bool Beside { get; private set; }

    /// <summary>The panel's pieces that stand on their own (the card, the level, the switches, the hint, FIGHT), for whatever checks the layout.</summary>
    public IReadOnlyList<UiRect> Pieces => [Card, Level, Sound, Music, Hint, Fight];

    /// <summary>The tutorial's caption bubbles, placed with the panel.</summary>
    public IReadOnlyList<UiRect> Captions => _captions;

    /// <summary>Adds one of the tutorial's caption bubbles, placed with the panel.</summary>
    public void AddCaption(UiRect caption)
    {
        _captions.Add(caption);
        _laidOutFor = new Vector2(-1, -1);
        Arrange();
    }

    protected override void OnCreated() => Arrange();

    protected override void OnAfterFrame() => Arrange();

    private void Arrange()
    {
        var layer = Card.Layer;
        if (layer == null) return;
        var area = layer.ReferenceArea.Size;
        if (area == _laidOutFor) return;
        _laidOutFor = area;
        var screen = area * layer.Scale;
        Beside = screen.Y > 0 && screen.X / screen.Y >= BoardLayout.SidePanelsAspect;
        if (Beside) ArrangeBeside(area);
        else ArrangeStacked();
    }

    private void ArrangeStacked()
    {
        Place(Card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, Edge), 1f);
        Card.Size = CardSize(columns: 2);
        PlaceRows(columns: 2);
        var captionTop = Edge + Card.Size.Y + 6f;
        foreach (var caption in _captions)
        {
            Place(caption, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, captionTop), 1f);
            caption.Size = CaptionSize;
        }

        Place(Fight, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -FightLift), 1f);
        var fightMiddle = -FightLift - MergePanel.FightButtonSize.Y * 0.5f;
        Place(Hint, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -HintEdge), 1f);
        // The level and the switches share the fight button's row, in the room either side of it.
        Place(Level, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(Edge + 2f, fightMiddle), 1f);
        Level.Size = new Vector2(124, 46);
        var gap = 10f;
        Place(Music, new Vector2(1f, 1f), new Vector2(0.5f), new Vector2(-Edge - MergePanel.SwitchSize * 0.5f, fightMiddle), 1f);
        Place(Sound, new Vector2(1f, 1f), new Vector2(0.5f), new Vector2(-Edge - MergePanel.SwitchSize * 1.5f - gap, fightMiddle), 1f);
    }

    private void ArrangeBeside(Vector2 area)
    {
        // The board's column takes the middle; each side gets what is left, and the pieces grow into it.
        var side = (area.X - BoardColumnWidth) * 0.5f;
        var cardSize = CardSize(columns: 1);
        var scale = Math.Clamp((side - SideMargin - 16f) / cardSize.X, 1f, MaxSideScale);

        Place(Level, Vector2.Zero, Vector2.Zero, new Vector2(SideMargin, SideMargin), scale);
        Level.Size = new Vector2(150, 50);
        var y = SideMargin + (Level.Size.Y + 14f) * scale;
        Place(Card, Vector2.Zero, Vector2.Zero, new Vector2(SideMargin, y), scale);
        Card.Size = cardSize;
        PlaceRows(columns: 1);
        y += (cardSize.Y + 18f) * scale;
        var half = MergePanel.SwitchSize * 0.5f * scale;
        Place(Sound, Vector2.Zero, new Vector2(0.5f), new Vector2(SideMargin + half, y + half), scale);
        Place(Music, Vector2.Zero, new Vector2(0.5f), new Vector2(SideMargin + half * 3f + 12f * scale, y + half), scale);
        y += (MergePanel.SwitchSize + 12f) * scale;
        // The hint is wider than the card: it grows only as far as the side's room, clear of the board's slab.
        Place(Hint, Vector2.Zero, Vector2.Zero, new Vector2(SideMargin, y), Math.Min(scale, (side - SideMargin - 16f) / MergePanel.HintSize.X));

        var captionScale = Math.Clamp((side - SideMargin - 16f) / CaptionSize.X, 0.75f, scale);
        foreach (var caption in _captions)
        {
            Place(caption, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-SideMargin, SideMargin), captionScale);
            caption.Size = CaptionSize;
        }
        Place(Fight, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-SideMargin - 16f, -SideMargin - 16f), Math.Min(scale, (side - SideMargin - 32f) / MergePanel.FightButtonSize.X));
    }

    /// <summary>Reference pixels the board, the part cells and the car take across a wide window, with a little air.</summary>
    public const float BoardColumnWidth = 640f;

    private void PlaceRows(int columns)
    {
        for (var i = 0; i < Rows.Length; i++)
        {
            var column = i % columns;
            var row = i / columns;
            Rows[i].Anchor = Vector2.Zero;
            Rows[i].Pivot = Vector2.Zero;
            Rows[i].Position = new Vector2(
                MergePanel.CardPadding + column * (MergePanel.RowWidth + MergePanel.ColumnGap),
                MergePanel.CardPadding + row * (MergePanel.RowHeight + MergePanel.RowGap));
        }
    }

    /// <summary>The stat card's size with its rows in <paramref name="columns"/> columns.</summary>
    public static Vector2 CardSize(int columns)
    {
        var rows = (4 + columns - 1) / columns;
        return new Vector2(
            MergePanel.CardPadding * 2 + columns * MergePanel.RowWidth + (columns - 1) * MergePanel.ColumnGap,
            MergePanel.CardPadding * 2 + rows * MergePanel.RowHeight + (rows - 1) * MergePanel.RowGap);
    }

    private static void Place(UiRect rect, Vector2 anchor, Vector2 pivot, Vector2 position, float scale)
    {
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.Position = position;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
