using System.Numerics;

namespace Scrapline.Engine.Rendering;

/// <summary>One mesh of a <see cref="Picture"/>: where it stands in the model's space and its tint.</summary>
public readonly record struct PicturePart(Mesh Mesh, Matrix4x4 Transform, Colour Colour);
