using System.Numerics;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes out of parts. Every part has its own local pose (a matrix, see <see cref="Pose"/>) and
/// colour, written into the vertex colours, so a whole model made of many parts is one mesh and one draw call.
/// Parts are centred on their local origin; round shapes stand along +Y. The default segment counts are low on
/// purpose: triangles are what a frame pays for on a software rasteriser.
/// </summary>
/// <example><code>
/// var gun = new MeshBuilder()
///     .AddRoundedBox(new Vector3(1, 0.4f, 1), 0.1f, Colour.Parse("#A7ADB5"))
///     .AddCylinder(0.12f, 1.2f, Colour.Parse("#E8553D"), MeshBuilder.Pose(new Vector3(0, 0.5f, -0.4f), rotation: barrelTurn))
///     .Build("gun 1");
/// </code></example>
public sealed class MeshBuilder
{
    private const float QuarterTurn = MathF.PI / 2;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Colour> _colours = new();
    private readonly List<int> _indices = new();

    // One part in its own space before it is posed, coloured and appended.
    private readonly List<Vector3> _partPositions = new();
    private readonly List<Vector3> _partNormals = new();
    private readonly List<int> _partIndices = new();

    /// <summary>
    /// When set, parts added from now on get one normal per triangle (faceted look) instead of smooth normals.
    /// Boxes are always faceted.
    /// </summary>
    public bool FlatShading { get; set; }

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>
    /// The box that holds the vertices added from <paramref name="firstVertex"/> on (a <see cref="VertexCount"/> read
    /// before adding them): the room one object's parts take. False when none were added since.
    /// </summary>
    public bool BoundsSince(int firstVertex, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        for (var i = Math.Max(0, firstVertex); i < _positions.Count; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        return firstVertex < _positions.Count;
    }

    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => _indices.Count / 3;

    /// <summary>A local pose: scale, then rotation, then translation.</summary>
    public static Matrix4x4 Pose(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    /// <summary>The rotation that turns +Y (the axis of round parts) to point along <paramref name="direction"/>.</summary>
    public static Quaternion AlongAxis(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A box of <paramref name="size"/> (full extents), faceted.</summary>
    public MeshBuilder AddBox(Vector3 size, Colour colour, Matrix4x4? local = null)
    {
        BeginPart();
        var h = size * 0.5f;
        BoxFace(new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
        BoxFace(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        BoxFace(new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0));
        BoxFace(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        BoxFace(new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        BoxFace(new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0));
        return EndPart(colour, local, flat: false);
    }

    /// <summary>
    /// A box with rounded edges and corners of <paramref name="radius"/>; <paramref name="segments"/> 1 gives a bevel,
    /// 2 or 3 a rounding. The radius is capped at half the smallest side.
    /// </summary>
    public MeshBuilder AddRoundedBox(Vector3 size, float radius, Colour colour, Matrix4x4? local = null, int segments = 2)
    {
        var half = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (radius <= 1e-5f) return AddBox(size, colour, local);
        segments = Math.Max(segments, 1);

        BeginPart();
        var inner = half - new Vector3(radius);
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                // The two tangent axes, ordered so that u × v points out of the face.
                var (iu, iv) = (axis, sign) switch
                {
                    (0, 1) => (1, 2),
                    (0, _) => (2, 1),
                    (1, 1) => (2, 0),
                    (1, _) => (0, 2),
                    (2, 1) => (0, 1),
                    _ => (1, 0),
                };
                RoundedFace(axis, sign, iu, iv, half, inner, radius, segments);
            }
        }
        return EndPart(colour, local, FlatShading);
    }

    /// <summary>A cylinder along +Y, centred, with flat caps unless <paramref name="caps"/> is false.</summary>
    public MeshBuilder AddCylinder(float radius, float height, Colour colour, Matrix4x4? local = null, int segments = 12, bool caps = true)
    {
        segments = Math.Max(segments, 3);
        BeginPart();
        var top = height * 0.5f;
        var start = _partPositions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var (cos, sin) = Around(i, segments);
            var normal = new Vector3(cos, 0, sin);
            Vertex(new Vector3(radius * cos, top, radius * sin), normal);
            Vertex(new Vector3(radius * cos, -top, radius * sin), normal);
        }
        for (var i = 0; i < segments; i++)
        {
            var a = start + 2 * i;
            Quad(a, a + 2, a + 3, a + 1);
        }
        if (caps)
        {
            Cap(radius, top, segments, up: true);
            Cap(radius, -top, segments, up: false);
        }
        return EndPart(colour, local, FlatShading);
    }

    /// <summary>A cone along +Y: its base circle at −height/2, its tip at +height/2.</summary>
    public MeshBuilder AddCone(float radius, float height, Colour colour, Matrix4x4? local = null, int segments = 12, bool cap = true)
    {
        segments = Math.Max(segments, 3);
        BeginPart();
        var top = height * 0.5f;
        var slope = new Vector2(height, radius);
        slope = Vector2.Normalize(slope);
        var start = _partPositions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var (cos, sin) = Around(i, segments);
            var (midCos, midSin) = Around(i + 0.5f, segments);
            Vertex(new Vector3(0, top, 0), new Vector3(midCos * slope.X, slope.Y, midSin * slope.X));
            Vertex(new Vector3(radius * cos, -top, radius * sin), new Vector3(cos * slope.X, slope.Y, sin * slope.X));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = start + 2 * i;
            Triangle(a, a + 3, a + 1);
        }
        if (cap) Cap(radius, -top, segments, up: false);
        return EndPart(colour, local, FlatShading);
    }

    /// <summary>A sphere of <paramref name="segments"/> slices around +Y and <paramref name="rings"/> bands from pole to pole.</summary>
    public MeshBuilder AddSphere(float radius, Colour colour, Matrix4x4? local = null, int segments = 12, int rings = 8)
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        BeginPart();
        var start = _partPositions.Count;
        for (var j = 0; j <= rings; j++)
        {
            var polar = MathF.PI * j / rings;
            for (var i = 0; i <= segments; i++)
            {
                var (cos, sin) = Around(i, segments);
                var normal = new Vector3(MathF.Sin(polar) * cos, MathF.Cos(polar), MathF.Sin(polar) * sin);
                Vertex(normal * radius, normal);
            }
        }
        Grid(start, segments + 1, rings);
        return EndPart(colour, local, FlatShading);
    }

