using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Scene;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.RenderStress;

/// <summary>
/// A stand-in for the runner's zombies: copies of one figure of a few hundred triangles, each its own scene object
/// with its own renderer, in rows along the track. Every frame each one sways, so every world matrix changes as it
/// will when the real crowd walks.
/// </summary>
public sealed class Crowd : Component
{
    private Transform[] _members = [];
    private Vector3[] _homes = [];

    /// <summary>Figures per row across the road.</summary>
    public const int RowWidth = 5;

    /// <summary>Distance between rows along the track.</summary>
    public const float RowSpacing = 2.5f;

    /// <summary>Builds <paramref name="count"/> figures starting <paramref name="firstRow"/> units down the track, with or without their simpler versions.</summary>
    public static Crowd Build(World world, int count, float firstRow, bool simpler)
    {
        var mesh = Figure(simpler);
        var holder = world.CreateObject("Stress Crowd");
        var crowd = holder.AddComponent(new Crowd());
        crowd._members = new Transform[count];
        crowd._homes = new Vector3[count];
        var material = new Material("#7BA05B");
        for (var i = 0; i < count; i++)
        {
            var row = i / RowWidth;
            var across = (i % RowWidth - (RowWidth - 1) * 0.5f) * (RunnerLayout.RoadHalfWidth * 2f / RowWidth);
            var home = RunnerLayout.PointAt(firstRow + row * RowSpacing, across + (row % 2) * 0.6f);
            var member = world.CreateObject("figure", holder.Transform);
            member.Transform.LocalPosition = home;
            member.AddComponent(new MeshRenderer(mesh, material));
            crowd._members[i] = member.Transform;
            crowd._homes[i] = home;
        }
        return crowd;
    }

    /// <summary>Triangles in one figure.</summary>
    public static int TrianglesPerFigure { get; private set; }

    protected override void OnFrame()
    {
        var t = (float)World.Clock.Time;
        for (var i = 0; i < _members.Length; i++)
        {
            var phase = t * 3f + i * 0.7f;
            _members[i].LocalPosition = _homes[i] + new Vector3(MathF.Sin(phase) * 0.15f, MathF.Abs(MathF.Sin(phase * 2f)) * 0.08f, 0f);
            _members[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + MathF.Sin(phase) * 0.3f);
        }
    }

    // Capsule body, round head, two arms forward: about the size and triangle count of a zombie; with a coarser
    // version for copies under 48 pixels tall and a coarser one still under 20, as the real crowd's models will have.
    private static Mesh Figure(bool simpler)
    {
        var full = Figure("stress figure", 12, 6, 8);
        TrianglesPerFigure = full.TriangleCount;
        var coarse = Figure("stress figure, far", 6, 2, 5);
        var coarsest = Figure("stress figure, farthest", 4, 1, 3);
        SimplerTriangles = (coarse.TriangleCount, coarsest.TriangleCount);
        return simpler ? full.WithSimpler(coarse.WithSimpler(coarsest, 20f), 48f) : full;
    }

    /// <summary>Triangles in the two simpler versions of a figure.</summary>
    public static (int Far, int Farthest) SimplerTriangles { get; private set; }

    private static Mesh Figure(string name, int segments, int rings, int limbSegments)
    {
        var b = new MeshBuilder();
        b.AddCapsule(0.32f, 1.1f, Colour.Parse("#5E7D4A"), Pose(new Vector3(0, 0.85f, 0)), segments, Math.Max(rings, 1));
        b.AddSphere(0.3f, Colour.Parse("#8FB86E"), Pose(new Vector3(0, 1.75f, 0)), segments, Math.Max(rings + 2, 3));
        b.AddBox(new Vector3(0.14f, 0.14f, 0.6f), Colour.Parse("#8FB86E"), Pose(new Vector3(-0.3f, 1.25f, -0.3f)));
        b.AddBox(new Vector3(0.14f, 0.14f, 0.6f), Colour.Parse("#8FB86E"), Pose(new Vector3(0.3f, 1.25f, -0.3f)));
        b.AddCylinder(0.12f, 0.55f, Colour.Parse("#3C4A66"), Pose(new Vector3(-0.14f, 0.28f, 0)), limbSegments);
        b.AddCylinder(0.12f, 0.55f, Colour.Parse("#3C4A66"), Pose(new Vector3(0.14f, 0.28f, 0)), limbSegments);
        return b.Build(name);
    }
}
