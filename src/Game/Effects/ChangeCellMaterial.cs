using Core.Gameplay;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

/// <summary>
/// Gives a board cell its green look while an item stands on it, following the cell's set and unset notices, and its
/// red look while an item is held over it that it would send home (<see cref="ShowRefused"/>).
/// </summary>
/// <remarks>
/// It starts listening before its first frame and then shows the cell as it stands, so the start items and a
/// restored board, placed while the scene is built, get their green cells too.
/// </remarks>
public sealed class ChangeCellMaterial : Component
{
    private readonly Cell _cell;
    private readonly MeshRenderer _renderer;
    private readonly Material _originalMaterial;
    private readonly Material _greenMaterial;
    private bool _subscribed;
    private bool _refused;

    /// <summary>The red look of a refused drop; none keeps the cell's own look.</summary>
    public Material? RefusedMaterial { get; init; }

    public ChangeCellMaterial(Cell cell, MeshRenderer renderer, Material originalMaterial, Material greenMaterial)
    {
        _cell = cell;
        _renderer = renderer;
        _originalMaterial = originalMaterial;
        _greenMaterial = greenMaterial;
    }

    public void ChangeMaterialToGreen() => _renderer.Material = _refused && RefusedMaterial != null ? RefusedMaterial : _greenMaterial;

    public void ChangeMaterialToOriginal() => _renderer.Material = _refused && RefusedMaterial != null ? RefusedMaterial : _originalMaterial;

    /// <summary>Shows (true) or takes away (false) the red look of a cell that would refuse the item held over it.</summary>
    public void ShowRefused(bool refused)
    {
        if (_refused == refused) return;
        _refused = refused;
        if (_cell.IsFree) ChangeMaterialToOriginal();
        else ChangeMaterialToGreen();
    }

    protected override void OnFirstFrame()
    {
        _cell.ItemSeted += ChangeMaterialToGreen;
        _cell.ItemUnseted += ChangeMaterialToOriginal;
        _subscribed = true;
        if (_cell.IsFree) ChangeMaterialToOriginal();
        else ChangeMaterialToGreen();
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed) return;
        _cell.ItemSeted -= ChangeMaterialToGreen;
        _cell.ItemUnseted -= ChangeMaterialToOriginal;
    }
}