    /// <summary>
    /// A capsule along +Y of total <paramref name="height"/> (caps included; never shorter than the two caps):
    /// a cylinder with a half sphere at each end.
    /// </summary>
    public MeshBuilder AddCapsule(float radius, float height, Colour colour, Matrix4x4? local = null, int segments = 12, int rings = 6)
    {
        segments = Math.Max(segments, 3);
        var half = Math.Max(rings / 2, 1);
        var offset = MathF.Max(height * 0.5f - radius, 0f);
        BeginPart();
        var start = _partPositions.Count;
        // Rows 0..half are the top cap down to its equator, half+1..2·half+1 the bottom cap from its equator.
        for (var row = 0; row <= 2 * half + 1; row++)
        {
            var top = row <= half;
            var polar = QuarterTurn * (top ? row : row - 1) / half;
            var lift = top ? offset : -offset;
            for (var i = 0; i <= segments; i++)
            {
                var (cos, sin) = Around(i, segments);
                var normal = new Vector3(MathF.Sin(polar) * cos, MathF.Cos(polar), MathF.Sin(polar) * sin);
                Vertex(normal * radius + new Vector3(0, lift, 0), normal);
            }
        }
        Grid(start, segments + 1, 2 * half + 1);
        return EndPart(colour, local, FlatShading);
    }

