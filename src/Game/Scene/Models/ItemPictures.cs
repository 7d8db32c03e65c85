using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Models;

/// <summary>
/// One picture per item type and stage, made from the item's own model and asked for when it is first needed, so
/// every roulette item and tutorial hint that shows the same kind shares one texture.
/// </summary>
public sealed class ItemPictures
{
    private readonly World _world;
    private readonly Dictionary<(ItemType, int), Picture> _pictures = new();

    public ItemPictures(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>The picture of <paramref name="type"/> at <paramref name="stage"/>, asked for on the first call.</summary>
    public Picture Get(ItemType type, int stage)
    {
        if (_pictures.TryGetValue((type, stage), out var known)) return known;
        var picture = ItemModels.Picture(type, stage);
        _pictures.Add((type, stage), picture);
        PictureRequests.For(_world).Request(picture);
        return picture;
    }
}
