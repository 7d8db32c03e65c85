using System.Numerics;
using Scrapline.Engine.Cameras;

namespace Scrapline.Engine.Rendering;

/// <summary>How a frame's world is drawn, as the <see cref="StillTracker"/> decides it.</summary>
internal enum FrameKind
{
    /// <summary>The view changed (or nothing is kept): the world is drawn whole and no copy is followed.</summary>
    Whole,

    /// <summary>The view held for a second frame: still drawn whole, but every copy is noted for the next frame.</summary>
    Noting,

    /// <summary>The view held: the still picture serves, and only the parts that changed are drawn again.</summary>
    Cached,
}

/// <summary>
/// Follows, frame by frame, what each renderer and batch drew, so that a world whose view holds still is not drawn
/// again in full. While the camera, the window and the light stay as they were, a copy unchanged for
/// <see cref="CachedAfterFrames"/> frames joins the still picture (the sky and every still opaque copy, drawn once
/// into a colour and depth target); a copy that moves, changes colour, appears or goes leaves it. Each frame then
/// says which pixels the still picture must redraw (<see cref="CacheRedraw"/>) and which pixels of the frame must be
/// restored from it and have the live copies drawn over them (<see cref="Dirty"/>): the old and new pixels of every
/// change. See-through copies never join: they are drawn over the frame, where it is redrawn.
/// </summary>
/// <remarks>
/// A change of view starts over: that frame is drawn whole without following anything (a moving camera costs nothing
/// extra), the next is drawn whole while noting every copy, and from the third on the still picture is built from
/// the copies unchanged since the frame before and used. Nothing is allocated in steady frames.
/// </remarks>
internal sealed class StillTracker
{
    /// <summary>Frames a copy must stay unchanged before it joins the still picture (once the picture stands).</summary>
    public const int CachedAfterFrames = 8;

    // A frame whose changes cover more than this share of the screen is redrawn whole: a few large passes cost more
    // than one.
    private const float WholeShare = 0.6f;

    private List<ITrackedCopy> _seen = new();
    private List<ITrackedCopy> _seenBefore = new();
    private ViewKey _view;
    private bool _hasView;
    private int _generation;
    private long _frame;
    private int _framesInView;
    private bool _cacheStands;
    private bool _buildingCache;

    // The view, for finding the pixels a copy covers.
    private Matrix4x4 _viewMatrix;
    private float _tanX, _tanY, _near;
    private ScreenRect _screen;

    /// <summary>How this frame's world is drawn; set by <see cref="Begin"/>.</summary>
    public FrameKind Kind { get; private set; }

    /// <summary>Whether this frame draws the still picture whole (it did not stand before).</summary>
    public bool BuildsCache => _buildingCache;

    /// <summary>Pixels of the frame to restore from the still picture and draw the live copies over.</summary>
    public DirtyRegion Dirty { get; } = new();

    /// <summary>Pixels of the still picture to draw again.</summary>
    public DirtyRegion CacheRedraw { get; } = new();

    /// <summary>
    /// Starts a frame seen through <paramref name="camera"/> with <paramref name="view"/> onto a target of
    /// <paramref name="view"/>'s size; <paramref name="keep"/> false draws it whole and forgets the still picture.
    /// </summary>
    public FrameKind Begin(in ViewKey view, Camera camera, bool keep)
    {
        _frame++;
        _screen = new ScreenRect(0, 0, view.Width, view.Height);
        Dirty.Reset(_screen);
        CacheRedraw.Reset(_screen);
        _buildingCache = false;
        if (!keep || !_hasView || view != _view)
        {
            _view = view;
            _hasView = keep;
            _generation++;
            _framesInView = 0;
            _cacheStands = false;
            _seenBefore.Clear();
            Dirty.AddWhole();
            return Kind = FrameKind.Whole;
        }
        _framesInView++;
        _viewMatrix = camera.ViewMatrix;
        _tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _tanX = _tanY * camera.Aspect;
        _near = camera.NearClip;
        if (_framesInView == 1)
        {
            Dirty.AddWhole();
            return Kind = FrameKind.Noting;
        }
        if (!_cacheStands)
        {
            _buildingCache = true;
            Dirty.AddWhole();
            CacheRedraw.AddWhole();
        }
        return Kind = FrameKind.Cached;
    }

    /// <summary>Forgets the view and the still picture: the next frame is drawn whole.</summary>
    public void Forget()
    {
        _hasView = false;
        _generation++;
        _seenBefore.Clear();
        _seen.Clear();
    }

