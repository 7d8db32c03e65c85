/*
 * Builds the merge stage's widgets in one pass and hands them to two components on the same
 * wrapper object. Build makes the pieces, with StatRow making one row per entry of the Rows table.
 * The references then go into a MergeUI_View, which keeps the readouts and the button, and a
 * MergePanelLayout, which places the pieces. One index ties a row together: it picks the table
 * entry, the rectangle, the bar, the value label and the MAX mark. Positions given to the
 * top-level pieces are provisional, since the layout overwrites them.
 */
using System.Numerics;
using Core.UI;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>
/// The merge-stage panel: a card of four stat bars (one per part slot, each with a drawn icon of its type, a short
/// caption, the car's value beside it and a "MAX" mark when full), the level ("LVL. 7"), the speaker and music
/// switches with the hint that sound is off, and the big FIGHT button. Where each piece stands at a given window
/// shape is <see cref="MergePanelLayout"/>'s business; this builds them.
/// </summary>
internal static class MergePanel
{
    public static readonly Vector2 FightButtonSize = new(260, 86);
    public static readonly Vector2 BarSize = new(118, 16);

    /// <summary>
    /// The layout sizes the card from these: two columns come to 10 * 2 + 2 * 238 + 12 = 508 wide
    /// and 10 * 2 + 2 * 26 + 8 = 80 high, so a change here also moves the tutorial caption and the
    /// top band's end.
    /// </summary>
    public const float RowHeight = 26f;
    public const float RowGap = 8f;
    public const float CardPadding = 10f;
    public const float ColumnGap = 12f;
    public const float SwitchSize = 50f;

    /// <summary>The sound hint's pill.</summary>
    public static readonly Vector2 HintSize = new(300, 26);
    private const float IconSize = 26f;
    private const float CaptionWidth = 38f;
    private const float ValueWidth = 46f;
    /// <summary>
    /// Comes to 26 + 4 + 38 + 118 + 6 + 46 = 238. Static fields initialise in textual order, so
    /// this must stay below BarSize; above it, BarSize.X would still read 0.
    /// </summary>
    public static readonly float RowWidth = IconSize + 4f + CaptionWidth + BarSize.X + 6f + ValueWidth;

    private static readonly Colour MaxGold = Colour.Parse("#F2C14E");

    /// <summary>
    /// The order matters: Build assigns bars 0 to 3 to the view's fields by position, so reordering
    /// entries means changing it too. MergePanelLayout.CardSize counts on four rows.
    /// </summary>
    private static readonly (ItemType Type, string Caption, string Hue)[] Rows =
    [
        (ItemType.Shield, "HP", "#3D8BE8"),
        (ItemType.Gun, "ATK", "#E8553D"),
        (ItemType.MeteorDevice, "SPC", "#9B59D0"),
        (ItemType.Wheel, "SPD", "#7D8590"),
    ];

    public static MergeUI_View Build(SceneObject layer, SoundSwitches switches)
    {
        var wrapper = UiStyle.Fill(layer, "Merge Panel").SceneObject;

        var card = UiStyle.Rect(wrapper, "Stats", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 8), Vector2.One).SceneObject;
        UiStyle.Card(card, 18f);
        var rows = new UiRect[Rows.Length];
        var view = new MergeUI_View();
        var bars = new Image[Rows.Length];
        for (var i = 0; i < Rows.Length; i++) bars[i] = StatRow(card, i, view, out rows[i]);

        var level = UiStyle.Rect(wrapper, "Level", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(140, 46)).SceneObject;
        level.AddComponent(new Image(UiStyle.HealthBack.WithAlpha(0.6f), 23f));
        var levelText = level.AddComponent(new Label(GUI_View.LevelText(1), 28f, Colour.White) { ShadowColour = UiStyle.TextShadow });

        var sound = UiStyle.SoundSwitch(switches, wrapper, "Sound Switch", music: false, SwitchSize);
        var music = UiStyle.SoundSwitch(switches, wrapper, "Music Switch", music: true, SwitchSize);
        var hint = UiStyle.Rect(wrapper, "Sound Hint", Vector2.Zero, Vector2.Zero, Vector2.Zero, HintSize).SceneObject;
        hint.AddComponent(new Image(UiStyle.HealthBack.WithAlpha(0.6f), 14f));
        hint.AddComponent(new Label(SoundSwitches.HintText, 16f, Colour.White));
        switches.AddHint(hint);

