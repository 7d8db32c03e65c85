namespace Scrapline.Engine.Physics;

/// <summary>The three kinds of world-space shape the queries know.</summary>
internal enum ShapeKind
{
    /// <summary>An oriented box.</summary>
    Box,

    /// <summary>A segment swept by a radius: a sphere when the segment is a point, a capsule otherwise.</summary>
    Round,

    /// <summary>An infinite, two-sided plane.</summary>
    Plane,
}
