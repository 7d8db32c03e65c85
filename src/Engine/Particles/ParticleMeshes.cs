using System.Numerics;
using Scrapline.Engine.Rendering;

namespace Scrapline.Engine.Particles;

/// <summary>
/// Small shared meshes for particles, each about one unit across so a particle's size is its width. Built once, on
/// first use; billboard shapes face +Z (towards a camera whose turn they take).
/// </summary>
public static class ParticleMeshes
{
    private static readonly Quaternion FaceViewer = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    private static Mesh? _quad;
    private static Mesh? _disc;
    private static Mesh? _cube;
    private static Mesh? _tracer;
    private static Mesh? _ring;
    private static Mesh? _star;

    /// <summary>A square facing +Z: confetti, sparks.</summary>
    public static Mesh Quad => _quad ??= new MeshBuilder()
        .AddQuad(Vector2.One, Colour.White, MeshBuilder.Pose(Vector3.Zero, FaceViewer), doubleSided: true)
        .Build("particle quad");

    /// <summary>A round dot facing +Z: puffs, glows, splashes.</summary>
    public static Mesh Disc => _disc ??= new MeshBuilder()
        .AddDisc(0.5f, Colour.White, MeshBuilder.Pose(Vector3.Zero, FaceViewer), segments: 12, doubleSided: true)
        .Build("particle disc");

    /// <summary>A unit cube: debris, chunks.</summary>
    public static Mesh Cube => _cube ??= new MeshBuilder().AddBox(Vector3.One, Colour.White).Build("particle cube");

    /// <summary>A thin bar along −Z, for particles aligned with their velocity: tracers, streaks.</summary>
    public static Mesh Tracer => _tracer ??= new MeshBuilder()
        .AddBox(new Vector3(0.25f, 0.25f, 1f), Colour.White)
        .Build("particle tracer");

    /// <summary>A four-pointed star facing +Z: glints and sparkles.</summary>
    public static Mesh Star => _star ??= new MeshBuilder()
        .AddQuad(new Vector2(0.5f, 0.5f), Colour.White, StarPoint(new Vector3(1.4f, 1f, 0.5f)), doubleSided: true)
        .AddQuad(new Vector2(0.5f, 0.5f), Colour.White, StarPoint(new Vector3(0.5f, 1f, 1.4f)), doubleSided: true)
        .Build("particle star");

    // A square turned into a diamond and stretched: one pair of the star's points.
    private static Matrix4x4 StarPoint(Vector3 stretch) =>
        Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateScale(stretch) * Matrix4x4.CreateFromQuaternion(FaceViewer);

    /// <summary>A flat ring in the XZ plane, for shock waves that keep their effect's turn.</summary>
    public static Mesh Ring => _ring ??= new MeshBuilder()
        .AddTorus(0.5f, 0.06f, Colour.White, segments: 28, tubeSegments: 4)
        .Build("particle ring");
}
