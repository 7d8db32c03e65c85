using System.Numerics;

namespace Scrapline.Scene.Levels;

/// <summary>The room one roadside prop takes: the box round all its parts, in the layout's frame.</summary>
public readonly record struct SceneryBox(PropKind Kind, Vector3 Min, Vector3 Max);
