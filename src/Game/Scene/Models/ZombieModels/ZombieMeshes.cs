using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Rendering;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Models.ZombieModels;

/// <summary>The moving parts of a zombie, each one mesh, in the order <see cref="ZombieMeshes"/> keeps them.</summary>
public enum ZombiePart
{
    Torso,
    Head,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
}

/// <summary>
/// The meshes of the six zombie kinds, one per moving part, built once and shared by every zombie of a kind, so a
/// crowd draws as a handful of instanced groups. Each part is built around its joint: the torso stands up from the
/// hips, the head from the neck, the arms reach forward (−Z) from the shoulders, the legs hang down from the hips.
/// Limbs are six-sided and coarse on purpose: 400 zombies are drawn by a software rasteriser.
/// </summary>
public static class ZombieMeshes
{
    public const int PartCount = 6;

    private static readonly Colour Eye = Colour.Parse("#E84D3D");
    private static readonly Colour Glass = Colour.Parse("#3B4A66");
    private static readonly Colour Steel = Colour.Parse("#C9CED6");
    private static readonly Colour Gear = Colour.Parse("#4A4F5C");
    private static readonly Colour Bandana = Colour.Parse("#E8553D");
    private static readonly Colour Black = Colour.Parse("#1B1B20");
    private static readonly Mesh?[,] Meshes = new Mesh?[6, PartCount];

    /// <summary>The shared mesh of <paramref name="part"/> of a zombie of <paramref name="type"/>.</summary>
    public static Mesh Get(ZombieType type, ZombiePart part)
    {
        var body = ZombieBody.Of(type);
        return Meshes[(int)type, (int)part] ??= WithSimplerVersions(body, part);
    }

    /// <summary>Below this height on screen, in pixels, a zombie's part is drawn with fewer sides and without its small trim.</summary>
    public const float CoarseBelowPixels = 40f;

    /// <summary>Below this height on screen, in pixels, a zombie's part is drawn as a box in its colours.</summary>
    public const float BoxBelowPixels = 14f;

    // Most of a crowd is down the road, a few dozen pixels high or less, where a part's detail can't be seen but its
    // triangles still cost the rasteriser: the middle distance keeps the shapes and colours with fewer sides, the far
    // one only a box.
    private static Mesh WithSimplerVersions(ZombieBody body, ZombiePart part)
    {
        var coarse = Build(body, part, Detail.Coarse);
        return Build(body, part, Detail.Full).WithSimpler(coarse.WithSimpler(MeshBuilder.BoxAround(coarse), BoxBelowPixels), CoarseBelowPixels);
    }

    // The sides of the rounded shapes at each level of detail: body, head, limbs, bands; and whether the small trim
    // (stitches, rags, pockets, buckles, hoses) is there.
    private readonly record struct Detail(int Body, int BodyRings, int Head, int HeadRings, int Limb, int Band, bool Trim, string Suffix)
    {
        public static readonly Detail Full = new(8, 4, 8, 6, 6, 8, true, "");
        public static readonly Detail Coarse = new(6, 2, 6, 4, 4, 6, false, " (coarse)");
    }

    private static Mesh Build(ZombieBody body, ZombiePart part, Detail d)
    {
        var b = new MeshBuilder();
        switch (part)
        {
            case ZombiePart.Torso: Torso(b, body, d); break;
            case ZombiePart.Head: Head(b, body, d); break;
            case ZombiePart.LeftArm: Arm(b, body, d, right: false); break;
            case ZombiePart.RightArm: Arm(b, body, d, right: true); break;
            default: Leg(b, body, d, right: part == ZombiePart.RightLeg); break;
        }
        return b.Build($"zombie {body.Type} {part}{d.Suffix}");
    }

