using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Game.Tests.Visuals;

/// <summary>Reads built models back: their bounds and colours.</summary>
public static class MeshProbe
{
    /// <summary>Bounds of <paramref name="mesh"/> after <paramref name="pose"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(Mesh mesh, Matrix4x4 pose)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            var q = Vector3.Transform(p, pose);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        return (min, max);
    }

    /// <summary>Bounds of every active renderer under <paramref name="root"/>, in <paramref name="root"/>'s space.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(SceneObject root, bool activeOnly = true)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (activeOnly && !r.SceneObject.ActiveInHierarchy) continue;
            var (a, b) = Bounds(r.Mesh!, r.Transform.WorldMatrix * toRoot);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return (min, max);
    }

    /// <summary>The distinct vertex colours of <paramref name="mesh"/>, as "#RRGGBB".</summary>
    public static HashSet<string> Colours(Mesh mesh)
    {
        var set = new HashSet<string>();
        foreach (var c in mesh.Colours) set.Add(Hex(c));
        return set;
    }

    public static string Hex(Colour c) => c.ToHex()[..7];
}
