using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Mesh"/> with a <see cref="Rendering.Material"/> at its object's world pose, while the
/// component is enabled and its object active. Swap <see cref="Material"/> (or change the material's colour) at run
/// time to recolour it, e.g. a cell that turns green under a dragged item.
/// </summary>
public sealed class MeshRenderer : Component, ITrackedCopy
{
    private DrawRegistry? _registry;
    private DrawnCopy _drawn;

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    /// <summary>The geometry; nothing is drawn while it is null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The surface; may be shared with other renderers.</summary>
    public Material Material { get; set; } = new();

    ref DrawnCopy ITrackedCopy.Drawn => ref _drawn;

    protected internal override void OnEnabled()
    {
        _registry ??= DrawRegistry.For(World);
        DrawRegistry.Add(_registry.MeshRenderers, this);
    }

    protected internal override void OnDisabled() => _registry?.MeshRenderers.Remove(this);

    protected internal override void OnDestroyed() => _registry?.MeshRenderers.Remove(this);
}
