namespace Scrapline.Engine.Rendering;

/// <summary>
/// The parts of a screen that must be drawn again this frame: a few rectangles, kept inside the screen. A rectangle
/// that meets or nearly meets one already held is merged into it, and once <see cref="Capacity"/> are held a new one
/// joins whichever grows least, so the count stays small (each rectangle costs a pass of its own). A region can also
/// be the whole screen. Nothing is allocated after creation.
/// </summary>
internal sealed class DirtyRegion
{
    /// <summary>The most rectangles kept apart.</summary>
    public const int Capacity = 6;

    // Two rectangles whose union wastes no more than this share of its area are drawn as one.
    private const float MergeWaste = 0.25f;

    private readonly ScreenRect[] _rects = new ScreenRect[Capacity];
    private ScreenRect _bounds;
    private int _count;

    /// <summary>The screen the rectangles are kept inside.</summary>
    public ScreenRect Bounds => _bounds;

    /// <summary>How many rectangles are held (one when the whole screen is).</summary>
    public int Count => _count;

    /// <summary>Whether nothing needs drawing.</summary>
    public bool IsEmpty => _count == 0;

    /// <summary>Whether the whole screen needs drawing.</summary>
    public bool IsWhole => _count == 1 && _rects[0] == _bounds;

    /// <summary>The <paramref name="index"/>-th rectangle.</summary>
    public ScreenRect this[int index] => index < _count ? _rects[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The pixels covered, counting an overlap once per rectangle.</summary>
    public long Area
    {
        get
        {
            long area = 0;
            for (var i = 0; i < _count; i++) area += _rects[i].Area;
            return area;
        }
    }

    /// <summary>Empties the region and sets the screen it covers.</summary>
    public void Reset(ScreenRect bounds)
    {
        _bounds = bounds;
        _count = 0;
    }

    /// <summary>Marks the whole screen.</summary>
    public void AddWhole()
    {
        _rects[0] = _bounds;
        _count = _bounds.IsEmpty ? 0 : 1;
    }

    /// <summary>Adds the part of <paramref name="rect"/> that lies on the screen.</summary>
    public void Add(ScreenRect rect)
    {
        rect = rect.Intersect(_bounds);
        if (rect.IsEmpty || IsWhole) return;
        // Whatever the new rectangle is merged into may now reach another: merge until nothing is close.
        while (true)
        {
            var merged = false;
            for (var i = 0; i < _count; i++)
            {
                var union = _rects[i].Union(rect);
                if (union.Area - _rects[i].Area - rect.Area + _rects[i].Intersect(rect).Area > MergeWaste * union.Area) continue;
                rect = union;
                RemoveAt(i);
                merged = true;
                break;
            }
            if (!merged) break;
        }
        if (_count == Capacity)
        {
            var best = 0;
            var bestGrowth = long.MaxValue;
            for (var i = 0; i < _count; i++)
            {
                var growth = _rects[i].Union(rect).Area - _rects[i].Area;
                if (growth < bestGrowth) (best, bestGrowth) = (i, growth);
            }
            rect = _rects[best].Union(rect);
            RemoveAt(best);
            Add(rect);
            return;
        }
        _rects[_count++] = rect;
    }

    /// <summary>Adds every rectangle of <paramref name="other"/>.</summary>
    public void Add(DirtyRegion other)
    {
        for (var i = 0; i < other._count; i++) Add(other._rects[i]);
    }

    /// <summary>Whether <paramref name="rect"/> shares a pixel with any rectangle held.</summary>
    public bool Intersects(ScreenRect rect)
    {
        for (var i = 0; i < _count; i++)
            if (_rects[i].Intersects(rect)) return true;
        return false;
    }

    private void RemoveAt(int index)
    {
        _count--;
        _rects[index] = _rects[_count];
    }
}
