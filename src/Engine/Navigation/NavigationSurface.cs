using System.Numerics;

namespace Scrapline.Engine.Navigation;

/// <summary>
/// A world's walkable ground for <see cref="NavigationAgent"/>s: a set of axis-aligned rectangles on the X–Z plane,
/// set by the scene builder for each level. Rectangles that overlap or touch form one region an agent can cross;
/// an agent never leaves the region it stands in. With no rectangle set, all ground is walkable.
/// </summary>
/// <remarks>
/// Paths go from rectangle to rectangle through the parts they share, so every leg of a path lies inside one
/// rectangle and agents stay on the ground even where the area bends. Planning a path allocates nothing once
/// the area is set.
/// </remarks>
public sealed class NavigationSurface
{
    private readonly List<WalkableRect> _rects = new();
    private int[] _region = Array.Empty<int>();
    private List<(int Other, WalkableRect Shared)>[] _links = Array.Empty<List<(int, WalkableRect)>>();
    private int[] _previous = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();
    private int[] _route = Array.Empty<int>();

    /// <summary>The walkable rectangles, in the order they were given.</summary>
    public IReadOnlyList<WalkableRect> Rects => _rects;

    /// <summary>Whether any rectangle is set; without one every point is walkable.</summary>
    public bool HasArea => _rects.Count > 0;

    /// <summary>Grows on every change of the area, so agents know to plan their paths again.</summary>
    public int Version { get; private set; }

    /// <summary>The most points a planned path can have; agents size their buffers by it.</summary>
    public int MaxPathLength => Math.Max(1, _rects.Count);

    /// <summary>Replaces the walkable area with <paramref name="rects"/> (none: all ground walkable).</summary>
    public void SetArea(params ReadOnlySpan<WalkableRect> rects)
    {
        _rects.Clear();
        foreach (var r in rects) _rects.Add(r);
        Rebuild();
    }

    /// <summary>Adds one rectangle to the walkable area.</summary>
    public void Add(WalkableRect rect)
    {
        _rects.Add(rect);
        Rebuild();
    }

    /// <summary>Removes every rectangle: all ground walkable again.</summary>
    public void Clear() => SetArea();

    /// <summary>Whether the point's X and Z lie on walkable ground.</summary>
    public bool Contains(Vector3 point) => !HasArea || RectContaining(point) >= 0;

    /// <summary>The walkable point nearest to <paramref name="point"/> (in any region), at its own height.</summary>
    public Vector3 ClosestPoint(Vector3 point) => HasArea ? _rects[NearestRect(point, -1)].ClosestPoint(point) : point;

    /// <summary>
    /// Plans a walk from <paramref name="from"/> toward <paramref name="target"/> at <paramref name="from"/>'s height.
    /// <paramref name="start"/> is <paramref name="from"/> moved onto the ground if it stood off it; the path ends at the
    /// point of the start's region nearest to the target. Writes the path's points (the end last) into
    /// <paramref name="points"/>, which must hold <see cref="MaxPathLength"/>, and returns how many.
    /// </summary>
    public int PlanPath(Vector3 from, Vector3 target, Vector3[] points, out Vector3 start)
    {
        target.Y = from.Y;
        if (!HasArea)
        {
            start = from;
            points[0] = target;
            return 1;
        }
        if (points.Length < MaxPathLength) throw new ArgumentException($"A path buffer needs room for {MaxPathLength} points.", nameof(points));

        var first = NearestRect(from, -1);
        start = _rects[first].ClosestPoint(from);
        var last = NearestRect(target, _region[first]);
        var end = _rects[last].ClosestPoint(target);

        var hops = Route(first, last);
        var count = 0;
        for (var i = 0; i + 1 < hops; i++)
        {
            // Cross into the next rectangle at the shared point nearest the end: both ends of every leg then lie in one rectangle.
            var shared = SharedPart(_route[i], _route[i + 1]);
            points[count++] = shared.ClosestPoint(end);
        }
        points[count++] = end;
        return count;
    }

    private void Rebuild()
    {
        Version++;
        var n = _rects.Count;
        _region = new int[n];
        _links = new List<(int, WalkableRect)>[n];
        _previous = new int[n];
        _queue = new int[n];
        _route = new int[n];
        for (var i = 0; i < n; i++) _links[i] = new List<(int, WalkableRect)>();
        for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
                if (_rects[i].TryIntersect(_rects[j], out var shared))
                {
                    _links[i].Add((j, shared));
                    _links[j].Add((i, shared));
                }

        Array.Fill(_region, -1);
        var regions = 0;
        for (var i = 0; i < n; i++)
        {
            if (_region[i] >= 0) continue;
            var head = 0;
            var tail = 0;
            _queue[tail++] = i;
            _region[i] = regions;
            while (head < tail)
            {
                var links = _links[_queue[head++]];
                for (var k = 0; k < links.Count; k++)
                {
                    var other = links[k].Other;
                    if (_region[other] >= 0) continue;
                    _region[other] = regions;
                    _queue[tail++] = other;
                }
            }
            regions++;
        }
    }

    /// <summary>Fewest-rectangles route from <paramref name="first"/> to <paramref name="last"/> (same region) into <c>_route</c>; returns its length.</summary>
    private int Route(int first, int last)
    {
        if (first == last)
        {
            _route[0] = first;
            return 1;
        }
        Array.Fill(_previous, -1);
        _previous[first] = first;
        var head = 0;
        var tail = 0;
        _queue[tail++] = first;
        while (head < tail && _previous[last] < 0)
        {
            var current = _queue[head++];
            var links = _links[current];
            for (var k = 0; k < links.Count; k++)
            {
                var other = links[k].Other;
                if (_previous[other] >= 0) continue;
                _previous[other] = current;
                _queue[tail++] = other;
            }
        }
        var length = 0;
        for (var r = last; r != first; r = _previous[r]) _route[length++] = r;
        _route[length++] = first;
        Array.Reverse(_route, 0, length);
        return length;
    }

    private WalkableRect SharedPart(int a, int b)
    {
        var links = _links[a];
        for (var k = 0; k < links.Count; k++)
            if (links[k].Other == b) return links[k].Shared;
        throw new InvalidOperationException("Walkable rectangles on a route must share ground.");
    }

    private int RectContaining(Vector3 point)
    {
        for (var i = 0; i < _rects.Count; i++)
            if (_rects[i].Contains(point)) return i;
        return -1;
    }

    /// <summary>The rectangle nearest to the point, among those of <paramref name="region"/> (-1: any); the first one wins ties.</summary>
    private int NearestRect(Vector3 point, int region)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _rects.Count; i++)
        {
            if (region >= 0 && _region[i] != region) continue;
            var d = _rects[i].GroundDistanceSquared(point);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
                if (d == 0) break;
            }
        }
        return best;
    }
}
