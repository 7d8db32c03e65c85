using System.Numerics;
using Scrapline.Engine.Rendering;
using static Scrapline.Engine.Rendering.MeshBuilder;
using static Scrapline.Scene.Models.ModelPalette;

namespace Scrapline.Scene.Models;

/// <summary>
/// The gun: a round mount with a red-orange breech and its barrels pointing forward (−Z); one barrel at stage 1, then
/// two, three, four and a six-barrel spinner at stage 5, with a drum magazine that grows with the stage. Muzzles, side
/// plates and the mount's ring carry the tier colour. Base on y = 0, about 0.8 across, centred.
/// </summary>
public static class GunModel
{
    private static readonly Quaternion AlongForward = AlongAxis(-Vector3.UnitZ);
    private static readonly Quaternion AlongSide = AlongAxis(Vector3.UnitX);

    /// <summary>Adds the gun of <paramref name="stage"/> (1–5) at <paramref name="root"/>.</summary>
    public static void Add(MeshBuilder b, int stage, Matrix4x4 root)
    {
        var s = Math.Clamp(stage, 1, 5);
        var tier = Tier(s);
        // Centred over its footprint: the breech sits back, the barrels reach forward.
        var r = Pose(new Vector3(0, 0, 0.25f)) * root;

        // The mount's underside sits on whatever carries the gun: only its side and top show.
        b.AddCylinder(0.30f, 0.08f, MetalDark, Pose(new Vector3(0, 0.04f, 0)) * r, segments: 14, caps: false);
        b.AddDisc(0.30f, MetalDark, Pose(new Vector3(0, 0.08f, 0)) * r, segments: 14);
        b.AddTorus(0.285f, 0.026f, tier, Pose(new Vector3(0, 0.085f, 0)) * r, segments: 18, tubeSegments: 4);
        // The neck's ends are inside the mount and the breech.
        b.AddCylinder(0.12f, 0.14f, MetalDark, Pose(new Vector3(0, 0.15f, 0)) * r, segments: 10, caps: false);

        const float bodyY = 0.34f;
        var bodyLength = 0.42f + 0.02f * s;
        var bodySize = new Vector3(0.40f, 0.28f, bodyLength);
        var bodyPose = Pose(new Vector3(0, bodyY, 0)) * r;
        b.AddRoundedBox(bodySize, 0.07f, GunHue, bodyPose);
        // What is fixed to the breech hides its inner faces in it.
        var breech = new HiddenFaces().RoundedBox(bodySize, 0.07f, bodyPose);
        breech.Add(b, p => p.AddRoundedBox(new Vector3(0.05f, 0.17f, bodyLength * 0.66f), 0.02f, tier, Pose(new Vector3(0.215f, bodyY, 0.02f)) * r, segments: 1));
        breech.Add(b, p => p.AddRoundedBox(new Vector3(0.05f, 0.17f, bodyLength * 0.66f), 0.02f, tier, Pose(new Vector3(-0.215f, bodyY, 0.02f)) * r, segments: 1));
        b.AddBox(new Vector3(0.06f, 0.06f, 0.14f), MetalDark, Pose(new Vector3(0, bodyY + 0.17f, 0.05f)) * r);

        // The drum hangs on the left of the breech.
        var drum = 0.08f + 0.02f * (s - 1);
        var drumX = -0.2f - 0.05f;
        breech.Add(b, p => p.AddCylinder(drum, 0.10f, GunHueDark, Pose(new Vector3(drumX, bodyY - 0.02f, 0.06f), AlongSide) * r, segments: 12));
        breech.Add(b, p => p.AddCylinder(drum * 0.55f, 0.12f, tier, Pose(new Vector3(drumX, bodyY - 0.02f, 0.06f), AlongSide) * r, segments: 10));

        var length = 0.36f + 0.035f * s;
        var front = -bodyLength / 2;
        var barrelRadius = s >= 4 ? 0.05f : 0.06f;
        var offsets = BarrelOffsets(s);
        foreach (var (x, y) in offsets)
        {
            var centre = new Vector3(x, bodyY + y, front - length / 2 + 0.04f);
            // A barrel's back end is inside the breech, its front end inside the muzzle ring.
            var muzzle = Pose(new Vector3(x, bodyY + y, front - length + 0.05f), AlongForward) * r;
            breech.Cylinder(barrelRadius + 0.02f, 0.06f, muzzle, segments: 8);
            breech.Add(b, p => p.AddCylinder(barrelRadius, length, Barrel, Pose(centre, AlongForward) * r, segments: 8));
            b.AddCylinder(barrelRadius + 0.02f, 0.06f, tier, muzzle, segments: 8);
        }
        if (s == 5)
        {
            // The spinner's clamps hold the six barrels together.
            b.AddCylinder(0.15f, 0.04f, tier, Pose(new Vector3(0, bodyY, front - length * 0.45f), AlongForward) * r, segments: 14);
            breech.Add(b, p => p.AddCylinder(0.06f, length * 0.9f, MetalDark, Pose(new Vector3(0, bodyY, front - length * 0.45f), AlongForward) * r, segments: 8));
        }
    }

    /// <summary>Where the barrels sit around the breech's axis, as (x, y) offsets.</summary>
    internal static (float X, float Y)[] BarrelOffsets(int stage)
    {
        switch (Math.Clamp(stage, 1, 5))
        {
            case 1: return new[] { (0f, 0f) };
            case 2: return new[] { (-0.075f, 0f), (0.075f, 0f) };
            case 3: return new[] { (-0.08f, -0.04f), (0.08f, -0.04f), (0f, 0.06f) };
            case 4: return new[] { (-0.065f, -0.055f), (0.065f, -0.055f), (-0.065f, 0.055f), (0.065f, 0.055f) };
            default:
                var ring = new (float, float)[6];
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.Tau / 6 + MathF.PI / 6;
                    ring[i] = (MathF.Cos(a) * 0.1f, MathF.Sin(a) * 0.1f);
                }
                return ring;
        }
    }
}