    private static void Torso(MeshBuilder b, ZombieBody z, Detail d)
    {
        var h = z.TorsoHeight;
        var r = z.TorsoRadius;
        var depth = new Vector3(1, 1, z.TorsoDepth);
        var front = -r * z.TorsoDepth;
        // The pelvis in the trousers' colour, under the body (the meaty one's shorts hide under its belly).
        var hipsWidth = z.Type == ZombieType.Meaty6 ? r * 1.1f : r * 1.7f;
        b.AddBox(new Vector3(hipsWidth, 0.26f, hipsWidth * z.TorsoDepth), z.Trousers, Pose(new Vector3(0, 0.04f, 0)));
        if (z.Type == ZombieType.Meaty6)
        {
            b.AddSphere(r, z.Clothes, Pose(new Vector3(0, h * 0.5f, 0), scale: new Vector3(1, h / (2 * r), z.TorsoDepth)), segments: d.Body, rings: d.HeadRings);
            if (!d.Trim) return;
            // Stitches across the belly.
            for (var i = -1; i <= 1; i++)
                b.AddBox(new Vector3(0.05f, 0.22f, 0.04f), z.Trim, Pose(new Vector3(i * 0.16f, h * 0.48f + i * 0.05f, front - 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f)));
            b.AddBox(new Vector3(0.5f, 0.04f, 0.04f), z.Trim, Pose(new Vector3(0, h * 0.48f, front - 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f)));
            return;
        }
        b.AddCapsule(r, h + 0.1f, z.Clothes, Pose(new Vector3(0, h * 0.5f, 0), scale: depth), segments: d.Body, rings: d.BodyRings);
        switch (z.Type)
        {
            case ZombieType.Biohazard1:
                Band(b, z, 0.12f, 0.1f, z.Trim, d);
                // The air tank on the back and its hose.
                b.AddCylinder(0.13f, 0.5f, Gear, Pose(new Vector3(0, h * 0.55f, -front + 0.1f)), segments: d.Band);
                if (d.Trim) b.AddBox(new Vector3(0.06f, 0.06f, 0.3f), Black, Pose(new Vector3(r * 0.55f, h * 0.85f, 0)));
                break;
            case ZombieType.Infected2:
                // What is left of a shirt: a torn band round the chest, its rags hanging.
                Band(b, z, h * 0.62f, 0.3f, z.Trim, d);
                for (var i = 0; i < (d.Trim ? 3 : 0); i++)
                {
                    var x = (i - 1) * r * 0.6f;
                    b.AddBox(new Vector3(0.12f, 0.22f, 0.03f), z.Trim, Pose(new Vector3(x, h * 0.4f, front - 0.005f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 1) * 0.35f)));
                }
                break;
            case ZombieType.Mechanic3:
                // Overalls: a bib, two straps over the shoulders, a pocket; and a tool belt.
                b.AddBox(new Vector3(r * 1.1f, h * 0.35f, 0.04f), z.Trim, Pose(new Vector3(0, h * 0.55f, front)));
                foreach (var side in new[] { -1f, 1f })
                    b.AddBox(new Vector3(0.08f, h * 0.4f, 0.04f), z.Trim, Pose(new Vector3(side * r * 0.5f, h * 0.85f, front + 0.03f)));
                if (d.Trim) b.AddBox(new Vector3(0.16f, 0.12f, 0.05f), Steel, Pose(new Vector3(-r * 0.25f, h * 0.6f, front - 0.02f)));
                Band(b, z, 0.14f, 0.09f, Colour.Parse("#6B4A2E"), d);
                break;
            case ZombieType.Policeman4:
                // A gold badge on the chest, a black belt with a gold buckle.
                b.AddBox(new Vector3(0.13f, 0.15f, 0.05f), z.Trim, Pose(new Vector3(-r * 0.45f, h * 0.72f, front + 0.02f)));
                Band(b, z, 0.13f, 0.1f, Black, d);
                if (d.Trim) b.AddBox(new Vector3(0.12f, 0.08f, 0.05f), z.Trim, Pose(new Vector3(0, 0.13f, front * 1.03f)));
                break;
            case ZombieType.Prisoner5:
                Band(b, z, h * 0.35f, 0.1f, z.Trim, d);
                Band(b, z, h * 0.7f, 0.1f, z.Trim, d);
                break;
        }
    }

    // A flat ring round the body at height y: belts, stripes, what is left of a shirt.
    private static void Band(MeshBuilder b, ZombieBody z, float y, float height, Colour colour, Detail d) =>
        b.AddCylinder(z.TorsoRadius * 1.04f, height, colour, Pose(new Vector3(0, y, 0), scale: new Vector3(1, 1, z.TorsoDepth)), segments: d.Band, caps: false);

    private static void Head(MeshBuilder b, ZombieBody z, Detail d)
    {
        var r = z.HeadRadius;
        var centre = new Vector3(0, r * 0.85f, 0);
        var face = -r * 0.9f;
        b.AddSphere(r, z.Type == ZombieType.Biohazard1 ? z.Clothes : z.Skin, Pose(centre), segments: d.Head, rings: d.HeadRings);
        if (z.Type == ZombieType.Biohazard1)
        {
            // The suit's hood with its mask: a dark visor and a round filter at the mouth.
            b.AddBox(new Vector3(r * 1.3f, r * 0.55f, 0.08f), Glass, Pose(centre + new Vector3(0, r * 0.2f, face)));
            b.AddCylinder(0.1f, 0.16f, Gear, Pose(centre + new Vector3(0, -r * 0.4f, face - 0.02f), AlongAxis(-Vector3.UnitZ)), segments: d.Band);
            return;
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = centre + new Vector3(side * r * 0.38f, r * 0.15f, face + 0.02f);
            // From the middle distance only the eyes' fronts show: one face each, facing forward (−Z).
            if (d.Trim) b.AddBox(new Vector3(r * 0.26f, r * 0.2f, 0.06f), Eye, Pose(eye));
            else b.AddQuad(new Vector2(r * 0.26f, r * 0.2f), Eye, Pose(eye - new Vector3(0, 0, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2)));
        }
        switch (z.Type)
        {
            case ZombieType.Mechanic3:
                b.AddCylinder(r * 1.04f, 0.1f, Bandana, Pose(centre + new Vector3(0, r * 0.45f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f)), segments: d.Band, caps: false);
                break;
            case ZombieType.Policeman4:
                // A peaked cap: crown, gold band, black visor.
                b.AddCylinder(r * 1.12f, 0.2f, z.Clothes, Pose(centre + new Vector3(0, r * 0.85f, 0)), segments: d.Band);
                b.AddCylinder(r * 1.05f, 0.06f, z.Trim, Pose(centre + new Vector3(0, r * 0.6f, 0)), segments: d.Band, caps: false);
                b.AddBox(new Vector3(r * 1.5f, 0.05f, r * 0.7f), Black, Pose(centre + new Vector3(0, r * 0.62f, -r * 0.85f)));
                break;
            case ZombieType.Infected2:
                // A gaping mouth.
                if (d.Trim) b.AddBox(new Vector3(r * 0.5f, r * 0.25f, 0.06f), Colour.Parse("#3A1A1A"), Pose(centre + new Vector3(0, -r * 0.35f, face + 0.04f)));
                break;
        }
    }

    private static void Arm(MeshBuilder b, ZombieBody z, Detail d, bool right)
    {
        var l = z.ArmLength;
        var r = z.ArmRadius;
        // Reaching forward and a little down, the way zombies do.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.14f);
        var along = Vector3.Transform(-Vector3.UnitZ, tilt);
        b.AddCapsule(r, l, z.Sleeves, Pose(along * (l * 0.5f), AlongAxis(along)), segments: d.Limb, rings: 2);
        if (z.Type == ZombieType.Prisoner5)
            b.AddCylinder(r * 1.08f, 0.08f, z.Trim, Pose(along * (l * 0.35f), AlongAxis(along)), segments: d.Limb, caps: false);
        var hand = along * (l + r * 0.3f);
        b.AddBox(new Vector3(r * 1.7f, r * 1.3f, r * 1.9f), z.Hands, Pose(hand, tilt));
        if (right && z.Type == ZombieType.Mechanic3)
        {
            // A wrench held down from the fist.
            b.AddBox(new Vector3(0.07f, 0.5f, 0.07f), Steel, Pose(hand + new Vector3(0, -0.27f, 0)));
            b.AddBox(new Vector3(0.22f, 0.09f, 0.09f), Steel, Pose(hand + new Vector3(0, -0.55f, 0)));
        }
    }

    private static void Leg(MeshBuilder b, ZombieBody z, Detail d, bool right)
    {
        var l = z.LegLength;
        var r = z.LegRadius;
        b.AddCapsule(r, l + 0.05f, z.Trousers, Pose(new Vector3(0, -l * 0.5f + 0.04f, 0)), segments: d.Limb, rings: 2);
        if (z.Type == ZombieType.Prisoner5)
            b.AddCylinder(r * 1.08f, 0.09f, z.Trim, Pose(new Vector3(0, -l * 0.45f, 0)), segments: d.Limb, caps: false);
        // The foot points forward and a little out.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, right ? -0.12f : 0.12f);
        b.AddBox(new Vector3(r * 1.9f, 0.16f, r * 2.8f), z.Feet, Pose(new Vector3(0, -l + 0.08f, -r * 0.5f), turn));
    }
}
