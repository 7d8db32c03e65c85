using System.Numerics;
using Scrapline.Engine.Rendering;
using static Scrapline.Engine.Rendering.MeshBuilder;
using static Scrapline.Scene.Models.ModelPalette;

namespace Scrapline.Scene.Models;

/// <summary>
/// The wheel: a dark tyre with treads around a rim in the tier colour; it gets wider with the stage and spiked from
/// stage 4. <see cref="AddWheel"/> puts one wheel with its axle along X at a pose (the car uses it);
/// <see cref="Add"/> stands it on a chock for the board, its rim turned to the camera.
/// </summary>
public static class WheelModel
{
    public const float Radius = 0.38f;

    private static readonly Quaternion AxleAlongX = AlongAxis(Vector3.UnitX);

    /// <summary>The tyre's width at <paramref name="stage"/>; stage 0 is the car's bare wheel.</summary>
    public static float Width(int stage) => 0.22f + 0.045f * Math.Clamp(stage, 0, 5);

    /// <summary>How far the board item's axle is tipped up from level, radians: the rim then faces a camera above.</summary>
    public const float Tilt = 0.9f;

    /// <summary>Adds the board item of <paramref name="stage"/> (1–5) at <paramref name="root"/>: the wheel tipped back on a stand.</summary>
    public static void Add(MeshBuilder b, int stage, Matrix4x4 root)
    {
        var s = Math.Clamp(stage, 1, 5);
        var spiked = s >= 4;
        // Low enough to sit on the stand, high enough that the tyre's lowest edge (and its spikes) clears the plate.
        var reach = Radius + (spiked ? 0.08f : 0f);
        var centreY = reach * MathF.Cos(Tilt) + Width(s) / 2 * MathF.Sin(Tilt) + 0.02f;
        b.AddRoundedBox(new Vector3(0.18f, centreY, 0.34f), 0.03f, MetalDark, Pose(new Vector3(-0.12f, centreY / 2, 0)) * root, segments: 1);
        b.AddBox(new Vector3(0.36f, 0.06f, 0.42f), MetalDark, Pose(new Vector3(0, 0.03f, 0)) * root);
        AddWheel(b, s, Pose(new Vector3(0.02f, centreY, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Tilt)) * root);
    }

    /// <summary>
    /// Adds one wheel centred at <paramref name="pose"/>, axle along the pose's X. Stage 0 is a plain wheel with a grey
    /// hub; 1–5 have the tier rim, 4 and 5 spikes.
    /// </summary>
    public static void AddWheel(MeshBuilder b, int stage, Matrix4x4 pose)
    {
        var s = Math.Clamp(stage, 0, 5);
        var width = Width(s);
        var axle = Pose(Vector3.Zero, AxleAlongX) * pose;
        const float tube = 0.11f;

        // A torus squashed along the axle reads as a chunky tyre from any side.
        b.AddTorus(Radius - tube, tube, Tyre, Pose(Vector3.Zero, scale: new Vector3(1f, width / (2 * tube), 1f)) * axle, segments: 20, tubeSegments: 6);
        // The sidewalls between tyre and rim; the drum they close sits inside the tyre, so only its ends are drawn.
        var wall = width * 0.35f;
        b.AddDisc(Radius - tube + 0.02f, Tyre, Pose(new Vector3(0, wall, 0)) * axle, segments: 16);
        b.AddDisc(Radius - tube + 0.02f, Tyre, Pose(new Vector3(0, -wall, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI)) * axle, segments: 16);

        var treads = 14;
        for (var i = 0; i < treads; i++)
        {
            var a = i * MathF.Tau / treads;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            var at = Vector3.Transform(new Vector3(Radius - 0.03f, 0, 0), turn);
            b.AddBox(new Vector3(0.05f, width * 0.82f, 0.08f), Tread, Pose(at, turn) * axle);
        }

        var rim = s == 0 ? MetalLight : Tier(s);
        var rimRadius = s == 0 ? 0.15f : 0.2f;
        b.AddCylinder(rimRadius, width * 0.78f, rim, axle, segments: 16);
        b.AddCylinder(0.075f, width * 0.78f + 0.05f, s == 0 ? MetalDark : MetalLight, axle, segments: 10);
        if (s > 0)
        {
            var spoke = Shade(rim, 0.72f);
            for (var i = 0; i < 5; i++)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / 5);
                var at = Vector3.Transform(new Vector3(0.135f, 0, 0), turn);
                b.AddBox(new Vector3(0.11f, width * 0.78f + 0.025f, 0.045f), spoke, Pose(at, turn) * axle);
            }
        }

        var spikes = s switch { 4 => 8, 5 => 12, _ => 0 };
        for (var i = 0; i < spikes; i++)
        {
            var a = i * MathF.Tau / spikes;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            var outward = Vector3.Transform(Vector3.UnitX, turn);
            var side = (i % 2 == 0 ? 0.22f : -0.22f) * width;
            var at = outward * (Radius + 0.035f) + new Vector3(0, side, 0);
            b.AddCone(0.035f, 0.09f, MetalLight, Pose(at, AlongAxis(outward)) * axle, segments: 6);
        }
    }
}
