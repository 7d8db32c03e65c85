using System.Numerics;
using Scrapline.Engine.Rendering;

namespace Scrapline.Scene.Models;

/// <summary>
/// Adds parts to a model leaving out the triangles nobody can see: those lying wholly inside one of the solids the
/// model is known to have (a cap inside a body, the underside of a plate sunk into its slab). A triangle inside a
/// convex solid is hidden by it from every side, and every triangle drawn costs frame time. Triangles without area
/// are left out too. The solids are tested
/// a little smaller than they are, so faces flush with a surface, and faces of a coarse mesh that bulge past its
/// faceted surface, are kept.
/// </summary>
public sealed class HiddenFaces
{
    private const float Margin = 1e-3f;
    private readonly MeshBuilder _scratch = new();
    private readonly List<Func<Vector3, bool>> _solids = new();

    /// <summary>A solid given by its inside test, in the model's space.</summary>
    public HiddenFaces Solid(Func<Vector3, bool> inside)
    {
        _solids.Add(inside);
        return this;
    }

    /// <summary>
    /// The solid of a rounded box as <see cref="MeshBuilder.AddRoundedBox"/> builds it with the same arguments; its
    /// rounding is taken at the depth of the facets' flat middles, not the true curve.
    /// </summary>
    public HiddenFaces RoundedBox(Vector3 size, float radius, Matrix4x4 pose, int segments = 2)
    {
        var half = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        // A facet's middle lies below the curve by about 1 − cos of half its arc; corner facets a little more.
        var rounding = radius * MathF.Cos(MathF.PI / (4 * Math.Max(segments, 1))) - Margin;
        var toLocal = Inverse(pose);
        return Solid(p =>
        {
            var q = Vector3.Transform(p, toLocal);
            var core = Vector3.Clamp(q, -inner, inner);
            var flat = Vector3.Abs(q) - inner;
            // Inside the flat middle of a face the box's surface is exact; over an edge or corner it is the rounding.
            var outside = Vector3.Max(flat, Vector3.Zero);
            var sticksOut = (outside.X > 0 ? 1 : 0) + (outside.Y > 0 ? 1 : 0) + (outside.Z > 0 ? 1 : 0);
            return sticksOut <= 1
                ? MathF.Max(flat.X, MathF.Max(flat.Y, flat.Z)) <= radius - Margin
                : (q - core).Length() <= rounding;
        });
    }

    /// <summary>The solid of a cylinder along the pose's +Y, as <see cref="MeshBuilder.AddCylinder"/> builds it.</summary>
    public HiddenFaces Cylinder(float radius, float height, Matrix4x4 pose, int segments = 12)
    {
        var flatRadius = radius * MathF.Cos(MathF.PI / Math.Max(segments, 3)) - Margin;
        var toLocal = Inverse(pose);
        return Solid(p =>
        {
            var q = Vector3.Transform(p, toLocal);
            return MathF.Abs(q.Y) <= height * 0.5f - Margin && q.X * q.X + q.Z * q.Z <= flatRadius * flatRadius;
        });
    }

    /// <summary>Everything at or below <paramref name="height"/>: the inside of the slab or plate a model stands on.</summary>
    public HiddenFaces Below(float height) => Solid(p => p.Y <= height - Margin);

    /// <summary>
    /// Builds <paramref name="part"/> (parts posed in the model's space) and adds to <paramref name="target"/> those of
    /// its triangles that are not wholly inside one solid.
    /// </summary>
    public HiddenFaces Add(MeshBuilder target, Action<MeshBuilder> part)
    {
        _scratch.Clear();
        part(_scratch);
        var mesh = _scratch.Build("part");
        target.AddMesh(Visible(mesh), Colour.White);
        return this;
    }

    private Mesh Visible(Mesh mesh)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var kept = new List<int>(indices.Length);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            // A triangle without area (a rounded box's middle row where its rounding takes its whole height) draws nothing.
            if (Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared() < 1e-14f) continue;
            if (WhollyInside(positions[a], positions[b], positions[c])) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }

        // Keep only the vertices the remaining triangles use.
        var map = new int[positions.Length];
        Array.Fill(map, -1);
        var newPositions = new List<Vector3>();
        var newNormals = new List<Vector3>();
        var newColours = new List<Colour>();
        for (var i = 0; i < kept.Count; i++)
        {
            var v = kept[i];
            if (map[v] < 0)
            {
                map[v] = newPositions.Count;
                newPositions.Add(positions[v]);
                newNormals.Add(mesh.Normals[v]);
                newColours.Add(mesh.HasColours ? mesh.Colours[v] : Colour.White);
            }
            kept[i] = map[v];
        }
        return new Mesh(mesh.Name, newPositions.ToArray(), newNormals.ToArray(), kept.ToArray(), newColours.ToArray());
    }

    private bool WhollyInside(Vector3 a, Vector3 b, Vector3 c)
    {
        foreach (var solid in _solids)
            if (solid(a) && solid(b) && solid(c)) return true;
        return false;
    }

    private static Matrix4x4 Inverse(Matrix4x4 pose) =>
        Matrix4x4.Invert(pose, out var inverse) ? inverse : throw new ArgumentException("A solid's pose must be invertible.", nameof(pose));
}
