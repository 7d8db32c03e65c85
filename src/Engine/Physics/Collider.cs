using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Physics;

/// <summary>
/// A shape on a scene object that ray casts, sphere queries and trigger contacts can find. It takes part only while
/// it is live: enabled, its object active in the hierarchy and not destroyed. Its layer is its object's
/// <see cref="SceneObject.Layer"/>. Several colliders on one object keep the order they were added in.
/// </summary>
public abstract class Collider : Component
{
    private WorldShape _shape;
    private Vector3 _low, _high;
    private int _shapeVersion;
    private bool _shapeStale = true;
    private bool _isTrigger;
    private int _shapeEdits;

    // Only the engine's own shapes derive from this: the queries know exactly these.
    private protected Collider()
    {
    }

    /// <summary>
    /// A trigger reports contacts (<see cref="ITriggerListener"/>) with every collider it overlaps. Ray casts and
    /// sphere queries find triggers as well unless told otherwise.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // The cast grid files the flag with the collider.
            SceneObject?.World.Physics.NoteShapeChange();
        }
    }

    /// <summary>The layer of the collider's object (0 to 31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>
    /// Changes whenever the shape in world space may have changed: the object or a parent moved, or a shape setting
    /// was set. Equal stamps mean an equal shape.
    /// </summary>
    internal long ShapeStamp => ((long)Transform.Version << 32) | (uint)_shapeEdits;

    /// <summary>Whether a shape setting changed since <see cref="Shape"/> was last worked out.</summary>
    internal bool ShapeStale => _shapeStale;

    /// <summary>Set by <see cref="PhysicsWorld"/> when the collider joins it; orders contact pairs.</summary>
    internal int Id { get; set; }

    /// <summary>The shape in world space, recomputed only after the object or one of its parents moved.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            var version = Transform.Version;
            if (_shapeStale || version != _shapeVersion)
            {
                _shape = Resolve(Transform);
                // Worked out with the shape: the contact check and the cast grid both want the box each time it moved.
                _shape.Bounds(out _low, out _high);
                _shapeVersion = version;
                _shapeStale = false;
            }
            return ref _shape;
        }
    }

    /// <summary>Shape settings call this when they change.</summary>
    private protected void ShapeChanged()
    {
        _shapeStale = true;
        _shapeEdits++;
        SceneObject?.World.Physics.NoteShapeChange();
    }

    /// <summary>The box around <see cref="Shape"/> (<see cref="WorldShape.Bounds"/>), kept with it.</summary>
    internal void ShapeBounds(out Vector3 low, out Vector3 high)
    {
        _ = ref Shape;
        low = _low;
        high = _high;
    }

    private protected abstract WorldShape Resolve(Transform transform);

    private protected static Vector3 AxisLengths(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    private protected static void RequireNonNegative(float value, string name, Collider collider)
    {
        if (!(value >= 0)) throw new ArgumentOutOfRangeException(name, value, $"{collider.GetType().Name} {name} must be zero or more.");
    }

    protected internal override void OnCreated() => World.Physics.Add(this);

    protected internal override void OnDestroyed() => World.Physics.Remove(this);
}
