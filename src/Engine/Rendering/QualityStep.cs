namespace Scrapline.Engine.Rendering;

/// <summary>
/// One quality step: the share of the window's width and height the world is drawn at (1 is the window's own size;
/// smaller is filtered up to it), whether the world goes through the edge smoothing pass, and how much farther out
/// than their own switch heights copies take their simpler meshes (1 as authored, 2 at twice the size on screen).
/// </summary>
public readonly record struct QualityStep(string Name, bool SmoothEdges, float SimplerDistance, float RenderScale = 1f);
