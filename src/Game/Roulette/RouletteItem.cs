using System.Numerics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

/// <summary>
/// One picture on a roulette reel: the item type and stage it shows, and the slot it stands in, which its reel writes.
/// The reel moves it by its transform's local height (up is +Y); after every frame the item puts its widget there and
/// fades it out towards the ends of the reel's window, so the strip reads as a turning drum.
/// </summary>
public sealed class RouletteItem : Component
{
    public ItemType Type;
    public int Stage;
    public int Position;

    private UiRect? _rect;
    private float _windowCentre;
    private float _windowReach = float.PositiveInfinity;

    /// <summary>The reel's window: the local height of its middle and how far from it an item still shows.</summary>
    internal void SetWindow(float centre, float reach)
    {
        _windowCentre = centre;
        _windowReach = reach;
        Place();
    }

    protected override void OnCreated() => _rect = SceneObject.GetComponent<UiRect>();

    protected override void OnAfterFrame() => Place();

    private void Place()
    {
        if (_rect == null) return;
        var local = Transform.LocalPosition;
        // The interface counts +Y down the screen.
        _rect.Position = new Vector2(local.X, -local.Y);
        var distance = MathF.Abs(local.Y - _windowCentre);
        _rect.Opacity = Math.Clamp(1f - distance / _windowReach, 0f, 1f);
        var scale = 1f - 0.25f * Math.Clamp(distance / _windowReach, 0f, 1f);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
