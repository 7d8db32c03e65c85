using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Levels;

/// <summary>
/// The looks of one level layout: the ground in its colour, the road from behind the parked car to the end of the
/// track, the finish arch, and the roadside props in chunks along the track (so the renderer can leave out the chunks
/// behind the camera), as <see cref="PropLayout"/> placed them. Built once per layout and shared by every instance of it.
/// </summary>
internal sealed class LevelModels
{
    /// <summary>Half the distance between the finish arch's posts.</summary>
    public const float ArchHalfWidth = RunnerLayout.RoadHalfWidth + 0.7f;

    /// <summary>Height of the arch's banner.</summary>
    public const float ArchHeight = 4.6f;

    /// <summary>
    /// Track position where the road begins: just past the parked car's nose, so the board and the car stand on the
    /// level's ground and the road runs from there away from the camera.
    /// </summary>
    public const float RoadStart = 2.4f;

    private const float GroundTop = PropLayout.GroundTop;
    private const float RoadTop = -0.02f;

    private static readonly Colour Dash = Colour.Parse("#F2F2F2");
    private static readonly Colour CheckerDark = Colour.Parse("#2B2B33");
    private static readonly Colour Post = Colour.Parse("#F3EEE4");

    private readonly LevelLayout _layout;
    private readonly int _seed;
    private readonly Mesh _ground;
    private readonly Mesh _road;
    private readonly Mesh _finish;
    private readonly List<(Mesh? Solid, Mesh? Glow)> _chunks = new();

    public LevelModels(LevelLayout layout, int seed, PropLayout props)
    {
        _layout = layout;
        _seed = seed;
        _ground = BuildGround();
        _road = BuildRoad();
        _finish = BuildFinish();
        _chunks.AddRange(props.Meshes);
    }

    /// <summary>Adds the layout's renderers under <paramref name="root"/> and the confetti effects to its finish line.</summary>
    public void AddTo(SceneObject root)
    {
        Add(root, "ground", _ground, new Material());
        Add(root, "road", _road, new Material());
        Add(root, "finish arch", _finish, new Material());
        for (var i = 0; i < _chunks.Count; i++)
        {
            var (solid, glow) = _chunks[i];
            if (solid != null) Add(root, "props", solid, new Material());
            if (glow != null) Add(root, "props glow", glow, new Material { Emission = new Colour(0.85f, 0.7f, 0.4f) });
        }
        var finish = root.GetComponentInChildren<FinishTrigger>()
            ?? throw new InvalidOperationException($"Level '{_layout.Name}' has no finish line to put the confetti on.");
        AddConfetti(finish._confitty1);
        AddConfetti(finish._confitty2);
        AddConfetti(finish._confitty3);
    }

    private static void Add(SceneObject root, string name, Mesh mesh, Material material) =>
        root.World.CreateObject(name, root.Transform).AddComponent(new MeshRenderer(mesh, material));

    private Mesh BuildGround()
    {
        var b = new MeshBuilder();
        var near = RunnerLayout.PointAt(-60f);
        var far = RunnerLayout.PointAt(_layout.Finish + 220f);
        var depth = near.Z - far.Z;
        b.AddQuad(new Vector2(200f, depth), _layout.Ground, Pose(new Vector3(0, GroundTop, (near.Z + far.Z) / 2)));
        // Patches a shade darker and lighter keep the wide ground from reading as a flat sheet.
        var dark = _layout.Ground.Scaled(0.93f);
        var light = Colour.Lerp(_layout.Ground, Colour.White, 0.08f);
        for (var i = 0; i < 60; i++)
        {
            var d = -50f + Hash(i, 1) * (_layout.Finish + 200f);
            var side = Hash(i, 2) < 0.5f ? -1f : 1f;
            var x = side * (SceneryFrom + 1f + Hash(i, 3) * 30f);
            var r = 1.5f + Hash(i, 4) * 3f;
            var at = RunnerLayout.PointAt(d, x);
            b.AddDisc(r, i % 2 == 0 ? dark : light, Pose(new Vector3(at.X, GroundTop + 0.01f, at.Z), scale: new Vector3(1.5f, 1f, 1f)), segments: 9);
        }
        return b.Build(_layout.Name + " ground");
    }

