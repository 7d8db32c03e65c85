namespace Scrapline.Engine.Rendering;

/// <summary>
/// One quality step: whether the frame goes through the edge smoothing pass, and how much farther out than their own
/// switch heights copies take their simpler meshes (1 as authored, 2 at twice the size on screen).
/// </summary>
public readonly record struct QualityStep(string Name, bool SmoothEdges, float SimplerDistance);
