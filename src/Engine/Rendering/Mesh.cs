using System.Numerics;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Triangle geometry on the CPU: positions, normals, optional vertex colours and indices (three per triangle,
/// front faces wound counter-clockwise seen from outside). Immutable once made, so a renderer can upload it once and
/// keep it for as long as it is drawn. Build one with <see cref="MeshBuilder"/>; share it between objects that look alike.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one mesh may have (indices are 16-bit on the GPU).</summary>
    public const int MaxVertices = 65535;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Colour[]? _colours;
    private readonly int[] _indices;

    /// <summary>Takes ownership of the arrays; fails naming the mesh when they do not fit together.</summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Colour[]? colours = null)
    {
        Name = name;
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {MaxVertices} fit in one mesh.");
        if (normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {normals.Length} normals.");
        if (colours != null && colours.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {colours.Length} colours.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not a whole number of triangles.");
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}' index {i} is {indices[i]}, outside its {positions.Length} vertices.");

        _positions = positions;
        _normals = normals;
        _indices = indices;
        _colours = colours;

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = positions.Length == 0 ? Vector3.Zero : min;
        BoundsMax = positions.Length == 0 ? Vector3.Zero : max;
    }

    /// <summary>A name for log lines and error messages.</summary>
    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Per-vertex colours, or empty when the mesh has none (it then draws in its material's colour).</summary>
    public ReadOnlySpan<Colour> Colours => _colours;

    public ReadOnlySpan<int> Indices => _indices;

    public bool HasColours => _colours != null;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Corner of the axis-aligned box around the vertices with the smallest coordinates.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Corner of the axis-aligned box around the vertices with the largest coordinates.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>
    /// A version of this mesh with fewer triangles, drawn instead of it where a copy looks smaller than
    /// <see cref="SimplerBelowPixels"/> on screen; null when there is none. Set it with <see cref="WithSimpler"/>.
    /// </summary>
    public Mesh? Simpler { get; private set; }

    /// <summary>The on-screen height, in pixels, below which <see cref="Simpler"/> is drawn instead of this mesh.</summary>
    public float SimplerBelowPixels { get; private set; }

    /// <summary>
    /// Draws <paramref name="simpler"/> instead of this mesh wherever a copy of it spans fewer than
    /// <paramref name="belowPixels"/> pixels of the screen's height. Far copies of a crowd then cost a fraction of the
    /// triangles, which on a software rasteriser is most of what a copy costs. The simpler mesh may have its own
    /// simpler one, for a smaller size. Returns this mesh.
    /// </summary>
    public Mesh WithSimpler(Mesh simpler, float belowPixels)
    {
        ArgumentNullException.ThrowIfNull(simpler);
        if (!(belowPixels > 0) || float.IsPositiveInfinity(belowPixels))
            throw new ArgumentOutOfRangeException(nameof(belowPixels), belowPixels, $"Mesh '{Name}' needs a positive pixel height to switch to '{simpler.Name}' below.");
        for (var m = simpler; m != null; m = m.Simpler)
            if (m == this) throw new ArgumentException($"Mesh '{Name}' cannot be its own simpler version through '{simpler.Name}'.", nameof(simpler));
        if (simpler.Simpler != null && simpler.SimplerBelowPixels >= belowPixels)
            throw new ArgumentException($"Mesh '{simpler.Name}' switches to its own simpler version below {simpler.SimplerBelowPixels} pixels, not below the {belowPixels} at which '{Name}' switches to it.", nameof(simpler));
        Simpler = simpler;
        SimplerBelowPixels = belowPixels;
        return this;
    }

    /// <summary>Where a renderer keeps this mesh's upload (its own bookkeeping; -1 while not uploaded).</summary>
    internal int GpuSlot = -1;

    /// <summary>Which renderer <see cref="GpuSlot"/> belongs to.</summary>
    internal int GpuOwner;

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
