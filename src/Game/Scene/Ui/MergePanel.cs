using System.Numerics;
using Core.UI;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>
/// The merge-stage panel: a card of four stat bars, two by two, along the top edge (one per part slot, each with a
/// round icon of its type's hue and a short caption), and the big FIGHT button at the bottom centre. The card keeps
/// to the band above the car, so the car, the board and the tutorial's caption under it stay clear.
/// </summary>
internal static class MergePanel
{
    public static readonly Vector2 FightButtonSize = new(260, 90);
    public static readonly Vector2 BarSize = new(164, 18);

    private const float RowHeight = 32f;
    private const float CardPadding = 10f;
    private const float IconSize = 28f;
    private const float CaptionWidth = 44f;
    private const float ColumnGap = 14f;
    private static readonly float RowWidth = IconSize + CaptionWidth + BarSize.X;

    private static readonly (ItemType Type, string Caption, string Hue)[] Rows =
    [
        (ItemType.Shield, "HP", "#3D8BE8"),
        (ItemType.Gun, "ATK", "#E8553D"),
        (ItemType.MeteorDevice, "SPC", "#9B59D0"),
        (ItemType.Wheel, "SPD", "#7D8590"),
    ];

    public static MergeUI_View Build(SceneObject layer)
    {
        var wrapper = UiStyle.Fill(layer, "Merge Panel").SceneObject;

        var cardHeight = CardPadding * 2 + RowHeight * 2 - (RowHeight - IconSize);
        var cardWidth = CardPadding * 2 + RowWidth * 2 + ColumnGap;
        var card = UiStyle.Rect(wrapper, "Stats", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(cardWidth, cardHeight)).SceneObject;
        UiStyle.Card(card, 18f);

        var bars = new Image[Rows.Length];
        for (var i = 0; i < Rows.Length; i++) bars[i] = StatRow(card, i);

        var fight = UiStyle.Button(wrapper, "Fight Button", "FIGHT", UiStyle.Primary, UiStyle.PrimaryPressed,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -34), FightButtonSize, 48f);

        return wrapper.AddComponent(new MergeUI_View
        {
            _mergeUIWrapper = wrapper,
            _startFightButton = fight,
            _hpImage = bars[0],
            _atkImage = bars[1],
            _spcmage = bars[2],
            _spdImage = bars[3],
        });
    }

    private static Image StatRow(SceneObject card, int index)
    {
        var (type, caption, hue) = Rows[index];
        var colour = Colour.Parse(hue);
        var top = CardPadding + index / 2 * RowHeight + IconSize * 0.5f;
        var left = CardPadding + index % 2 * (RowWidth + ColumnGap);
        var row = UiStyle.Rect(card, type + " Stat", Vector2.Zero, new Vector2(0, 0.5f), new Vector2(left, top), new Vector2(RowWidth, IconSize)).SceneObject;

        var icon = UiStyle.Rect(row, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize)).SceneObject;
        icon.AddComponent(new Image(colour, IconSize * 0.5f) { OutlineColour = Colour.White, OutlineWidth = 2f });
        icon.AddComponent(new Label(IconGlyph(type), 18f, Colour.White));

        UiStyle.Text(row, "Caption", caption, 18f, UiStyle.Ink, new Vector2(0, 0.5f), new Vector2(IconSize + 6f, 0), new Vector2(CaptionWidth - 4f, IconSize), TextAlignment.Left);

        var back = UiStyle.Rect(row, "Bar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(IconSize + CaptionWidth, 0), BarSize).SceneObject;
        back.AddComponent(new Image(colour.Scaled(0.35f).WithAlpha(0.25f), BarSize.Y * 0.5f));
        var fill = UiStyle.Fill(back, "Fill").SceneObject;
        return fill.AddComponent(new Image(colour, BarSize.Y * 0.5f) { FillAmount = MergeUI_View.EmptySlotFill });
    }

    // One letter in the badge, so the bar reads at a glance without a picture.
    private static string IconGlyph(ItemType type) => type switch
    {
        ItemType.Shield => "+",
        ItemType.Gun => ">",
        ItemType.MeteorDevice => "*",
        _ => "o",
    };
}
