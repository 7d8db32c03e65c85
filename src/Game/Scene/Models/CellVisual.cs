using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Models;

/// <summary>What <see cref="CellModels"/> built for one cell: the plate's renderer with its two looks, and for a part cell its ring and icon.</summary>
public sealed class CellVisual
{
    public CellVisual(MeshRenderer plate, Material originalMaterial, Material greenMaterial, SceneObject? ring = null, SceneObject? icon = null)
    {
        Plate = plate;
        OriginalMaterial = originalMaterial;
        GreenMaterial = greenMaterial;
        Ring = ring;
        Icon = icon;
    }

    /// <summary>The plate's renderer; its material is swapped to show the cell taken.</summary>
    public MeshRenderer Plate { get; }

    /// <summary>The look of a free cell.</summary>
    public Material OriginalMaterial { get; }

    /// <summary>The look of a taken cell.</summary>
    public Material GreenMaterial { get; }

    /// <summary>A part cell's ring in its type's hue (kept when the plate turns green); null on ordinary cells.</summary>
    public SceneObject? Ring { get; }

    /// <summary>A part cell's type icon, to be shown only while the cell is empty; null on ordinary cells.</summary>
    public SceneObject? Icon { get; }
}
