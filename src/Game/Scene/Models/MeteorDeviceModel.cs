using System.Numerics;
using Scrapline.Engine.Rendering;
using static Scrapline.Engine.Rendering.MeshBuilder;
using static Scrapline.Scene.Models.ModelPalette;

namespace Scrapline.Scene.Models;

/// <summary>
/// The meteor device: a squat purple launcher holding glowing orbs in tier-coloured cradles, one orb per stage
/// (five at stage 5, the fifth raised in the middle). Base on y = 0, about 0.75 across.
/// </summary>
public static class MeteorDeviceModel
{
    /// <summary>Adds the device of <paramref name="stage"/> (1–5) at <paramref name="root"/>.</summary>
    public static void Add(MeshBuilder b, int stage, Matrix4x4 root)
    {
        var s = Math.Clamp(stage, 1, 5);
        var tier = Tier(s);

        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.Tau / 4 + MathF.PI / 4;
            b.AddBox(new Vector3(0.12f, 0.06f, 0.12f), MetalDark, Pose(new Vector3(MathF.Cos(a) * 0.27f, 0.03f, MathF.Sin(a) * 0.27f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a)) * root);
        }
        // The launcher's and its top's undersides face the ground: only their sides and tops show.
        b.AddCylinder(0.35f, 0.14f, MeteorHue, Pose(new Vector3(0, 0.11f, 0)) * root, segments: 16, caps: false);
        b.AddDisc(0.35f, MeteorHue, Pose(new Vector3(0, 0.18f, 0)) * root, segments: 16);
        b.AddCylinder(0.36f, 0.04f, tier, Pose(new Vector3(0, 0.13f, 0)) * root, segments: 16);
        b.AddCylinder(0.28f, 0.07f, MeteorHueDark, Pose(new Vector3(0, 0.215f, 0)) * root, segments: 16, caps: false);
        b.AddDisc(0.28f, MeteorHueDark, Pose(new Vector3(0, 0.25f, 0)) * root, segments: 16);

        var orbs = OrbPlaces(s);
        var orbRadius = s switch { 1 => 0.15f, 2 => 0.125f, 3 => 0.115f, _ => 0.1f };
        foreach (var place in orbs)
        {
            var baseY = 0.25f + place.Y;
            if (place.Y > 0) b.AddCylinder(0.04f, place.Y + 0.02f, MetalDark, Pose(new Vector3(place.X, 0.25f + place.Y / 2, place.Z)) * root, segments: 6);
            // The cradle's foot is inside the launcher top and its head inside the orb.
            b.AddCylinder(0.055f, 0.05f, MetalDark, Pose(new Vector3(place.X, baseY + 0.02f, place.Z)) * root, segments: 6, caps: false);
            b.AddTorus(orbRadius * 0.78f, 0.025f, tier, Pose(new Vector3(place.X, baseY + 0.05f, place.Z)) * root, segments: 12, tubeSegments: 4);
            var centre = new Vector3(place.X, baseY + 0.05f + orbRadius * 0.7f, place.Z);
            b.AddSphere(orbRadius, Orb, Pose(centre) * root, segments: 10, rings: 6);
            // A bright core towards the light makes the orb read as glowing rather than painted.
            b.AddSphere(orbRadius * 0.55f, OrbCore, Pose(centre + new Vector3(-0.35f, 0.4f, 0.3f) * orbRadius * 0.6f) * root, segments: 8, rings: 4);
        }
    }

    /// <summary>The orbs' places on the launcher top, with Y the height of a raised orb's post.</summary>
    internal static Vector3[] OrbPlaces(int stage)
    {
        const float d = 0.13f;
        return Math.Clamp(stage, 1, 5) switch
        {
            1 => new[] { Vector3.Zero },
            2 => new[] { new Vector3(-d, 0, 0), new Vector3(d, 0, 0) },
            3 => new[] { new Vector3(-d, 0, 0.07f), new Vector3(d, 0, 0.07f), new Vector3(0, 0, -0.13f) },
            4 => new[] { new Vector3(-d, 0, d), new Vector3(d, 0, d), new Vector3(-d, 0, -d), new Vector3(d, 0, -d) },
            _ => new[] { new Vector3(-d, 0, d), new Vector3(d, 0, d), new Vector3(-d, 0, -d), new Vector3(d, 0, -d), new Vector3(0, 0.16f, 0) },
        };
    }
}
