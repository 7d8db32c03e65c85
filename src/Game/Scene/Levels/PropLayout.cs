using System.Numerics;
using Scrapline.Engine.Rendering;

namespace Scrapline.Scene.Levels;

/// <summary>
/// Where one layout's roadside props stand: each row's props along both sides of the road, scattered by a fixed hash
/// of the layout, added into meshes in chunks along the track, and the box each prop fills. The same every build, with
/// models or without, so a headless run knows the room the scenery takes as the window draws it.
/// </summary>
internal sealed class PropLayout
{
    /// <summary>Props stand from this far behind the start (the merge stage's edges) to this far past the finish.</summary>
    public const float PropsBehindStart = 22f;
    public const float PropsPastFinish = 45f;

    /// <summary>
    /// The roadside props keep at least this far from the road's edge, however narrow the zombies' ground: room for
    /// the shoulders and a strip of the layout's own ground between the road and its scenery.
    /// </summary>
    private const float Verge = 4f;

    /// <summary>Length of track one chunk of props covers.</summary>
    private const float ChunkLength = 40f;

    /// <summary>The props' feet, on the layout's ground.</summary>
    public const float GroundTop = -0.25f;

    private readonly LevelLayout _layout;
    private readonly int _seed;
    private readonly List<(MeshBuilder Solid, MeshBuilder Glow)> _chunks = new();
    private readonly List<(Mesh? Solid, Mesh? Glow)> _meshes = new();
    private readonly List<SceneryBox> _boxes = new();
    private readonly bool _withMeshes;

    /// <param name="withMeshes">False keeps only the boxes: each prop's parts are made to measure it, then let go.</param>
    public PropLayout(LevelLayout layout, int seed, bool withMeshes)
    {
        _layout = layout;
        _seed = seed;
        _withMeshes = withMeshes;
        Place();
        for (var i = 0; i < _chunks.Count && withMeshes; i++)
        {
            var (solid, glow) = _chunks[i];
            _meshes.Add((solid.VertexCount > 0 ? solid.Build($"{_layout.Name} props {i}") : null, glow.VertexCount > 0 ? glow.Build($"{_layout.Name} glow {i}") : null));
        }
        _chunks.Clear();
    }

    /// <summary>The props' meshes, a solid and a glowing one (none where a stretch has no such parts) for each stretch of track; empty without meshes.</summary>
    public IReadOnlyList<(Mesh? Solid, Mesh? Glow)> Meshes => _meshes;

    /// <summary>The box each prop fills, glowing parts and all, in the layout's frame.</summary>
    public IReadOnlyList<SceneryBox> Boxes => _boxes;

    /// <summary>Where the scenery begins either side of the track's centre line: outside the walkable ground and the verge.</summary>
    public static float SceneryFrom(LevelLayout layout) => MathF.Max(layout.WalkHalfWidth, RunnerLayout.RoadHalfWidth + Verge);

    /// <summary>A fixed scatter in [0, 1) from two numbers and the layout: the same every build, no draw from the game's generator.</summary>
    public static float Hash(int seed, int a, int b)
    {
        unchecked
        {
            var h = (uint)(a * 374761393 + b * 668265263 + seed * 2246822519u);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    private float Hash(int a, int b) => Hash(_seed, a, b);

    private void Place()
    {
        var first = -PropsBehindStart;
        var last = _layout.Finish + PropsPastFinish;
        var chunkCount = (int)MathF.Ceiling((last - first) / ChunkLength);
        // Without meshes one pair of builders, emptied after each prop, is all the measuring takes.
        for (var i = 0; i < (_withMeshes ? chunkCount : 1); i++) _chunks.Add((new MeshBuilder(), new MeshBuilder()));

        for (var r = 0; r < _layout.Props.Count; r++)
        {
            var row = _layout.Props[r];
            for (var side = -1; side <= 1; side += 2)
            {
                var n = 0;
                for (var d = first + Hash(r, side + 7) * row.Spacing; d < last; n++)
                {
                    var key = r * 7919 + (side + 1) * 104729 + n;
                    var variant = Hash(key, 11);
                    var x = side * Offset(row.Kind, Hash(key, 12));
                    var yaw = PropModels.KeepsLine(row.Kind) ? 0f : Hash(key, 13) * MathF.Tau;
                    var chunk = Math.Clamp((int)((d - first) / ChunkLength), 0, chunkCount - 1);
                    Add(chunk, row.Kind, RunnerLayout.PointAt(d, x) with { Y = GroundTop }, yaw, variant, side);
                    d += PropModels.KeepsLine(row.Kind) && row.Kind == PropKind.Fence ? row.Spacing : row.Spacing * (0.75f + Hash(key, 14) * 0.5f);
                }
            }
        }
        AddEdgeProps(Math.Clamp((int)(-first / ChunkLength), 0, chunkCount - 1));
    }

    /// <summary>
    /// A few small props on either side of the parked car, outside the zombies' ground, so a tall narrow window shows
    /// the level's place beside the board too: the layout's first two small kinds.
    /// </summary>
    private void AddEdgeProps(int chunk)
    {
        (float Distance, float Side)[] spots = { (-0.6f, 4.7f), (-3.4f, 4.4f) };
        var spot = 0;
        for (var r = 0; r < _layout.Props.Count && spot < spots.Length; r++)
        {
            var kind = _layout.Props[r].Kind;
            if (kind is PropKind.Building or PropKind.Fence or PropKind.WreckedCar or PropKind.Mesa or PropKind.Container) continue;
            var (d, x) = spots[spot++];
            for (var side = -1; side <= 1; side += 2)
                Add(chunk, kind, RunnerLayout.PointAt(d, side * x) with { Y = GroundTop }, Hash(r, side + 20) * MathF.Tau, Hash(r, side + 21) * 0.6f, side);
        }
    }

    private void Add(int chunk, PropKind kind, Vector3 at, float yaw, float variant, float side)
    {
        var (solid, glow) = _chunks[_withMeshes ? chunk : 0];
        var solidFrom = solid.VertexCount;
        var glowFrom = glow.VertexCount;
        PropModels.Add(solid, glow, kind, at, yaw, variant, side);
        var any = solid.BoundsSince(solidFrom, out var min, out var max);
        if (glow.BoundsSince(glowFrom, out var glowMin, out var glowMax))
        {
            min = any ? Vector3.Min(min, glowMin) : glowMin;
            max = any ? Vector3.Max(max, glowMax) : glowMax;
            any = true;
        }
        if (any) _boxes.Add(new SceneryBox(kind, min, max));
        if (_withMeshes) return;
        solid.Clear();
        glow.Clear();
    }

    /// <summary>Distance of a prop from the track's centre line: outside the walkable ground, lamps at the road's edge.</summary>
    private float Offset(PropKind kind, float scatter) => kind switch
    {
        PropKind.StreetLamp => RunnerLayout.RoadHalfWidth + 1.3f,
        PropKind.Fence => SceneryFrom(_layout) + 0.6f,
        PropKind.Building or PropKind.Mesa => SceneryFrom(_layout) + 6f + scatter * PropModels.Scatter(kind),
        PropKind.Container => SceneryFrom(_layout) + 2.5f + scatter * PropModels.Scatter(kind),
        _ => SceneryFrom(_layout) + 1.2f + scatter * PropModels.Scatter(kind),
    };
}
