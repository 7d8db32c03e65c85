using System.Numerics;
using Scrapline.Engine.Rendering;
using static Scrapline.Engine.Rendering.MeshBuilder;
using static Scrapline.Scene.Models.ModelPalette;

namespace Scrapline.Scene.Models;

/// <summary>
/// The shield: a domed blue plate on a small stand, leaning back so its face meets a camera above and in front (+Z).
/// It grows thicker with the stage; a tier-coloured rim, a boss from stage 2 and rim studs from stage 3 (4, 6, 8).
/// Base on y = 0, about 0.75 across.
/// </summary>
public static class ShieldModel
{
    /// <summary>The plate's lean back from upright, degrees.</summary>
    public const float Lean = 30f;

    /// <summary>Adds the shield of <paramref name="stage"/> (1–5) at <paramref name="root"/>.</summary>
    public static void Add(MeshBuilder b, int stage, Matrix4x4 root)
    {
        var s = Math.Clamp(stage, 1, 5);
        var tier = Tier(s);

        b.AddRoundedBox(new Vector3(0.46f, 0.07f, 0.30f), 0.03f, MetalDark, Pose(new Vector3(0, 0.035f, 0.02f)) * root, segments: 1);
        b.AddBox(new Vector3(0.10f, 0.26f, 0.06f), MetalDark, Pose(new Vector3(0, 0.17f, -0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f)) * root);

        // The plate's own frame: its face looks along the frame's +Y.
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - Lean * MathF.PI / 180f);
        var plate = Pose(new Vector3(0, 0.44f, 0), face) * root;
        const float radius = 0.35f;
        var thickness = 0.06f + 0.018f * s;

        b.AddSphere(1f, ShieldHue, Pose(Vector3.Zero, scale: new Vector3(radius, thickness, radius)) * plate, segments: 16, rings: 6);
        b.AddSphere(1f, ShieldHueLight, Pose(new Vector3(0, thickness * 0.25f, 0), scale: new Vector3(radius * 0.68f, thickness * 0.95f, radius * 0.68f)) * plate, segments: 14, rings: 5);
        b.AddTorus(radius, 0.026f + 0.007f * s, tier, plate, segments: 22, tubeSegments: 4);
        if (s >= 2)
            b.AddSphere(0.065f + 0.012f * s, tier, Pose(new Vector3(0, thickness * 0.9f, 0), scale: new Vector3(1f, 0.7f, 1f)) * plate, segments: 8, rings: 5);
        var studs = s switch { 3 => 4, 4 => 6, 5 => 8, _ => 0 };
        for (var i = 0; i < studs; i++)
        {
            var a = i * MathF.Tau / studs + MathF.PI / studs;
            var at = new Vector3(MathF.Cos(a) * (radius - 0.07f), thickness * 0.55f, MathF.Sin(a) * (radius - 0.07f));
            b.AddSphere(0.032f, MetalLight, Pose(at) * plate, segments: 6, rings: 4);
        }
    }
}
