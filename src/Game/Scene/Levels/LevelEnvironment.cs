using Scrapline.Engine.Navigation;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Levels;

/// <summary>
/// On a level layout's root: when the layout is created it makes the world the layout's place, giving the zombies its
/// walkable ground and the renderer its light and sky. It leaves both as they are when destroyed, because the next
/// layout is created (and has set its own) before the old one leaves at the end of the frame.
/// </summary>
public sealed class LevelEnvironment : Component
{
    public LevelEnvironment(LevelLayout layout) => Layout = layout ?? throw new ArgumentNullException(nameof(layout));

    public LevelLayout Layout { get; }

    protected override void OnCreated()
    {
        World.Navigation.SetArea(Layout.WalkableArea);
        var lighting = World.Lighting;
        lighting.SkyTop = Layout.SkyTop;
        lighting.SkyHorizon = Layout.SkyHorizon;
        lighting.LightColour = Layout.Light;
        lighting.LightDirection = Layout.LightDirection;
        lighting.SkyAmbient = Layout.Ambient;
        lighting.GroundAmbient = Layout.Ambient.Scaled(GroundAmbientShare);
    }

    /// <summary>How much of the ambient from above reaches faces turned to the ground.</summary>
    public const float GroundAmbientShare = 0.6f;
}
