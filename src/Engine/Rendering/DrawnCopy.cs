using System.Numerics;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// What the renderer last drew for one mesh renderer or one batch, so that the next frame can tell whether it changed:
/// the frame and view it was drawn in, what was drawn, the pixels it covered and whether it sits in the still picture.
/// </summary>
internal struct DrawnCopy
{
    public long Frame;
    public int View;
    public Mesh? Mesh;
    public Matrix4x4 World;
    public Colour Colour;
    public Colour Emission;
    public bool Unlit;
    public ScreenRect Rect;
    public int StillFrames;
    public bool Cached;
}

/// <summary>A renderer or batch whose drawing the <see cref="StillTracker"/> follows from frame to frame.</summary>
internal interface ITrackedCopy
{
    ref DrawnCopy Drawn { get; }
}
