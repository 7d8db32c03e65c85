using System.Numerics;

namespace Scrapline.Engine.Scene;

/// <summary>
/// A recipe for an object tree: a name, a build function that adds the tree's components and children to a
/// fresh root object, and optional data that callers can read without building anything
/// (an item template's config, for example).
/// </summary>
public class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build, object? data = null)
    {
        Name = name;
        _build = build;
        Data = data;
    }

    /// <summary>The template's name; the created root object takes it.</summary>
    public string Name { get; }

    /// <summary>Data attached to the template itself.</summary>
    public object? Data { get; }

    /// <summary>The template's data as <typeparamref name="T"/>; fails naming the template when it holds something else.</summary>
    public T GetData<T>() where T : class =>
        Data as T ?? throw new InvalidOperationException($"Template '{Name}' carries no {typeof(T).Name}.");

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> at the given world pose. Components get their created
    /// hooks inside this call (when the parent is active).
    /// </summary>
    public SceneObject Instantiate(World world, Transform? parent, Vector3 position, Quaternion rotation)
    {
        // Built inactive and detached, so every component sees a complete tree when its created hook runs.
        var root = world.CreateObject(Name, null, active: false);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        _build(root);
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: true);
        root.SetActive(true);
        return root;
    }

    /// <summary>Builds the tree under <paramref name="parent"/> at its local origin.</summary>
    public SceneObject Instantiate(World world, Transform? parent = null)
    {
        var root = world.CreateObject(Name, null, active: false);
        _build(root);
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
        root.SetActive(true);
        return root;
    }

    public override string ToString() => Name;
}
