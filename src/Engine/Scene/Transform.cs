using System.Numerics;

namespace Scrapline.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world pose derived on demand.
/// Conventions: right-handed, +Y up, <see cref="Forward"/> is local −Z, <see cref="Right"/> local +X.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private bool _inverseDirty = true;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _rotationDirty = true;
    private Quaternion _inverseRotation = Quaternion.Identity;
    private bool _inverseRotationDirty = true;
    private int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The direct children, in the order they were attached.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>How many children this transform has.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Grows whenever this transform or an ancestor moves; lets caches know the world pose changed.</summary>
    public int Version => _version;

    /// <summary>Returns the child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics: v' = v × M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent == null ? local : local * Parent.WorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    // The inverse of the world matrix, kept like it: the children of a still parent (a crowd under its group) set
    // their world positions every frame.
    private Matrix4x4 WorldInverse
    {
        get
        {
            if (_dirty || _inverseDirty)
            {
                Matrix4x4.Invert(WorldMatrix, out _worldInverse);
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                LocalPosition = Vector3.Transform(value, Parent.WorldInverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return _localRotation;
            // Kept until this transform or an ancestor moves, like the world matrix: bursts and agents ask often.
            if (_rotationDirty)
            {
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationDirty = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Parent.InverseRotation * value;
    }

    // The inverse of the world rotation, kept like it: a crowd's agents turn under a still group every frame.
    private Quaternion InverseRotation
    {
        get
        {
            if (_inverseRotationDirty)
            {
                _inverseRotation = Quaternion.Inverse(Rotation);
                _inverseRotationDirty = false;
            }
            return _inverseRotation;
        }
    }

    /// <summary>World-space scale, ignoring shear (enough for the uniform scales the game uses).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the transform so that <see cref="Forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(direction, up);
    }

    /// <summary>A rotation whose forward (−Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, -f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Math.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, -f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(-f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Attaches this transform under <paramref name="parent"/> (null: make it a root).</summary>
    /// <param name="keepWorldPose">Keep the world position, rotation and scale instead of the local ones.</param>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent!.SceneObject.Name}'.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Safe(scale.X, parentScale.X), Safe(scale.Y, parentScale.Y), Safe(scale.Z, parentScale.Z));
            _localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            MarkDirty();
            Position = position;
        }
        else MarkDirty();
        SceneObject.World.OnRootChanged(SceneObject, parent == null);
        SceneObject.OnParentChanged();
    }

    private static float Safe(float value, float divisor) => Math.Abs(divisor) < 1e-8f ? value : value / divisor;

    private void MarkDirty()
    {
        _version++;
        _rotationDirty = true;
        _inverseRotationDirty = true;
        _inverseDirty = true;
        // Lets physics skip re-checking its colliders between casts while none of them has moved. Every descendant
        // comes through here too, so a collider below a moved object is told of as well.
        if (SceneObject.JoinedColliders > 0) SceneObject.World.Physics.NotePoseChange();
        if (_dirty) { DirtyChildren(); return; }
        _dirty = true;
        DirtyChildren();
    }

    private void DirtyChildren()
    {
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
