using System.Numerics;

namespace Scrapline.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane (world X and Z) that hands ray casts only the colliders near their path.
/// Each collider is filed in every cell its bounding box covers; unbounded shapes (planes) and very large ones are
/// kept aside and tested by every cast. Each collider's layer and trigger flag are filed with it, so a cast turns away
/// the colliders off its mask without looking at them; liveness is checked on the collider itself, so switching one
/// off needs no rebuild, only moving, reshaping, re-layering or (un)making a trigger does.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>
    /// Cells in all, about: a long thin extent (a level's track) gets long thin rows of square cells instead of a few
    /// cells across it that each hold a whole crowd.
    /// </summary>
    private const int MaxCells = 64 * 64;

    /// <summary>Cells along one side, at most (an extent with no width at all).</summary>
    private const int MaxCellsAlong = 1024;

    /// <summary>A collider covering more cells than this is tested by every cast instead.</summary>
    private const int MaxCellsPerCollider = 128;

    /// <summary>
    /// How many colliders that moved out of their cells the casts test one by one before all are filed anew: a walking
    /// crowd of a long level moves a few dozen across a cell's edge between two filings, and the loose budget still
    /// files everything anew once they cost the casts more than a filing.
    /// </summary>
    private const int MaxLoose = 32;

    private Collider[] _items = new Collider[64];
    private int[] _versions = new int[64];
    private Vector4[] _spheres = new Vector4[64];
    private Vector3[] _lows = new Vector3[64];
    private Vector3[] _highs = new Vector3[64];
    private int[] _layerBits = new int[64];
    private bool[] _triggers = new bool[64];
    private float[] _sizes = new float[64];
    private CellSpan[] _spans = new CellSpan[64];
    private bool[] _isLoose = new bool[64];
    private readonly int[] _loose = new int[MaxLoose];
    private int _looseCount;
    // Loose colliders cost every cast a test each; once they have cost about what filing everything anew costs,
    // everything is filed anew.
    private int _looseSpent;
    private int _looseBudget;
    private List<Collider>? _source;
    // The box around every collider a cast with this mask and trigger choice could meet, kept until the next filing or
    // move: a segment that stays clear of it (a bullet before or past the crowd) meets nothing.
    private bool _reachValid;
    private int _reachMask;
    private bool _reachTriggers;
    private Vector3 _reachLow, _reachHigh;
    private int _count;
    private int[] _aside = new int[16];
    private int _asideCount;
    private int[] _cellStart = new int[MaxCells + 1];
    private int[] _cellFill = new int[MaxCells];
    private int[] _cellItems = new int[256];
    private int[] _stamps = new int[64];
    private int _stamp;
    private float _minX, _minZ, _cell = 1f;
    private int _nx, _nz;

    /// <summary>Files every collider where its shape stands now.</summary>
    public void Rebuild(List<Collider> colliders)
    {
        _count = colliders.Count;
        if (_items.Length < _count)
        {
            var size = Math.Max(_count, _items.Length * 2);
            _items = new Collider[size];
            _versions = new int[size];
            _spheres = new Vector4[size];
            _lows = new Vector3[size];
            _highs = new Vector3[size];
            _layerBits = new int[size];
            _triggers = new bool[size];
            _sizes = new float[size];
            _spans = new CellSpan[size];
            _isLoose = new bool[size];
            _stamps = new int[size];
            _stamp = 0;
        }
        Array.Clear(_items, _count, _items.Length - _count);
        Array.Clear(_isLoose, 0, _count);
        _looseCount = 0;
        _looseSpent = 0;
        _source = colliders;
        _reachValid = false;

        // The extent and typical size of the bounded shapes choose the cells.
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        var bounded = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = colliders[i];
            _items[i] = c;
            ref readonly var shape = ref c.Shape;
            _versions[i] = c.Transform.Version;
            _layerBits[i] = 1 << c.Layer;
            _triggers[i] = c.IsTrigger;
            _spheres[i] = BoundingSphere(shape);
            if (float.IsInfinity(shape.BoundingRadius)) continue;
            c.ShapeBounds(out var lo, out var hi);
            _lows[i] = lo;
            _highs[i] = hi;
            minX = MathF.Min(minX, lo.X);
            minZ = MathF.Min(minZ, lo.Z);
            maxX = MathF.Max(maxX, hi.X);
            maxZ = MathF.Max(maxZ, hi.Z);
            _sizes[bounded++] = MathF.Max(hi.X - lo.X, hi.Z - lo.Z);
        }
        if (bounded == 0)
        {
            minX = minZ = 0;
            maxX = maxZ = 1;
        }
        var extent = MathF.Max(maxX - minX, maxZ - minZ);
        // The median, not the mean: a level's few long volumes (the road, the finish) would otherwise give cells that
        // each hold a whole crowd of the many small bodies the casts are looking for.
        var typical = bounded == 0 ? 1f : Median(_sizes.AsSpan(0, bounded));
        var byArea = MathF.Sqrt((maxX - minX) * (maxZ - minZ) / MaxCells);
        _cell = MathF.Max(MathF.Max(MathF.Max(byArea, extent / MaxCellsAlong), typical * 2f), 1e-3f);
        _minX = minX;
        _minZ = minZ;
        _nx = Math.Clamp((int)MathF.Ceiling((maxX - minX) / _cell) + 1, 1, MaxCellsAlong + 1);
        _nz = Math.Clamp((int)MathF.Ceiling((maxZ - minZ) / _cell) + 1, 1, MaxCellsAlong + 1);
        var cells = _nx * _nz;
        _looseBudget = _count * 4 + cells / 4;
        if (_cellStart.Length < cells + 1)
        {
            // With room to spare: a crowd that spreads a little adds a row now and then, which must not cost a new
            // array each time.
            var room = cells + cells / 2;
            _cellStart = new int[room + 1];
            _cellFill = new int[room];
        }

        // Counting sort: count per cell, prefix sums, then fill.
        Array.Clear(_cellStart, 0, cells + 1);
        _asideCount = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < _count; i++)
            {
                if (!CellRange(i, out var x0, out var z0, out var x1, out var z1))
                {
                    if (pass == 0) SetAside(i);
                    continue;
                }
                _spans[i] = new CellSpan(x0, z0, x1, z1);
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var cell = z * _nx + x;
                        if (pass == 0) _cellStart[cell + 1]++;
                        else _cellItems[_cellFill[cell]++] = i;
                    }
                }
            }
            if (pass == 1) break;
            for (var k = 0; k < cells; k++) _cellStart[k + 1] += _cellStart[k];
            if (_cellItems.Length < _cellStart[cells]) _cellItems = new int[Math.Max(_cellStart[cells] * 3 / 2, _cellItems.Length * 2)];
            Array.Copy(_cellStart, _cellFill, cells);
        }
    }

    /// <summary>
    /// Catches up with the colliders that moved since they were filed. One whose bounds still cover the cells it is
    /// filed in only has its bounds renewed; one that left them is tested by every cast ("loose") until the next
    /// full filing, which comes once more than a few are loose or once the loose ones have cost the casts about as
    /// much as a filing. A crowd shuffling about within its cells then costs little filing.
    /// </summary>
    public void Refile(List<Collider> colliders)
    {
        for (var i = 0; i < _count; i++)
        {
            var c = _items[i];
            var version = c.Transform.Version;
            if (version == _versions[i]) continue;
            _versions[i] = version;
            _reachValid = false;
            ref readonly var shape = ref c.Shape;
            _spheres[i] = BoundingSphere(shape);
            if (float.IsInfinity(shape.BoundingRadius)) continue;
            c.ShapeBounds(out var lo, out var hi);
            _lows[i] = lo;
            _highs[i] = hi;
            // Set aside or loose already: tested by every cast wherever it is.
            if (_isLoose[i] || IsAside(i)) continue;
            if (InsideArea(lo, hi) && CellRange(i, out var x0, out var z0, out var x1, out var z1) && _spans[i] == new CellSpan(x0, z0, x1, z1)) continue;
            if (_looseCount == MaxLoose)
            {
                Rebuild(colliders);
                return;
            }
            _isLoose[i] = true;
            _loose[_looseCount++] = i;
        }
    }

    private bool IsAside(int index)
    {
        for (var k = 0; k < _asideCount; k++)
            if (_aside[k] == index) return true;
        return false;
    }

    private bool InsideArea(Vector3 lo, Vector3 hi) =>
        lo.X >= _minX && lo.Z >= _minZ && hi.X <= _minX + _nx * _cell && hi.Z <= _minZ + _nz * _cell;

    /// <summary>A hair wider than the shape, so that a grazing hit is never turned away by the bounding test.</summary>
    private static Vector4 BoundingSphere(in WorldShape shape) => new(shape.Center, shape.BoundingRadius * (1 + 1e-5f) + 1e-4f);

    /// <summary>
    /// Nearest hit along the ray (unit <paramref name="direction"/>) within <paramref name="maxDistance"/> among the
    /// filed colliders on the mask; on a tie in distance the earliest-joined collider wins. With
    /// <paramref name="reachChecked"/> the caller has already found the stretch inside <see cref="Reach"/>'s box.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, bool reachChecked,
        out Collider? found, out float distance, out Vector3 normal)
    {
        if (_looseCount > 0)
        {
            _looseSpent += _looseCount;
            if (_looseSpent > _looseBudget) Rebuild(_source!);
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        found = null;
        distance = maxDistance;
        normal = default;
        if (!reachChecked && !float.IsInfinity(maxDistance) && !MayReach(origin, origin + direction * maxDistance, layerMask, includeTriggers)) return false;
        for (var k = 0; k < _asideCount; k++) Test(_aside[k], origin, direction, layerMask, includeTriggers, ref found, ref distance, ref normal);
        // Tested before the cells, so the cells they were filed in (and may have left) pass them by.
        for (var k = 0; k < _looseCount; k++) Test(_loose[k], origin, direction, layerMask, includeTriggers, ref found, ref distance, ref normal);

        // A short stretch that keeps well inside one cell (a bullet's move in one frame) can meet only that cell's
        // colliders: they are tested without setting up the walk.
        if (maxDistance < _cell && OneCell(origin, origin + direction * maxDistance, out var only))
        {
            for (var k = _cellStart[only]; k < _cellStart[only + 1]; k++)
                Test(_cellItems[k], origin, direction, layerMask, includeTriggers, ref found, ref distance, ref normal);
            return found != null;
        }

        // The stretch of the ray over the grid's area, as seen from above.
        var x0 = _minX;
        var z0 = _minZ;
        var x1 = _minX + _nx * _cell;
        var z1 = _minZ + _nz * _cell;
        var enter = 0f;
        var exit = maxDistance;
        if (!Slab(origin.X, direction.X, x0, x1, ref enter, ref exit) || !Slab(origin.Z, direction.Z, z0, z1, ref enter, ref exit)) return found != null;
        if (float.IsInfinity(exit)) exit = enter;

        // Walk the cells the ray crosses, nearest first (a 2D digital differential analyser).
        var start = origin + direction * enter;
        var cx = Math.Clamp((int)((start.X - x0) / _cell), 0, _nx - 1);
        var cz = Math.Clamp((int)((start.Z - z0) / _cell), 0, _nz - 1);
        var stepX = direction.X > 0 ? 1 : -1;
        var stepZ = direction.Z > 0 ? 1 : -1;
        var deltaX = direction.X != 0 ? _cell / MathF.Abs(direction.X) : float.PositiveInfinity;
        var deltaZ = direction.Z != 0 ? _cell / MathF.Abs(direction.Z) : float.PositiveInfinity;
        var nextX = direction.X != 0 ? (x0 + (cx + (stepX > 0 ? 1 : 0)) * _cell - origin.X) / direction.X : float.PositiveInfinity;
        var nextZ = direction.Z != 0 ? (z0 + (cz + (stepZ > 0 ? 1 : 0)) * _cell - origin.Z) / direction.Z : float.PositiveInfinity;
        while (true)
        {
            var cell = cz * _nx + cx;
            for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                Test(_cellItems[k], origin, direction, layerMask, includeTriggers, ref found, ref distance, ref normal);
            var cellExit = MathF.Min(nextX, nextZ);
            // A hit inside this cell beats anything in the cells further on.
            if (found != null && distance < cellExit) break;
            if (cellExit > exit) break;
            if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
                if ((uint)cx >= (uint)_nx) break;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
                if ((uint)cz >= (uint)_nz) break;
            }
        }
        return found != null;
    }

    /// <summary>
    /// Whether the box around the segment from <paramref name="a"/> to <paramref name="b"/> (grown a little for the
    /// rounding of its end) meets the box around every collider on the mask; an unbounded one (a plane) on the mask
    /// makes that box the whole of space.
    /// </summary>
    private bool MayReach(Vector3 a, Vector3 b, int layerMask, bool includeTriggers)
    {
        Reach(layerMask, includeTriggers, out var reachLow, out var reachHigh);
        return MayReach(a, b, reachLow, reachHigh);
    }

    /// <summary>
    /// Whether the box around the segment from <paramref name="a"/> to <paramref name="b"/>, grown a little for the
    /// rounding of its end, meets the box from <paramref name="reachLow"/> to <paramref name="reachHigh"/>.
    /// </summary>
    public static bool MayReach(Vector3 a, Vector3 b, Vector3 reachLow, Vector3 reachHigh)
    {
        var margin = new Vector3(1e-3f) + Vector3.Abs(b) * 1e-5f;
        var lo = Vector3.Min(a, b) - margin;
        var hi = Vector3.Max(a, b) + margin;
        return lo.X <= reachHigh.X && hi.X >= reachLow.X && lo.Y <= reachHigh.Y && hi.Y >= reachLow.Y && lo.Z <= reachHigh.Z && hi.Z >= reachLow.Z;
    }

    /// <summary>
    /// The box around every filed collider on the mask (an unbounded one makes it the whole of space; none, an empty
    /// box), worked out once until the next filing or move.
    /// </summary>
    public void Reach(int layerMask, bool includeTriggers, out Vector3 low, out Vector3 high)
    {
        if (!_reachValid || _reachMask != layerMask || _reachTriggers != includeTriggers)
        {
            _reachValid = true;
            _reachMask = layerMask;
            _reachTriggers = includeTriggers;
            _reachLow = new Vector3(float.PositiveInfinity);
            _reachHigh = new Vector3(float.NegativeInfinity);
            for (var i = 0; i < _count; i++)
            {
                if ((layerMask & _layerBits[i]) == 0 || (!includeTriggers && _triggers[i])) continue;
                if (float.IsInfinity(_spheres[i].W))
                {
                    _reachLow = new Vector3(float.NegativeInfinity);
                    _reachHigh = new Vector3(float.PositiveInfinity);
                    break;
                }
                _reachLow = Vector3.Min(_reachLow, _lows[i]);
                _reachHigh = Vector3.Max(_reachHigh, _highs[i]);
            }
        }
        low = _reachLow;
        high = _reachHigh;
    }

    /// <summary>
    /// Whether the box around <paramref name="a"/> and <paramref name="b"/>, grown by a thousandth of a cell, lies in
    /// one cell of the grid's area: then every collider either end could touch is filed in that cell.
    /// </summary>
    private bool OneCell(Vector3 a, Vector3 b, out int cell)
    {
        cell = 0;
        var margin = _cell * 1e-3f;
        var lo = Vector3.Min(a, b) - new Vector3(margin);
        var hi = Vector3.Max(a, b) + new Vector3(margin);
        var x = MathF.Floor((lo.X - _minX) / _cell);
        var z = MathF.Floor((lo.Z - _minZ) / _cell);
        if (x != MathF.Floor((hi.X - _minX) / _cell) || z != MathF.Floor((hi.Z - _minZ) / _cell)) return false;
        if (!(x >= 0 && x < _nx && z >= 0 && z < _nz)) return false;
        cell = (int)z * _nx + (int)x;
        return true;
    }

    private void Test(int index, Vector3 origin, Vector3 direction, int layerMask, bool includeTriggers,
        ref Collider? found, ref float best, ref Vector3 bestNormal)
    {
        if (_stamps[index] == _stamp) return;
        _stamps[index] = _stamp;
        if ((layerMask & _layerBits[index]) == 0 || (!includeTriggers && _triggers[index])) return;
        // The bounding sphere before the exact shape: most colliders in a crossed cell lie off the ray's stretch so far.
        if (Misses(_spheres[index], origin, direction, best)) return;
        var c = _items[index];
        if (!c.IsLive) return;
        if (!ShapeMath.Raycast(c.Shape, origin, direction, best, out var distance, out var normal)) return;
        if (found != null && (distance > best || (distance == best && c.Id > found.Id))) return;
        found = c;
        best = distance;
        bestNormal = normal;
    }

    /// <summary>The middle value (the upper of the two middle ones for an even count); reorders <paramref name="values"/>.</summary>
    private static float Median(Span<float> values)
    {
        values.Sort();
        return values[values.Length / 2];
    }

    /// <summary>Whether the ray's stretch from 0 to <paramref name="length"/> keeps outside the sphere.</summary>
    private static bool Misses(Vector4 sphere, Vector3 origin, Vector3 direction, float length)
    {
        if (float.IsInfinity(sphere.W)) return false;
        var toCenter = new Vector3(sphere.X, sphere.Y, sphere.Z) - origin;
        var along = Math.Clamp(Vector3.Dot(toCenter, direction), 0f, length);
        var off = toCenter - direction * along;
        return off.LengthSquared() > sphere.W * sphere.W;
    }

    private static bool Slab(float origin, float direction, float lo, float hi, ref float enter, ref float exit)
    {
        if (direction == 0) return origin >= lo && origin <= hi;
        var t0 = (lo - origin) / direction;
        var t1 = (hi - origin) / direction;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    private void SetAside(int index)
    {
        if (_asideCount == _aside.Length) Array.Resize(ref _aside, _aside.Length * 2);
        _aside[_asideCount++] = index;
    }

    /// <summary>The cells the bounds of the collider at <paramref name="index"/> cover, as kept by the last rebuild.</summary>
    private bool CellRange(int index, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        if (float.IsInfinity(_spheres[index].W)) return false;
        var lo = _lows[index];
        var hi = _highs[index];
        x0 = Math.Clamp((int)MathF.Floor((lo.X - _minX) / _cell), 0, _nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((lo.Z - _minZ) / _cell), 0, _nz - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - _minX) / _cell), 0, _nx - 1);
        z1 = Math.Clamp((int)MathF.Floor((hi.Z - _minZ) / _cell), 0, _nz - 1);
        return (x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerCollider;
    }

    /// <summary>The first and last cell a collider is filed in, along X and along Z.</summary>
    private readonly record struct CellSpan(int X0, int Z0, int X1, int Z1);
}
