using System.Globalization;
using System.Numerics;
using Core;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;
using Scrapline.Scene.Content;
using Scrapline.Scene.Models;

namespace Scrapline.Scene.Ui;

/// <summary>
/// Builds the roulette's look inside the finish window's roulette area: a row of slot-machine reels, each a dark drum
/// with the selection slot framed in orange, and the roulette item templates, one per kind of the content file (a tile
/// with the item's picture and its stage badge). The reels show and hide with the area, which the finish window
/// switches on for the win and the loss alike.
/// </summary>
public static class RouletteView
{
    public const int SortOrder = 600;
    public const float ReelWidth = 100f;
    public const float ReelHeight = 220f;
    public const float ReelGap = 14f;

    /// <summary>
    /// Slots 62 apart with 58-pixel pictures: three pictures and more show on the 220-pixel drum at every moment of a
    /// spin, while the slot the swap fills stays above it, out of sight.
    /// </summary>
    public const float Spacing = 62f;
    public const float ItemSize = 58f;

    /// <summary>Seconds a reel takes for one slot: about twenty pictures a second go by.</summary>
    public const float StepTime = 0.048f;

    /// <summary>The caps over the drum's ends reach no further than the roulette area's margin round the reels.</summary>
    public const float CapHeight = 30f;

    /// <summary>The roulette area's plate: the caps over the ends of each drum wear it, hiding the pictures leaving it.</summary>
    public static readonly Colour AreaColour = Colour.Parse("#F3EEE4");

    private static readonly Colour ReelColour = Colour.Parse("#2B2B33");
    private static readonly Colour TileColour = Colour.Parse("#F3EEE4");
    private static readonly Colour Accent = Colour.Parse("#FF8A1F");

    /// <summary>The width a row of <paramref name="reels"/> reels takes.</summary>
    public static float ReelsWidth(int reels) => reels * ReelWidth + (reels - 1) * ReelGap;

    /// <summary>
    /// The roulette of <paramref name="content"/> with its reels in <paramref name="area"/>, its item templates
    /// appended to <paramref name="templates"/>. Without <paramref name="pictures"/> the items show no item model (a
    /// scene built without models, which nobody looks at).
    /// </summary>
    public static Roulette Build(World world, RouletteContent content, Templates templates, ItemPictures? pictures, SceneObject area)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(area);
        for (var i = 0; i < content.Items.Count; i++) templates.RouletteItems.Add(ItemTemplate(content.Items[i], pictures));

        // The component's own object keeps a layer of its own: fresh roulette items are made under it before a reel
        // takes them.
        var root = world.CreateObject("Roulette");
        root.AddComponent(new UiLayer { SortOrder = SortOrder });
        var reelsWidth = ReelsWidth(content.Reels);

        var window = world.CreateObject("Reels", area.Transform);
        var windowRect = window.AddComponent(new UiRect { Size = new Vector2(reelsWidth, ReelHeight) });

        var columns = new RouletteColumn[content.Reels];
        for (var c = 0; c < content.Reels; c++)
        {
            var x = -reelsWidth * 0.5f + ReelWidth * 0.5f + c * (ReelWidth + ReelGap);
            columns[c] = Reel(world, window, c, new Vector2(x, 0f));
        }

        var roulette = new Roulette { _columns = columns, _window = windowRect, _reelPitch = ReelWidth + ReelGap };
        root.AddComponent(roulette);
        return roulette;
    }

    private static RouletteColumn Reel(World world, SceneObject window, int index, Vector2 position)
    {
        var reel = world.CreateObject($"Reel {index.ToString(CultureInfo.InvariantCulture)}", window.Transform);
        // Hidden until it holds a strip.
        reel.AddComponent(new UiRect { Position = position, Size = new Vector2(ReelWidth, ReelHeight), Opacity = 0f });
        reel.AddComponent(new Image(ReelColour, 18f) { OutlineColour = Colour.Parse("#1C1C22"), OutlineWidth = 3f });

        var container = world.CreateObject("Items", reel.Transform);
        container.AddComponent(new UiRect { Stretch = true, Size = Vector2.Zero });

        // Over the strip: the area's colour above and below the drum hides the pictures leaving it, and the frame
        // marks the selection slot.
        foreach (var (name, anchor, pivot) in new[] { ("Top Cap", 0f, 1f), ("Bottom Cap", 1f, 0f) })
        {
            var cap = world.CreateObject(name, reel.Transform);
            cap.AddComponent(new UiRect { Anchor = new Vector2(0.5f, anchor), Pivot = new Vector2(0.5f, pivot), Size = new Vector2(ReelWidth + 8f, CapHeight) });
            cap.AddComponent(new Image(AreaColour));
        }
        var frame = world.CreateObject("Selection Slot", reel.Transform);
        frame.AddComponent(new UiRect { Size = new Vector2(ReelWidth + 8f, Spacing + 4f) });
        frame.AddComponent(new Image(Colour.White.WithAlpha(0f), 16f) { OutlineColour = Accent, OutlineWidth = 5f });

        return reel.AddComponent(new RouletteColumn
        {
            _itemsContainer = container.Transform,
            _selectedY = 0f,
            _spacing = Spacing,
            _itemMoveTime = StepTime,
            _drumHalfHeight = ReelHeight / 2,
            _capHeight = CapHeight,
            _pictureSize = ItemSize,
        });
    }

    private static ObjectTemplate ItemTemplate(RouletteItemKind kind, ItemPictures? pictures) =>
        new(kind.ToString(), root => BuildItem(root, kind, pictures), kind);

    private static void BuildItem(SceneObject root, RouletteItemKind kind, ItemPictures? pictures)
    {
        var world = root.World;
        root.AddComponent(new UiRect { Size = new Vector2(ItemSize, ItemSize) });
        root.AddComponent(new Image(TileColour, 12f));
        var picture = world.CreateObject("Picture", root.Transform);
        picture.AddComponent(new UiRect { Stretch = true, Size = new Vector2(-5f, -5f) });
        var image = picture.AddComponent(new Image(Colour.White, 10f) { Picture = pictures?.Get(kind.Type, kind.Stage) });

        var badge = world.CreateObject("Stage", root.Transform);
        badge.AddComponent(new UiRect { Anchor = new Vector2(1f, 1f), Pivot = new Vector2(0.5f, 0.5f), Position = new Vector2(-7f, -7f), Size = new Vector2(22f, 22f) });
        var badgeImage = badge.AddComponent(new Image(ModelPalette.Tier(kind.Stage), 11f) { OutlineColour = Colour.White, OutlineWidth = 2f });
        var badgeText = badge.AddComponent(new Label(kind.Stage.ToString(CultureInfo.InvariantCulture), 15f, Colour.White));

        root.AddComponent(new RouletteItem { Type = kind.Type, Stage = kind.Stage, _picture = image, _badge = badgeImage, _badgeText = badgeText });
    }
}