    private Mesh BuildRoad()
    {
        var b = new MeshBuilder();
        var length = RunnerLayout.TrackLength - RoadStart;
        var middle = RunnerLayout.PointAt(RoadStart + length / 2);
        var thickness = RoadTop - GroundTop;
        b.AddBox(new Vector3(RunnerLayout.RoadHalfWidth * 2, thickness, length), _layout.Road, Pose(middle with { Y = GroundTop + thickness / 2 }));
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (RunnerLayout.RoadHalfWidth + 0.45f);
            b.AddBox(new Vector3(0.9f, thickness - 0.03f, length), _layout.RoadEdge, Pose(RunnerLayout.PointAt(RoadStart + length / 2, x) with { Y = GroundTop + (thickness - 0.03f) / 2 }));
        }
        for (var d = 4f; d < RunnerLayout.TrackLength - 2f; d += 6f)
            b.AddQuad(new Vector2(0.22f, 2.6f), Dash, Pose(RunnerLayout.PointAt(d) with { Y = RoadTop + 0.005f }));
        return b.Build(_layout.Name + " road");
    }

    private Mesh BuildFinish()
    {
        var b = new MeshBuilder();
        var at = RunnerLayout.PointAt(_layout.Finish);
        AddCheckerBand(b, at, 0.625f);
        for (var side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(0.45f, ArchHeight + 0.4f, 0.45f), Post, Pose(at + new Vector3(side * ArchHalfWidth, (ArchHeight + 0.4f) / 2 + GroundTop, 0)));
            b.AddCylinder(0.45f, 0.3f, _layout.Accent, Pose(at + new Vector3(side * ArchHalfWidth, GroundTop + 0.15f, 0)), segments: 10);
        }
        b.AddRoundedBox(new Vector3(ArchHalfWidth * 2 + 0.9f, 1.3f, 0.35f), 0.15f, _layout.Accent, Pose(at + new Vector3(0, ArchHeight, 0)), segments: 1);
        // The banner's checkered stripe on both faces.
        var stripe = (int)((ArchHalfWidth * 2) / 0.4f);
        for (var c = 0; c < stripe; c++)
        {
            var x = -ArchHalfWidth + 0.4f * (c + 0.5f);
            var colour = c % 2 == 0 ? Colour.White : CheckerDark;
            for (var face = -1; face <= 1; face += 2)
                b.AddBox(new Vector3(0.4f, 0.4f, 0.02f), colour, Pose(at + new Vector3(x, ArchHeight, face * 0.185f)));
        }
        return b.Build(_layout.Name + " finish");
    }

    /// <summary>A checkered band across the road at <paramref name="at"/>: two rows of squares, just above the road.</summary>
    public static void AddCheckerBand(MeshBuilder b, Vector3 at, float square)
    {
        var columns = (int)(RunnerLayout.RoadHalfWidth * 2 / square);
        for (var row = 0; row < 2; row++)
            for (var c = 0; c < columns; c++)
            {
                var colour = (row + c) % 2 == 0 ? Colour.White : CheckerDark;
                var x = -RunnerLayout.RoadHalfWidth + square * (c + 0.5f);
                b.AddQuad(new Vector2(square, square), colour, Pose(at + new Vector3(x, RoadTop + 0.006f, (row - 0.5f) * square)));
            }
    }

    private float SceneryFrom => PropLayout.SceneryFrom(_layout);

    private static void AddConfetti(SceneObject? at)
    {
        if (at == null) return;
        at.AddComponent(new ParticleEffect
        {
            // Big enough to read from the finish camera, which stands well back to get the arch in.
            MaxParticles = 130,
            Loop = true,
            PlayOnEnable = true,
            Duration = 1f,
            EmissionRate = 55f,
            Shape = ParticleShape.Cone,
            ShapeAngle = 40f,
            ShapeRadius = 0.3f,
            StartSpeed = new ParticleRange(5f, 8.5f),
            Lifetime = new ParticleRange(1.6f, 2.4f),
            StartSize = new ParticleRange(0.3f, 0.45f),
            StartAngle = new ParticleRange(0f, 360f),
            AngularSpeed = new ParticleRange(-360f, 360f),
            StartColors = Confetti,
            Gravity = new Vector3(0, -5f, 0),
            Drag = 1.4f,
            Mesh = ParticleMeshes.Quad,
            Alignment = ParticleAlignment.Free,
            Material = ParticleEffect.CreateMaterial(unlit: true),
        });
    }

    private static readonly Colour[] Confetti =
    {
        Colour.Parse("#FF8A1F"), Colour.Parse("#4FA3F0"), Colour.Parse("#5CC96B"), Colour.Parse("#F2C14E"), Colour.Parse("#E84D3D"), Colour.Parse("#B06AE8"),
    };

    private float Hash(int a, int b) => PropLayout.Hash(_seed, a, b);
}
