using Core.Gameplay;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Models;

/// <summary>
/// The soft golden pulse of an item merged past stage 5: the object still looks like stage 5, so the glow is what
/// tells a stage-7 item from a stage-5 one. It watches the item on its parent and pulses the model's emission.
/// </summary>
public sealed class StageGlow : Component
{
    /// <summary>Pulses per second.</summary>
    public const float Rate = 0.8f;

    /// <summary>Strongest emission added to the model's colour.</summary>
    public const float Strength = 0.35f;

    private static readonly Colour Gold = ModelPalette.Tier(5);
    private readonly MeshRenderer _renderer;
    private Item? _item;

    public StageGlow(MeshRenderer renderer) => _renderer = renderer;

    /// <summary>The emission level now, 0 to <see cref="Strength"/>; 0 while the item is at stage 5 or below.</summary>
    public float Level { get; private set; }

    protected override void OnFirstFrame() => _item = FindItem();

    protected override void OnFrame()
    {
        var stage = _item?.Stage ?? 0;
        Level = ModelPalette.Glows(stage)
            ? Strength * (0.5f + 0.5f * MathF.Sin((float)World.Clock.UnscaledTime * Rate * MathF.Tau))
            : 0f;
        _renderer.Material.Emission = Gold.Scaled(Level);
    }

    private Item? FindItem()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Item>() is { } item) return item;
        return null;
    }
}