    /// <summary>Notes a renderer drawn this frame with <paramref name="mesh"/> at <paramref name="world"/>.</summary>
    public void Track(MeshRenderer renderer, Mesh mesh, in Matrix4x4 world, Material material)
    {
        ref var drawn = ref ((ITrackedCopy)renderer).Drawn;
        var seenLastFrame = SeenLastFrame(drawn);
        var same = seenLastFrame && drawn.Mesh == mesh && drawn.World == world && SameSurface(drawn, material, material.Colour);
        if (!same)
        {
            drawn.Mesh = mesh;
            drawn.World = world;
            drawn.Colour = material.Colour;
            drawn.Emission = material.Emission;
            drawn.Unlit = material.Unlit;
        }
        Note(renderer, ref drawn, seenLastFrame, same, !material.IsTransparent, same ? default : PixelsOf(mesh, world));
    }

    /// <summary>Notes a batch drawn this frame: all of its copies as one.</summary>
    public void Track(MeshBatch batch)
    {
        ref var drawn = ref ((ITrackedCopy)batch).Drawn;
        var seenLastFrame = SeenLastFrame(drawn);
        var material = batch.Material;
        // The batch keeps the copies it was last drawn with; comparing them also updates them.
        var copiesChanged = batch.CopiesChangedSinceDrawn();
        var same = seenLastFrame && !copiesChanged && drawn.Mesh == batch.Mesh && SameSurface(drawn, material, material.Colour);
        var rect = default(ScreenRect);
        if (!same)
        {
            drawn.Mesh = batch.Mesh;
            drawn.Colour = material.Colour;
            drawn.Emission = material.Emission;
            drawn.Unlit = material.Unlit;
            var matrices = batch.Matrices;
            for (var i = 0; i < matrices.Length && rect != _screen; i++) rect = rect.Union(PixelsOf(batch.Mesh!, matrices[i]));
        }
        Note(batch, ref drawn, seenLastFrame, same, !material.IsTransparent, rect);
    }

    /// <summary>Ends the frame: what was drawn last frame and not in this one leaves the picture.</summary>
    public void End()
    {
        if (Kind != FrameKind.Whole)
        {
            for (var i = 0; i < _seenBefore.Count; i++)
            {
                ref var drawn = ref _seenBefore[i].Drawn;
                if (drawn.View != _generation || drawn.Frame != _frame - 1) continue;
                Leave(ref drawn);
                // Seen again later, it comes back as new.
                drawn.View = 0;
            }
            (_seen, _seenBefore) = (_seenBefore, _seen);
            if (_buildingCache) _cacheStands = true;
            if (Dirty.Area > WholeShare * _screen.Area) Dirty.AddWhole();
            if (CacheRedraw.Area > WholeShare * _screen.Area) CacheRedraw.AddWhole();
        }
        _seen.Clear();
    }

    private bool SeenLastFrame(in DrawnCopy drawn) => drawn.View == _generation && drawn.Frame == _frame - 1;

    private static bool SameSurface(in DrawnCopy drawn, Material material, Colour colour) =>
        drawn.Colour == colour && drawn.Emission == material.Emission && drawn.Unlit == material.Unlit;

    private void Note(ITrackedCopy owner, ref DrawnCopy drawn, bool seenLastFrame, bool same, bool opaque, ScreenRect rect)
    {
        // Whatever it was in before (another view, or before it went) is not in the picture now.
        if (!seenLastFrame) drawn.Cached = false;
        if (same)
        {
            drawn.StillFrames++;
        }
        else
        {
            // Its old pixels go back to what is behind, its new ones get it.
            if (seenLastFrame) Leave(ref drawn);
            drawn.Rect = rect;
            drawn.StillFrames = 0;
            Dirty.Add(rect);
        }
        if (Kind == FrameKind.Cached && opaque && !drawn.Cached && drawn.StillFrames >= (_buildingCache ? 1 : CachedAfterFrames))
        {
            drawn.Cached = true;
            CacheRedraw.Add(drawn.Rect);
            Dirty.Add(drawn.Rect);
        }
        drawn.View = _generation;
        drawn.Frame = _frame;
        _seen.Add(owner);
    }

    // A copy's last pixels are drawn again without it, in the still picture too when it was in there.
    private void Leave(ref DrawnCopy drawn)
    {
        Dirty.Add(drawn.Rect);
        if (drawn.Cached) CacheRedraw.Add(drawn.Rect);
        drawn.Cached = false;
    }

    /// <summary>
    /// The pixels of the target that a copy of <paramref name="mesh"/> at <paramref name="world"/> may cover: its
    /// bounding box's corners projected, grown by a pixel; the whole screen when a corner is not in front of the camera.
    /// </summary>
    public ScreenRect PixelsOf(Mesh mesh, in Matrix4x4 world)
    {
        var toView = world * _viewMatrix;
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(local, toView);
            var depth = -p.Z;
            if (depth < _near) return _screen;
            var x = (p.X / (depth * _tanX) + 1f) * 0.5f * _screen.Width;
            var y = (1f - p.Y / (depth * _tanY)) * 0.5f * _screen.Height;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }
        return ScreenRect.Covering(left, top, right, bottom).Grow(1).Intersect(_screen);
    }
}
