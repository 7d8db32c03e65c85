using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Physics;

/// <summary>
/// The colliders of one world: ray casts and sphere queries against them, and the trigger contacts between them.
/// Only live colliders count (enabled, object active and not destroyed). Layer masks are 32-bit sets of
/// <see cref="Scene.SceneObject.Layer"/> numbers; <see cref="AllLayers"/> holds every layer.
/// Queries allocate nothing; results come back in the order the colliders joined.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = -1;

    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<long, Contact> _contacts = new();
    private readonly List<long> _begun = new();
    private readonly List<long> _endedKeys = new();
    private readonly List<Contact> _ended = new();
    private Collider[] _live = new Collider[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private Vector4[] _bounds = new Vector4[64];
    private Vector3[] _lows = new Vector3[64];
    private Vector3[] _highs = new Vector3[64];
    private int[] _triggers = new int[64];
    // Which collider (by id) and which shape stamp each slot of the snapshot was last filled from: a collider that
    // stands where it stood last frame, at the same slot, keeps its slot as it is. Ids rather than references, so
    // that the snapshot keeps no collider alive between frames.
    private int[] _snappedIds = NewSnappedIds(64);
    private long[] _snappedStamps = new long[64];
    private readonly ColliderGrid _grid = new();
    private bool _gridStale = true;
    private int _poseChanges;
    private int _gridPoses;
    private int _nextId;
    private int _pass;

    /// <summary>How many colliders have joined and not yet left (live or not).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>How many trigger contacts are open.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>
    /// Makes room for <paramref name="contacts"/> open trigger contacts at once, so that a crowd reaching that many
    /// for the first time does not grow the contact tables in the middle of a frame. Call it where allocation is
    /// expected (while a scene or a level is built); it never shrinks them.
    /// </summary>
    public void ReserveContacts(int contacts)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(contacts);
        _contacts.EnsureCapacity(contacts);
        _begun.EnsureCapacity(contacts);
        _endedKeys.EnsureCapacity(contacts);
        _ended.EnsureCapacity(contacts);
    }

    /// <summary>The mask holding only <paramref name="layer"/>.</summary>
    public static int MaskOf(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        return 1 << layer;
    }

    /// <summary>Nearest hit on any layer, without a distance limit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit) =>
        Raycast(ray, out hit, float.PositiveInfinity, AllLayers, includeTriggers: true);

    /// <summary>Nearest hit on any layer within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) =>
        Raycast(ray, out hit, maxDistance, AllLayers, includeTriggers: true);

    /// <summary>
    /// Nearest hit, within <paramref name="maxDistance"/> (<see cref="float.PositiveInfinity"/> for no limit), among the
    /// live colliders whose layer is in <paramref name="layerMask"/>, triggers included. A ray without direction meets nothing.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask) =>
        Raycast(ray, out hit, maxDistance, layerMask, includeTriggers: true);

    /// <summary>As the cast above; with <paramref name="includeTriggers"/> false, trigger colliders are passed through.</summary>
    /// <remarks>
    /// A ray that starts inside a box, sphere or capsule meets it at distance 0, at its origin, with the normal facing back
    /// along the ray. A plane is met from either side, with its normal turned towards the ray's origin.
    /// </remarks>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        RefreshGrid();
        return CastFresh(ray, out hit, maxDistance, layerMask, includeTriggers, reachChecked: false);
    }

    /// <summary>The cast above once the grid is up to date.</summary>
    private bool CastFresh(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers, bool reachChecked)
    {
        hit = default;
        var length = ray.Direction.Length();
        if (!(length > 0) || !(maxDistance >= 0)) return false;
        var direction = ray.Direction / length;
        if (!_grid.Raycast(ray.Origin, direction, maxDistance, layerMask, includeTriggers, reachChecked, out var found, out var distance, out var normal)) return false;
        hit = new RaycastHit(ray.Origin + direction * distance, normal, distance, found!);
        return true;
    }

    /// <summary>
    /// The first live collider whose layer is in <paramref name="layerMask"/> along the segment from
    /// <paramref name="from"/> to <paramref name="to"/>, ends included; with <paramref name="includeTriggers"/> false,
    /// triggers are passed through. A segment that starts inside a solid meets it at <paramref name="from"/>, and so
    /// does a segment of no length that lies inside one: a bullet that stood still this frame is still tested.
    /// </summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask, bool includeTriggers)
    {
        RefreshGrid();
        return LinecastFresh(from, to, out hit, layerMask, includeTriggers, reachChecked: false);
    }

    /// <summary>
    /// Casts the segments of <paramref name="segments"/> from index <paramref name="start"/> on, each as
    /// <see cref="Linecast"/> would, and stops at the first one that meets something: returns its index, with the
    /// hit, or -1 when none does. The grid's catching up and the box around the mask's colliders are worked out once
    /// for the whole run instead of once a segment, and a segment clear of that box (most of a frame's bullets) costs
    /// a few comparisons. Whoever hears of the hit may move or switch off colliders before the run goes on from the
    /// next index.
    /// </summary>
    public int LinecastFirst<TSegments>(ref TSegments segments, int start, out RaycastHit hit, int layerMask, bool includeTriggers)
        where TSegments : struct, ISegments
    {
        hit = default;
        var count = segments.Count;
        if (start >= count) return -1;
        RefreshGrid();
        _grid.Reach(layerMask, includeTriggers, out var reachLow, out var reachHigh);
        for (var i = Math.Max(start, 0); i < count; i++)
        {
            if (!segments.TryGet(i, out var from, out var to)) continue;
            // A segment with an endless or undefined end has no direction and meets nothing either way.
            if (!ColliderGrid.MayReach(from, to, reachLow, reachHigh)) continue;
            if (LinecastFresh(from, to, out hit, layerMask, includeTriggers, reachChecked: true)) return i;
        }
        hit = default;
        return -1;
    }

    private bool LinecastFresh(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask, bool includeTriggers, bool reachChecked)
    {
        var span = to - from;
        var length = span.Length();
        // Any direction will do for a point: only a shape around it is met, at distance 0.
        var direction = length > 0 ? span / length : Vector3.UnitX;
        return CastFresh(new Ray(from, direction), out hit, length, layerMask, includeTriggers, reachChecked);
    }

    /// <summary>Whether a sphere touches any live collider on any layer.</summary>
    public bool CheckSphere(Vector3 center, float radius) => CheckSphere(center, radius, AllLayers, includeTriggers: true);

    /// <summary>Whether a sphere touches any live collider whose layer is in <paramref name="layerMask"/>, triggers included.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask) => CheckSphere(center, radius, layerMask, includeTriggers: true);

    /// <summary>As above; with <paramref name="includeTriggers"/> false, trigger colliders are left out. A negative radius touches nothing.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, bool includeTriggers)
    {
        if (!(radius >= 0)) return false;
        var probe = WorldShape.Round(center, center, radius);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Selected(c, layerMask, includeTriggers) && ShapeMath.Overlap(probe, c.Shape)) return true;
        }
        return false;
    }

    /// <summary>Fills <paramref name="results"/> with live colliders on any layer that a sphere touches; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results) =>
        OverlapSphere(center, radius, results, AllLayers, includeTriggers: true);

    /// <summary>
    /// Fills <paramref name="results"/> with the live colliders whose layer is in <paramref name="layerMask"/> that a
    /// sphere touches, triggers included, in the order they joined; returns how many it wrote, never more than the
    /// buffer's length. Entries past the count are left as they were.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask) =>
        OverlapSphere(center, radius, results, layerMask, includeTriggers: true);

    /// <summary>As above; with <paramref name="includeTriggers"/> false, trigger colliders are left out.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0)) return 0;
        var probe = WorldShape.Round(center, center, radius);
        var count = 0;
        for (var i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (Selected(c, layerMask, includeTriggers) && ShapeMath.Overlap(probe, c.Shape)) results[count++] = c;
        }
        return count;
    }

    private static bool Selected(Collider c, int layerMask, bool includeTriggers) =>
        c.IsLive && (layerMask & (1 << c.Layer)) != 0 && (includeTriggers || !c.IsTrigger);

    internal void Add(Collider collider)
    {
        collider.Id = _nextId++;
        _colliders.Add(collider);
        collider.SceneObject.JoinedColliders++;
        _gridStale = true;
    }

    internal void Remove(Collider collider)
    {
        if (_colliders.Remove(collider)) collider.SceneObject.JoinedColliders--;
        _gridStale = true;
    }

    /// <summary>
    /// The transform of an object with a collider moved (told by each such transform, also when it moved with a
    /// parent); casts then check which collider moved. Objects without colliders (effects, models) never tell.
    /// </summary>
    internal void NotePoseChange() => _poseChanges++;

    /// <summary>A collider's shape settings, layer or trigger flag changed; the next cast files every collider anew.</summary>
    internal void NoteShapeChange() => _gridStale = true;

    /// <summary>
    /// Brings the cast grid up to date. Many casts in a row with no collider moved in between (a frame's bullets)
    /// cost nothing here; after moves, one walk over the colliders catches up with the ones that moved.
    /// </summary>
    private void RefreshGrid()
    {
        if (!_gridStale && _gridPoses == _poseChanges) return;
        if (_gridStale) _grid.Rebuild(_colliders);
        else _grid.Refile(_colliders);
        _gridStale = false;
        _gridPoses = _poseChanges;
    }

    /// <summary>
    /// Checks trigger contacts once a frame, after movement. Ends first (pairs that stopped touching or lost a side),
    /// then begins (pairs that started touching), each in a fixed order. Listeners may move, disable or destroy
    /// things; colliders that join meanwhile are checked from the next frame.
    /// </summary>
    internal void UpdateContacts()
    {
        _pass++;
        var count = Snapshot(out var triggerCount);
        for (var t = 0; t < triggerCount; t++)
        {
            var i = _triggers[t];
            var a = _live[i];
            var bound = _bounds[i];
            for (var j = 0; j < count; j++)
            {
                // Bounding spheres first, from a compact array: most pairs end here.
                var other = _bounds[j];
                var dx = other.X - bound.X;
                var dy = other.Y - bound.Y;
                var dz = other.Z - bound.Z;
                var reach = other.W + bound.W;
                if (dx * dx + dy * dy + dz * dz > reach * reach) continue;
                // Then the boxes around them: a long, flat volume (a finish line across the road) has a bounding
                // sphere that takes in half the crowd.
                if (!BoxesMeet(i, j)) continue;
                var b = _live[j];
                // A pair of triggers is checked once, from the earlier of the two.
                if (j == i || (b.IsTrigger && j < i) || ReferenceEquals(a.SceneObject, b.SceneObject)) continue;
                var first = a.Id < b.Id ? a : b;
                var second = ReferenceEquals(first, a) ? b : a;
                var key = ((long)first.Id << 32) | (uint)second.Id;
                var firstStamp = first.ShapeStamp;
                var secondStamp = second.ShapeStamp;
                // A pair in contact at the last check whose shapes have not changed since is still in contact
                // (a car standing over the board's cells): the exact test is left out.
                ref var open = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, key);
                var unchanged = !Unsafe.IsNullRef(ref open) && open.FirstStamp == firstStamp && open.SecondStamp == secondStamp;
                if (!unchanged && !ShapeMath.Overlap(_shapes[i], _shapes[j])) continue;
                ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out var exists);
                if (!exists)
                {
                    contact.First = first;
                    contact.Second = second;
                    _begun.Add(key);
                }
                contact.Pass = _pass;
                contact.FirstStamp = firstStamp;
                contact.SecondStamp = secondStamp;
            }
        }

        foreach (var pair in _contacts)
            if (pair.Value.Pass != _pass) _endedKeys.Add(pair.Key);
        EndCollected();

        for (var k = 0; k < _begun.Count; k++)
        {
            var key = _begun[k];
            if (!_contacts.TryGetValue(key, out var contact)) continue;
            // A listener of an earlier begin may already have switched a side off; that contact never opened.
            if (!contact.First.IsLive || !contact.Second.IsLive)
            {
                _contacts.Remove(key);
                continue;
            }
            Notify(contact.First, contact.Second, begin: true);
            Notify(contact.Second, contact.First, begin: true);
        }
        _begun.Clear();
        Array.Clear(_live, 0, count);
    }

    /// <summary>
    /// Ends every contact with a side that is being destroyed, before the destruction hooks run, so that the
    /// destroyed side's components still hear it.
    /// </summary>
    internal void EndContactsOfDestroyed()
    {
        if (_contacts.Count == 0) return;
        foreach (var pair in _contacts)
            if (pair.Value.First.IsDestroyed || pair.Value.Second.IsDestroyed) _endedKeys.Add(pair.Key);
        EndCollected();
    }

    private bool BoxesMeet(int i, int j)
    {
        var loA = _lows[i];
        var hiA = _highs[i];
        var loB = _lows[j];
        var hiB = _highs[j];
        return loA.X <= hiB.X && loB.X <= hiA.X && loA.Y <= hiB.Y && loB.Y <= hiA.Y && loA.Z <= hiB.Z && loB.Z <= hiA.Z;
    }

    private int Snapshot(out int triggerCount)
    {
        var count = 0;
        triggerCount = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive) continue;
            if (count == _live.Length)
            {
                Array.Resize(ref _live, count * 2);
                Array.Resize(ref _shapes, count * 2);
                Array.Resize(ref _bounds, count * 2);
                Array.Resize(ref _lows, count * 2);
                Array.Resize(ref _highs, count * 2);
                Array.Resize(ref _triggers, count * 2);
                var grown = NewSnappedIds(count * 2);
                Array.Copy(_snappedIds, grown, count);
                _snappedIds = grown;
                Array.Resize(ref _snappedStamps, count * 2);
            }
            _live[count] = c;
            // Equal stamps mean an equal shape: only a collider that moved, changed or took another's slot is read anew.
            var stamp = c.ShapeStamp;
            if (_snappedIds[count] != c.Id || _snappedStamps[count] != stamp || c.ShapeStale)
            {
                ref readonly var shape = ref c.Shape;
                _shapes[count] = shape;
                _bounds[count] = new Vector4(shape.Center, shape.BoundingRadius);
                c.ShapeBounds(out _lows[count], out _highs[count]);
                _snappedIds[count] = c.Id;
                _snappedStamps[count] = stamp;
            }
            if (c.IsTrigger) _triggers[triggerCount++] = count;
            count++;
        }
        return count;
    }

    private static int[] NewSnappedIds(int length)
    {
        var ids = new int[length];
        Array.Fill(ids, -1);
        return ids;
    }

    private void EndCollected()
    {
        for (var k = 0; k < _endedKeys.Count; k++)
            if (_contacts.Remove(_endedKeys[k], out var contact)) _ended.Add(contact);
        _endedKeys.Clear();
        for (var k = 0; k < _ended.Count; k++)
        {
            var contact = _ended[k];
            Notify(contact.First, contact.Second, begin: false);
            Notify(contact.Second, contact.First, begin: false);
        }
        _ended.Clear();
    }

    private static void Notify(Collider own, Collider other, bool begin)
    {
        var components = own.SceneObject.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener) continue;
            try
            {
                if (begin) listener.OnTriggerBegin(own, other);
                else listener.OnTriggerEnd(own, other);
            }
            catch (Exception e)
            {
                // One faulty listener must not keep the others from hearing the contact.
                Log.Error($"{listener.GetType().Name} on '{own.SceneObject.Name}' failed in a trigger contact with '{other.SceneObject.Name}': {e}");
            }
        }
    }

    private struct Contact
    {
        public Collider First;
        public Collider Second;
        public int Pass;
        public long FirstStamp;
        public long SecondStamp;
    }
}
