using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

/// <summary>
/// One picture on a roulette reel: the item type and stage it shows, and the slot it stands in, which its reel writes.
/// The reel moves it by its transform's local height (up is +Y) and, after every frame, draws it where the strip is
/// drawn (<see cref="RouletteColumn"/>), faded toward the ends of the drum so the strip reads as a turning drum.
/// </summary>
/// <remarks>
/// For a moment a picture may wear another item's look (its picture and stage badge): where the reel's swap takes an
/// item out of sight of the player, the item put in its place shows what stood there until it has left the drum.
/// </remarks>
public sealed class RouletteItem : Component
{
    public ItemType Type;
    public int Stage;
    public int Position;

    internal Image? _picture;
    internal Image? _badge;
    internal Label? _badgeText;

    private UiRect? _rect;
    private RouletteItem? _wearing;
    private Picture? _ownPicture;
    private Colour _ownBadge;
    private string _ownText = "";

    /// <summary>The item whose look this picture shows: itself, or the one it stands in for.</summary>
    public RouletteItem ShownAs => _wearing ?? this;

    /// <summary>Where the picture is drawn on its reel: its height over the selection slot, and how opaque it is.</summary>
    public float DrawnHeight { get; private set; }
    public float DrawnOpacity => _rect?.Opacity ?? 0f;

    protected override void OnCreated()
    {
        _rect = SceneObject.GetComponent<UiRect>();
        _ownPicture = _picture?.Picture;
        _ownBadge = _badge?.Colour ?? Colour.White;
        _ownText = _badgeText?.Text ?? "";
    }

    /// <summary>Draws the picture <paramref name="height"/> over the selection slot (<paramref name="centre"/> is that slot's local height).</summary>
    internal void Draw(float centre, float height, float opacity, float scale)
    {
        DrawnHeight = height;
        if (_rect == null) return;
        // The interface counts +Y down the screen.
        _rect.Position = new Vector2(Transform.LocalPosition.X, -(centre + height));
        _rect.Opacity = opacity;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    internal void WearLookOf(RouletteItem other)
    {
        var look = other.ShownAs;
        if (look == this)
        {
            WearOwnLook();
            return;
        }
        _wearing = look;
        if (_picture != null) _picture.Picture = look._ownPicture;
        if (_badge != null) _badge.Colour = look._ownBadge;
        if (_badgeText != null) _badgeText.Text = look._ownText;
    }

    internal void WearOwnLook()
    {
        if (_wearing == null) return;
        _wearing = null;
        if (_picture != null) _picture.Picture = _ownPicture;
        if (_badge != null) _badge.Colour = _ownBadge;
        if (_badgeText != null) _badgeText.Text = _ownText;
    }
}
