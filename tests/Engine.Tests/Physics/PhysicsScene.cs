/*
 * Sets up colliders for physics tests. Each shape method has Object create, place and layer a
 * scene object, then adds one collider and returns it, so a test can still change it between
 * casts. World and Physics are read through the one Host made with the instance, while the Near
 * checks use no scene state.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Physics;

/// <summary>A headless world with shortcuts for putting colliders into it.</summary>
public sealed class PhysicsScene
{
    public HeadlessHost Host { get; } = new();

    public World World => Host.World;

    public PhysicsWorld Physics => World.Physics;

    /// <summary>
    /// A Vector3 parameter can only default to zero, so null means no size was given and the
    /// collider keeps its own.
    /// </summary>
    public BoxCollider Box(Vector3 position, Vector3? size = null, int layer = 0, string name = "box", Transform? parent = null)
    {
        var obj = Object(name, position, layer, parent);
        var box = obj.AddComponent<BoxCollider>();
        if (size is Vector3 s) box.Size = s;
        return box;
    }

    public SphereCollider Sphere(Vector3 position, float radius = 0.5f, int layer = 0, string name = "sphere", Transform? parent = null)
    {
        var sphere = Object(name, position, layer, parent).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    public CapsuleCollider Capsule(Vector3 position, float radius = 0.5f, float height = 2f, int layer = 0, string name = "capsule")
    {
        var capsule = Object(name, position, layer, null).AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    public PlaneCollider Plane(Vector3 position, Quaternion? rotation = null, int layer = 0, string name = "plane")
    {
        var obj = Object(name, position, layer, null);
        if (rotation is Quaternion r) obj.Transform.LocalRotation = r;
        return obj.AddComponent<PlaneCollider>();
    }

    public SceneObject Object(string name, Vector3 position, int layer = 0, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        // The position is local: under a parent at (1, 0, -5), a child given (0, 0, 5) ends up at
        // (1, 0, 0) if the parent is unrotated and unscaled.
        obj.Transform.LocalPosition = position;
        obj.Layer = layer;
        return obj;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The bound is strict, and NaN fails it, as do two equal infinities, whose difference is NaN.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");
}
