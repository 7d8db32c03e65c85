using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Rendering;

namespace Scrapline.Scene.Models;

/// <summary>
/// How one of the car's part slots looks: the hue and icon of its cell, its items' models and the car's part.
/// </summary>
/// <remarks>The rows live in <see cref="PartLooks"/>, one for each row of <see cref="PartSlots"/>.</remarks>
public sealed class PartLook
{
    /// <summary>The slot this look belongs to.</summary>
    public required PartSlot Slot { get; init; }

    /// <summary>The name of the car's part holder ("wheels": the car has four).</summary>
    public required string CarPartName { get; init; }

    /// <summary>The hue of the cell's ring and icon.</summary>
    public required Colour Hue { get; init; }

    /// <summary>Draws the cell's flat icon in the given hue, about 0.6 across, on y = 0.</summary>
    public required Action<MeshBuilder, Colour> Icon { get; init; }

    /// <summary>Adds the board item's model of a stage (1 to 5) under a pose, unscaled for the stage.</summary>
    public required Action<MeshBuilder, int, Matrix4x4> AddItemModel { get; init; }

    /// <summary>How far a board item is turned about +Y (radians) to show its best side to the merge camera.</summary>
    public required float ItemTurn { get; init; }

    /// <summary>The car's part model of a stage: 0 for the bare part, 1 to 4 for the fitted ones.</summary>
    public required Func<int, Mesh> BuildCarPart { get; init; }

    public override string ToString() => $"look of the {Slot}";
}
