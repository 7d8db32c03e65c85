namespace Scrapline.Engine.Scene;

/// <summary>
/// An object of the scene: a transform, a name, a tag, a layer (0–31), an active flag and components.
/// Created through <see cref="World.CreateObject"/> or from an <see cref="ObjectTemplate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    /// <summary>How many of the object's colliders have joined physics; only their moves concern it.</summary>
    internal int JoinedColliders;
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }

    /// <summary>Layer number, 0 to 31; physics queries filter on it with a 32-bit mask.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            // The cast grid files each collider's layer with it.
            if (JoinedColliders > 0) World.Physics.NoteShapeChange();
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Set when <see cref="Destroy"/> was called on the object or an ancestor.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the object's own active flag; children follow through <see cref="ActiveInHierarchy"/>.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshHierarchy();
    }

    /// <summary>Adds a component; its created hook runs now when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already constructed component (lets the builder set fields first).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        component.SceneObject = this;
        _components.Add(component);
        World.Register(component);
        RefreshComponent(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T match) return match;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> here or in any descendant (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> here and below to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T match) results.Add(match);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results);
    }

    /// <summary>Marks the object and its children for removal at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        World.QueueDestroy(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MarkDestroyed();
    }

    internal void OnParentChanged() => RefreshHierarchy();

    internal void RefreshHierarchy()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && !IsDestroyed && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (active != ActiveInHierarchy)
        {
            ActiveInHierarchy = active;
            for (var i = 0; i < _components.Count; i++) RefreshComponent(_components[i]);
        }
        else if (active)
        {
            for (var i = 0; i < _components.Count; i++) RefreshComponent(_components[i]);
        }
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshHierarchy();
    }

    internal void RefreshComponent(Component component)
    {
        if (ActiveInHierarchy && !component.CreatedRan)
        {
            component.CreatedRan = true;
            component.FirstFramePending = true;
            World.Guard(component, static c => c.OnCreated());
            World.QueueFirstFrame(component);
        }
        var live = component.CreatedRan && ActiveInHierarchy && component.Enabled && !IsDestroyed;
        if (live == component.LiveState) return;
        component.LiveState = live;
        if (live) World.Guard(component, static c => c.OnEnabled());
        else World.Guard(component, static c => c.OnDisabled());
    }

    internal void RemoveComponents() => _components.Clear();

    public override string ToString() => Name;
}