    /// <summary>
    /// A ring around +Y lying in the XZ plane: <paramref name="radius"/> to the middle of the tube, the tube
    /// <paramref name="tubeRadius"/> thick. Turned on its side it is a tyre.
    /// </summary>
    public MeshBuilder AddTorus(float radius, float tubeRadius, Colour colour, Matrix4x4? local = null, int segments = 16, int tubeSegments = 8)
    {
        segments = Math.Max(segments, 3);
        tubeSegments = Math.Max(tubeSegments, 3);
        BeginPart();
        var start = _partPositions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var (cos, sin) = Around(i, segments);
            var outward = new Vector3(cos, 0, sin);
            for (var j = 0; j <= tubeSegments; j++)
            {
                var angle = 2 * MathF.PI * j / tubeSegments;
                var normal = outward * MathF.Cos(angle) + Vector3.UnitY * MathF.Sin(angle);
                Vertex(outward * radius + normal * tubeRadius, normal);
            }
        }
        // Rows run around the ring, columns around the tube; this order keeps the faces pointing outward.
        var columns = tubeSegments + 1;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < tubeSegments; j++)
            {
                var a = start + i * columns + j;
                Quad(a, a + 1, a + columns + 1, a + columns);
            }
        }
        return EndPart(colour, local, FlatShading);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, <paramref name="size"/> along X and Z.</summary>
    public MeshBuilder AddQuad(Vector2 size, Colour colour, Matrix4x4? local = null, bool doubleSided = false)
    {
        BeginPart();
        BoxFace(Vector3.Zero, new Vector3(0, 0, size.Y * 0.5f), new Vector3(size.X * 0.5f, 0, 0));
        if (doubleSided) BoxFace(Vector3.Zero, new Vector3(size.X * 0.5f, 0, 0), new Vector3(0, 0, size.Y * 0.5f));
        return EndPart(colour, local, flat: false);
    }

    /// <summary>A flat round disc in the XZ plane facing +Y.</summary>
    public MeshBuilder AddDisc(float radius, Colour colour, Matrix4x4? local = null, int segments = 16, bool doubleSided = false)
    {
        segments = Math.Max(segments, 3);
        BeginPart();
        Cap(radius, 0, segments, up: true);
        if (doubleSided) Cap(radius, 0, segments, up: false);
        return EndPart(colour, local, flat: false);
    }

    /// <summary>Copies another mesh in as a part, its vertex colours (white if it has none) tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Colour tint, Matrix4x4? local = null)
    {
        var m = local ?? Matrix4x4.Identity;
        var normalMatrix = NormalMatrix(m);
        var mirrored = m.GetDeterminant() < 0;
        var baseIndex = _positions.Count;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colours = mesh.Colours;
        for (var i = 0; i < positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(positions[i], m));
            _normals.Add(SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix)));
            _colours.Add(mesh.HasColours ? colours[i] * tint : tint);
        }
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            _indices.Add(baseIndex + indices[t]);
            _indices.Add(baseIndex + indices[mirrored ? t + 2 : t + 1]);
            _indices.Add(baseIndex + indices[mirrored ? t + 1 : t + 2]);
        }
        return this;
    }

    /// <summary>
    /// A stand-in for <paramref name="mesh"/> seen from afar: the box around it (12 triangles), in the mesh's colours
    /// averaged over its surface (each triangle counts by its area), named "<c>NAME</c> (box)". Meant as the
    /// <see cref="Mesh.Simpler"/> version of a small, busy mesh drawn many times: a part of a crowd a few pixels high
    /// keeps its size, place and colour and costs a fraction of the triangles.
    /// </summary>
    public static Mesh BoxAround(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var size = mesh.BoundsMax - mesh.BoundsMin;
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        return new MeshBuilder().AddBox(size, AverageColour(mesh), Pose(centre)).Build(mesh.Name + " (box)");
    }

    // The surface's mean colour, each triangle weighed by its area and coloured by the mean of its corners; white when
    // the mesh has no colours of its own (it then draws in its material's colour, as the mesh itself does).
    private static Colour AverageColour(Mesh mesh)
    {
        if (!mesh.HasColours) return Colour.White;
        var positions = mesh.Positions;
        var colours = mesh.Colours;
        var indices = mesh.Indices;
        Vector4 sum = default;
        var area = 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var weight = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).Length();
            sum += weight * (ToVector(colours[a]) + ToVector(colours[b]) + ToVector(colours[c])) / 3f;
            area += weight;
        }
        if (area <= 0) return colours.Length > 0 ? colours[0] : Colour.White;
        var mean = sum / area;
        return new Colour(mean.X, mean.Y, mean.Z, mean.W);
    }

    private static Vector4 ToVector(Colour c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The mesh of every part added so far; the builder can go on and build more.</summary>
    public Mesh Build(string name)
    {
        if (_positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"Mesh '{name}' has {_positions.Count} vertices; at most {Mesh.MaxVertices} fit in one mesh. Use fewer segments or split it.");
        return new Mesh(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _colours.ToArray());
    }

    /// <summary>Forgets every part, to build another mesh with the same builder.</summary>
    public MeshBuilder Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colours.Clear();
        _indices.Clear();
        return this;
    }

    private void BeginPart()
    {
        _partPositions.Clear();
        _partNormals.Clear();
        _partIndices.Clear();
    }

    private MeshBuilder EndPart(Colour colour, Matrix4x4? local, bool flat)
    {
        var m = local ?? Matrix4x4.Identity;
        var normalMatrix = NormalMatrix(m);
        var mirrored = m.GetDeterminant() < 0;
        var baseIndex = _positions.Count;

        if (flat)
        {
            for (var t = 0; t < _partIndices.Count; t += 3)
            {
                var a = Vector3.Transform(_partPositions[_partIndices[t]], m);
                var b = Vector3.Transform(_partPositions[_partIndices[mirrored ? t + 2 : t + 1]], m);
                var c = Vector3.Transform(_partPositions[_partIndices[mirrored ? t + 1 : t + 2]], m);
                var cross = Vector3.Cross(b - a, c - a);
                // A triangle squeezed to a line (a pole of a sphere) has no face normal of its own: leave it out.
                if (cross.LengthSquared() < 1e-14f) continue;
                var normal = Vector3.Normalize(cross);
                var first = _positions.Count;
                _positions.Add(a);
                _positions.Add(b);
                _positions.Add(c);
                for (var k = 0; k < 3; k++)
                {
                    _normals.Add(normal);
                    _colours.Add(colour);
                    _indices.Add(first + k);
                }
            }
            return this;
        }

        for (var i = 0; i < _partPositions.Count; i++)
        {
            _positions.Add(Vector3.Transform(_partPositions[i], m));
            _normals.Add(SafeNormalize(Vector3.TransformNormal(_partNormals[i], normalMatrix)));
            _colours.Add(colour);
        }
        for (var t = 0; t < _partIndices.Count; t += 3)
        {
            _indices.Add(baseIndex + _partIndices[t]);
            _indices.Add(baseIndex + _partIndices[mirrored ? t + 2 : t + 1]);
            _indices.Add(baseIndex + _partIndices[mirrored ? t + 1 : t + 2]);
        }
        return this;
    }

    // Normals follow the inverse transpose, so a squashed part keeps its normals square to its surface.
    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-12f ? v / length : Vector3.UnitY;
    }

    private static (float Cos, float Sin) Around(float i, int segments)
    {
        var angle = 2 * MathF.PI * i / segments;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    private int Vertex(Vector3 position, Vector3 normal)
    {
        _partPositions.Add(position);
        _partNormals.Add(Vector3.Normalize(normal));
        return _partPositions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        _partIndices.Add(a);
        _partIndices.Add(b);
        _partIndices.Add(c);
    }

    // a, b, c, d counter-clockwise seen from the front.
    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    // A face through centre with half-extents u and v, facing u × v.
    private void BoxFace(Vector3 centre, Vector3 u, Vector3 v)
    {
        var normal = Vector3.Cross(u, v);
        var a = Vertex(centre - u - v, normal);
        var b = Vertex(centre + u - v, normal);
        var c = Vertex(centre + u + v, normal);
        var d = Vertex(centre - u + v, normal);
        Quad(a, b, c, d);
    }

    private void Cap(float radius, float y, int segments, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = Vertex(new Vector3(0, y, 0), normal);
        var first = _partPositions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var (cos, sin) = Around(i, segments);
            Vertex(new Vector3(radius * cos, y, radius * sin), normal);
        }
        for (var i = 0; i < segments; i++)
        {
            if (up) Triangle(centre, first + i + 1, first + i);
            else Triangle(centre, first + i, first + i + 1);
        }
    }

    // Rows of a surface swept around +Y from pole to pole; each row has the same number of columns. At the poles a
    // row shrinks to a point, so half of each quad there would be a triangle without area: those are left out.
    private void Grid(int start, int columns, int rowGaps)
    {
        for (var j = 0; j < rowGaps; j++)
        {
            for (var i = 0; i < columns - 1; i++)
            {
                var a = start + j * columns + i;
                var below = a + columns;
                if (j > 0) Triangle(a, a + 1, below + 1);
                if (j < rowGaps - 1) Triangle(a, below + 1, below);
            }
        }
    }

    private void RoundedFace(int axis, int sign, int iu, int iv, Vector3 half, Vector3 inner, float radius, int segments)
    {
        var start = _partPositions.Count;
        var count = 2 * (segments + 1);
        for (var j = 0; j < count; j++)
        {
            for (var i = 0; i < count; i++)
            {
                var point = Vector3.Zero;
                point = With(point, axis, sign * half[axis]);
                point = With(point, iu, RoundedCoordinate(i, segments, inner[iu], radius));
                point = With(point, iv, RoundedCoordinate(j, segments, inner[iv], radius));
                var core = Vector3.Clamp(point, -inner, inner);
                var normal = Vector3.Normalize(point - core);
                Vertex(core + normal * radius, normal);
            }
        }
        for (var j = 0; j < count - 1; j++)
        {
            for (var i = 0; i < count - 1; i++)
            {
                var a = start + j * count + i;
                Quad(a, a + 1, a + count + 1, a + count);
            }
        }
    }

    // Grid lines across a face: the rounded band at each end is spaced by equal angles (tangent steps up to 45°, where
    // the neighbouring face takes over), the flat middle is one span.
    private static float RoundedCoordinate(int index, int segments, float inner, float radius)
    {
        if (index <= segments)
        {
            var step = segments - index;
            return -inner - radius * MathF.Tan(MathF.PI / 4 * step / segments);
        }
        var k = index - segments - 1;
        return inner + radius * MathF.Tan(MathF.PI / 4 * k / segments);
    }

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