        // The offset of -34 holds only until the layout runs; in an upright window it becomes
        // -FightLift, 10 + 26 + 6 + 7 = 49 above the bottom edge.
        var fight = UiStyle.Button(wrapper, "Fight Button", "FIGHT", UiStyle.Primary, UiStyle.PrimaryPressed,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -34), FightButtonSize, 48f);

        view._mergeUIWrapper = wrapper;
        view._startFightButton = fight;
        view._hpImage = bars[0];
        view._atkImage = bars[1];
        view._spcmage = bars[2];
        view._spdImage = bars[3];
        view._levelCountText = levelText;
        // The initialiser sets every reference before the component is attached, because the
        // layout arranges itself from OnCreated and reads Card at once.
        wrapper.AddComponent(new MergePanelLayout
        {
            Card = card.GetComponent<UiRect>()!,
            Rows = rows,
            Level = level.GetComponent<UiRect>()!,
            Sound = sound,
            Music = music,
            Hint = hint.GetComponent<UiRect>()!,
            Fight = fight.SceneObject.GetComponent<UiRect>()!,
        });
        return wrapper.AddComponent(view);
    }

    /// <summary>
    /// Fills the row from left to right by adding up widths: icon 0 to 26, caption 30 to 68, bar 68
    /// to 186, value 192 to 238. The fill image is returned, while the value label and the MAX mark
    /// are written into the view, which must therefore exist before the first row is built.
    /// </summary>
    private static Image StatRow(SceneObject card, int index, MergeUI_View view, out UiRect rowRect)
    {
        var (type, caption, hue) = Rows[index];
        var colour = Colour.Parse(hue);
        rowRect = UiStyle.Rect(card, type + " Stat", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(RowWidth, RowHeight));
        var row = rowRect.SceneObject;

        var badge = UiStyle.Rect(row, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize)).SceneObject;
        badge.AddComponent(new Image(colour, IconSize * 0.5f));
        const float inner = IconSize * 0.72f;
        var square = UiStyle.Rect(badge, "Picture", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(inner, inner)).SceneObject;
        switch (type)
        {
            case ItemType.Shield:
                Icons.Shield(square, inner, Colour.White, colour);
                break;
            case ItemType.Gun:
                Icons.Crosshair(square, inner, Colour.White);
                break;
            case ItemType.MeteorDevice:
                Icons.Meteor(square, inner, Colour.White);
                break;
            // Wheel lands here, and so would a type added to Rows without a case of its own.
            default:
                Icons.Wheel(square, inner, Colour.White);
                break;
        }

        UiStyle.Text(row, "Caption", caption, 15f, UiStyle.Ink, new Vector2(0, 0.5f), new Vector2(IconSize + 4f, 0), new Vector2(CaptionWidth, RowHeight), TextAlignment.Left);

        var back = UiStyle.Rect(row, "Bar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(IconSize + 4f + CaptionWidth, 0), BarSize).SceneObject;
        back.AddComponent(new Image(colour.Scaled(0.35f).WithAlpha(0.25f), BarSize.Y * 0.5f));
        var fill = UiStyle.Fill(back, "Fill").SceneObject;
        var bar = fill.AddComponent(new Image(colour, BarSize.Y * 0.5f) { FillAmount = MergeUI_View.EmptySlotFill });

        var max = UiStyle.Rect(back, "Max", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-1, 0), new Vector2(38, BarSize.Y + 4f)).SceneObject;
        max.AddComponent(new Image(MaxGold, (BarSize.Y + 4f) * 0.5f) { OutlineColour = Colour.White, OutlineWidth = 2f });
        max.AddComponent(new Label("MAX", 12f, Colour.White) { ShadowColour = MaxGold.Scaled(0.55f) });
        max.SetActive(false);

        var value = UiStyle.Text(row, "Value", "", 15f, colour.Scaled(0.7f), new Vector2(1f, 0.5f), new Vector2(-ValueWidth, 0), new Vector2(ValueWidth, RowHeight), TextAlignment.Right);
        // Text uses the anchor as the pivot too, which would put the box at 146 to 192, over the
        // bar. Pivoting on the left edge moves it to 192 to 238, the row's last 46 pixels.
        value.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
        view._values[index] = value;
        view._maxMarks[index] = max;
        return bar;
    }
}
