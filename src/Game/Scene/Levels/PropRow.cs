namespace Scrapline.Scene.Levels;

/// <summary>One kind of roadside prop, set on both sides of the road about every <see cref="Spacing"/> units.</summary>
public sealed record PropRow(PropKind Kind, float Spacing);
