/*
 * Turns a prop kind, a foot position, a yaw and a variant into primitive parts appended to the
 * caller's two mesh builders. PropLayout drives it: Place takes the sideways room from Scatter,
 * asks KeepsLine whether to turn the prop, then calls Add once per prop and measures the vertices
 * that call appended. Those measurements become the scenery boxes, and LevelScenery works out the
 * finish camera's clear band from them, so resizing a part here can also move that band. The code
 * draws no random numbers and keeps no changing state: equal arguments give equal parts, which is
 * why a headless run gets the same boxes as a drawn one.
 */
using System.Numerics;
using Scrapline.Engine.Rendering;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Levels;

/// <summary>
/// The roadside props, each a few chunky parts added into a shared mesh at a given pose. Parts that glow (lamp bulbs,
/// lit windows) go into a second mesh drawn with an emissive material. <paramref name="variant"/> (0 to 1) picks
/// sizes and colours, so a row of props is not a row of copies.
/// </summary>
internal static class PropModels
{
    private static readonly Colour CactusGreen = Colour.Parse("#4E9F55");
    private static readonly Colour CactusLight = Colour.Parse("#66B86A");
    private static readonly Colour RockGrey = Colour.Parse("#A39585");
    private static readonly Colour RockDark = Colour.Parse("#857868");
    private static readonly Colour Rust = Colour.Parse("#9A5B3A");
    private static readonly Colour RustDark = Colour.Parse("#6E4430");
    private static readonly Colour FadedBlue = Colour.Parse("#5D7F9C");
    private static readonly Colour Tyre = Colour.Parse("#2E2E33");
    private static readonly Colour Glass = Colour.Parse("#3B4552");
    private static readonly Colour BarrelRed = Colour.Parse("#C8442F");
    private static readonly Colour BarrelBlue = Colour.Parse("#3D6FA8");
    private static readonly Colour BarrelYellow = Colour.Parse("#E0B32E");
    private static readonly Colour Bark = Colour.Parse("#7A5234");
    private static readonly Colour PineDark = Colour.Parse("#2F7D4A");
    private static readonly Colour PineLight = Colour.Parse("#3E9657");
    private static readonly Colour Leaf = Colour.Parse("#5DB553");
    private static readonly Colour LeafLight = Colour.Parse("#8BCF5A");
    private static readonly Colour Wood = Colour.Parse("#B58A5A");
    private static readonly Colour WoodDark = Colour.Parse("#8E6A42");
    private static readonly Colour Steel = Colour.Parse("#5B6270");
    private static readonly Colour SteelDark = Colour.Parse("#3E434F");
    /// <summary>
    /// Bulb and Window are used only for parts added to the glow builder; the other colours go to
    /// the solid one.
    /// </summary>
    private static readonly Colour Bulb = Colour.Parse("#FFD36B");
    private static readonly Colour Window = Colour.Parse("#FFC857");
    private static readonly Colour MesaRed = Colour.Parse("#B5603A");
    private static readonly Colour MesaDark = Colour.Parse("#94492C");
    private static readonly Colour MesaLight = Colour.Parse("#CF7C4C");
    private static readonly Colour DeadWood = Colour.Parse("#5E4B3E");
    private static readonly Colour DeadWoodLight = Colour.Parse("#7A6656");
    private static readonly Colour Hub = Colour.Parse("#8C8F96");
    /// <summary>
    /// Containers and Walls are indexed by a remainder of their own length, so entries can be added
    /// freely, but neither may be empty, and a change of length or order recolours existing levels.
    /// </summary>
    private static readonly Colour[] Containers = { Colour.Parse("#C8442F"), Colour.Parse("#3D6FA8"), Colour.Parse("#4E9F55"), Colour.Parse("#E08A2E") };
    private static readonly Colour[] Walls = { Colour.Parse("#5B6270"), Colour.Parse("#6F6A8C"), Colour.Parse("#48506A"), Colour.Parse("#7A6070") };

    /// <summary>
    /// Adds one <paramref name="kind"/> standing at <paramref name="at"/>, turned by <paramref name="yaw"/> radians;
    /// <paramref name="roadSide"/> is −1 left of the road, +1 right (lamps lean over the road, windows face it).
    /// </summary>
    public static void Add(MeshBuilder solid, MeshBuilder glow, PropKind kind, Vector3 at, float yaw, float variant, float roadSide)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        // Places one part in the prop's own frame, with the foot at the origin and y up. The
        // product applies left to right: the part is scaled and turned about its own centre, then
        // shifted by x, y, z, then turned with the whole prop and moved to its place. So r never
        // swings a part around the prop's foot, and in another order the offsets below would no
        // longer fit.
        Matrix4x4 P(float x, float y, float z, Quaternion? r = null, Vector3? s = null) =>
            Pose(Vector3.Zero, r, s) * Pose(new Vector3(x, y, z)) * Pose(at, turn);
        // There is no default case: a kind without one adds no vertices, so PropLayout has nothing
        // to box. A new kind also falls to the last arm of Scatter (6 units) and to a random turn
        // unless it is named in those methods.
        switch (kind)
        {
            case PropKind.Cactus:
            {
                // Height runs from 1.8 to 3.2. The arms' heights are fractions of h, so they climb
                // with the trunk, while their sideways offsets are fixed because the trunk's
                // radius is too.
                var h = 1.8f + variant * 1.4f;
                solid.AddCapsule(0.32f, h, CactusGreen, P(0, h / 2, 0), segments: 8, rings: 3);
                solid.AddCapsule(0.2f, 0.9f, CactusLight, P(0.5f, h * 0.55f, 0), segments: 6, rings: 2);
                // The quarter turn about Z lays this piece flat along X, where it bridges the gap
                // between trunk and upright arm.
                solid.AddCapsule(0.2f, 0.5f, CactusLight, P(0.32f, h * 0.42f, 0, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), segments: 6, rings: 2);
                if (variant > 0.4f)
                {
                    solid.AddCapsule(0.18f, 0.7f, CactusLight, P(-0.46f, h * 0.68f, 0), segments: 6, rings: 2);
                    solid.AddCapsule(0.18f, 0.4f, CactusLight, P(-0.3f, h * 0.58f, 0, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)), segments: 6, rings: 2);
                }
                break;
            }
            case PropKind.Rock:
            {
                // The main stone is centred at 0.35r with its height squashed to 0.7r either way,
                // so it reaches from about -0.35r to 1.05r: it sits partly sunk in the ground, and
                // its box starts below the foot.
                var r = 0.6f + variant * 0.9f;
                solid.AddSphere(r, variant > 0.5f ? RockGrey : RockDark, P(0, r * 0.35f, 0, null, new Vector3(1.3f, 0.7f, 1f)), segments: 6, rings: 4);
                solid.AddSphere(r * 0.55f, RockGrey, P(r * 0.9f, r * 0.2f, r * 0.3f, null, new Vector3(1.2f, 0.7f, 1f)), segments: 5, rings: 3);
                break;
            }
            case PropKind.WreckedCar:
            {
                var body = variant > 0.5f ? Rust : FadedBlue;
                // A roll about the car's long axis of at most 0.125 radians either way; variant
                // 0.9 gives 0.1. Body, cabin and glass each roll about their own centre, and the
                // wheels stay level. Rusty cars lean one way and blue ones the other, since both
                // choices split at 0.5.
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (variant - 0.5f) * 0.25f);
                solid.AddRoundedBox(new Vector3(1.9f, 0.7f, 3.8f), 0.12f, body, P(0, 0.55f, 0, tilt), segments: 1);
                solid.AddRoundedBox(new Vector3(1.6f, 0.6f, 1.7f), 0.12f, RustDark, P(0, 1.15f, -0.2f, tilt), segments: 1);
                solid.AddBox(new Vector3(1.5f, 0.42f, 0.05f), Glass, P(0, 1.15f, 0.66f, tilt));
                // Turns the cylinders' axis across the car so that they stand as wheels. One
                // corner never gets a wheel and a second loses its own from variant 0.7 up, so a
                // wreck has two or three.
                var wheelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                solid.AddCylinder(0.38f, 0.3f, Tyre, P(-0.95f, 0.3f, 1.2f, wheelTurn), segments: 8);
                solid.AddCylinder(0.38f, 0.3f, Tyre, P(0.95f, 0.3f, -1.25f, wheelTurn), segments: 8);
                if (variant < 0.7f) solid.AddCylinder(0.38f, 0.3f, Tyre, P(-0.95f, 0.3f, -1.25f, wheelTurn), segments: 8);
                break;
            }
            case PropKind.Barrel:
            {
                var hue = variant < 0.4f ? BarrelRed : variant < 0.75f ? BarrelBlue : BarrelYellow;
                solid.AddCylinder(0.42f, 1.1f, hue, P(0, 0.55f, 0), segments: 10);
                solid.AddCylinder(0.45f, 0.08f, SteelDark, P(0, 0.3f, 0), segments: 10);
                solid.AddCylinder(0.45f, 0.08f, SteelDark, P(0, 0.8f, 0), segments: 10);
                // Only variants above 0.6 get the fallen barrel, so it lies beside blue or yellow
                // ones, never beside a standing red one. Its centre height equals its radius,
                // 0.42, which rests it on the ground.
                if (variant > 0.6f)
                    solid.AddCylinder(0.42f, 1.1f, BarrelRed, P(0.9f, 0.42f, 0.2f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), segments: 10);
                break;
            }
            case PropKind.Pine:
            {
                // Sizes and heights all carry the factor s (0.8 to 1.4), so the tree grows from
                // its foot and the tiers keep their overlap; an unscaled height would pull them
                // apart.
                var s = 0.8f + variant * 0.6f;
                solid.AddCylinder(0.22f * s, 1.2f * s, Bark, P(0, 0.6f * s, 0), segments: 6);
                solid.AddCone(1.5f * s, 2.2f * s, PineDark, P(0, 1.0f * s, 0), segments: 8);
                solid.AddCone(1.15f * s, 1.9f * s, PineLight, P(0, 2.0f * s, 0), segments: 8);
                solid.AddCone(0.8f * s, 1.6f * s, PineDark, P(0, 2.9f * s, 0), segments: 8);
                break;
            }
            case PropKind.RoundTree:
            {
                var s = 0.8f + variant * 0.5f;
                solid.AddCylinder(0.25f * s, 1.6f * s, Bark, P(0, 0.8f * s, 0), segments: 6);
                solid.AddSphere(1.3f * s, Leaf, P(0, 2.3f * s, 0), segments: 8, rings: 6);
                solid.AddSphere(0.8f * s, LeafLight, P(0.6f * s, 2.9f * s, 0.3f * s), segments: 7, rings: 5);
                break;
            }
            case PropKind.Fence:
            {
                // One span along the road: two posts and two rails, four units long.
                solid.AddBox(new Vector3(0.18f, 1.1f, 0.18f), WoodDark, P(0, 0.55f, -2f));
                // Rails run from z = -3 to 1, one unit beyond each post. PropLayout steps fences
                // by the exact row spacing and leaves them unturned, so at a spacing of 4 the
                // rails meet end to end and the posts stand 2 apart throughout.
                solid.AddBox(new Vector3(0.18f, 1.1f, 0.18f), WoodDark, P(0, 0.55f, 0f));
                solid.AddBox(new Vector3(0.08f, 0.16f, 4f), Wood, P(0, 0.75f, -1f));
                solid.AddBox(new Vector3(0.08f, 0.16f, 4f), Wood, P(0, 0.38f, -1f));
                break;
            }
            case PropKind.StreetLamp:
            {
                // Points from the lamp back to the road, so roadSide must be -1 or 1. PropLayout
                // stands lamps 1.3 outside the road's edge and the head hangs 1.3 inwards: its
                // centre is right above the edge and its 0.7 width reaches 0.35 over the road.
                var over = -roadSide;
                solid.AddCylinder(0.12f, 4.6f, Steel, P(0, 2.3f, 0), segments: 8);
                solid.AddCylinder(0.22f, 0.3f, SteelDark, P(0, 0.15f, 0), segments: 8);
                solid.AddBox(new Vector3(1.4f, 0.12f, 0.12f), Steel, P(over * 0.65f, 4.55f, 0));
                solid.AddRoundedBox(new Vector3(0.7f, 0.22f, 0.42f), 0.08f, SteelDark, P(over * 1.3f, 4.5f, 0), segments: 1);
                glow.AddSphere(0.24f, Bulb, P(over * 1.3f, 4.32f, 0, null, new Vector3(1.3f, 0.6f, 1f)), segments: 8, rings: 4);
                break;
            }
            case PropKind.Crate:
            {
                var hue = variant > 0.5f ? Wood : WoodDark;
                solid.AddBox(new Vector3(1.1f, 1.1f, 1.1f), hue, P(0, 0.55f, 0));
                // The band is 0.06 wider than the crate, so it stands 0.03 proud of each side
                // instead of sharing the crate's faces.
                solid.AddBox(new Vector3(1.16f, 0.14f, 1.16f), WoodDark, P(0, 0.55f, 0));
                // The thresholds nest: above 0.35 a second crate rests on the first (1.1 + 0.45 =
                // 1.55), and above 0.7 a third also stands beside them.
                if (variant > 0.35f) solid.AddBox(new Vector3(0.9f, 0.9f, 0.9f), Wood, P(0.15f, 1.55f, 0.1f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f)));
                if (variant > 0.7f) solid.AddBox(new Vector3(0.9f, 0.9f, 0.9f), WoodDark, P(1.15f, 0.45f, -0.2f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.3f)));
                break;
            }
            case PropKind.Building:
            {
                // Width (5 to 8) lies across the road. PropLayout puts the centre at least 6
                // beyond where scenery begins, so half the width plus the roof's overhang must
                // stay below 6 to keep the walkable ground free.
                var w = 5f + variant * 3f;
                var h = 6f + variant * 9f;
                var d = 6f;
                // Multiplying by 97 before the remainder lets close variants differ in colour, so
                // colour does not simply follow size: 0.5 gives 48 and entry 0, 0.51 gives 49 and
                // entry 1. A negative variant could give a negative index.
                var wall = Walls[(int)(variant * 97) % Walls.Length];
                solid.AddBox(new Vector3(w, h, d), wall, P(0, h / 2, 0));
                solid.AddBox(new Vector3(w + 0.3f, 0.35f, d + 0.3f), SteelDark, P(0, h + 0.17f, 0));
                // Lit windows on the face towards the road, in floors of three.
                var face = -roadSide * (w / 2 + 0.02f);
                // The z loop yields -1.8, -0.1 and 1.6; floors stop 0.8 short of the roof. A
                // window is left out when the low two bits of the mixed number are zero, a fixed
                // pattern of roughly one in four. At variant 0.5 the lowest floor gives 11, 16 and
                // 21, so only the middle one is missing. Each pane sinks 0.005 into the wall and
                // shows 0.045.
                for (var y = 1.6f; y < h - 0.8f; y += 1.8f)
                    for (var z = -d / 2 + 1.2f; z < d / 2 - 0.6f; z += 1.7f)
                        if (((int)(y * 7 + z * 3 + variant * 11) & 3) != 0)
                            glow.AddBox(new Vector3(0.05f, 0.8f, 0.9f), Window, P(face, y, z));
                break;
            }
            case PropKind.Mesa:
            {
                // A flat-topped pillar of banded rock, narrower as it rises, with a fallen block at its foot.
                var w = 3f + variant * 2.5f;
                var h = 4f + variant * 5f;
                // The three bands cover roughly 0 to 0.4h, 0.395h to 0.745h and 0.71h to 1.01h.
                // These small overlaps close the seams, so change a band's height and its centre
                // together.
                solid.AddRoundedBox(new Vector3(w * 1.25f, h * 0.4f, w), 0.25f, MesaDark, P(0, h * 0.2f, 0), segments: 1);
                solid.AddRoundedBox(new Vector3(w, h * 0.35f, w * 0.8f), 0.25f, MesaRed, P(0.2f, h * 0.57f, 0.1f), segments: 1);
                solid.AddRoundedBox(new Vector3(w * 0.85f, h * 0.3f, w * 0.7f), 0.25f, MesaLight, P(0.1f, h * 0.86f, 0.15f), segments: 1);
                solid.AddSphere(0.7f + variant * 0.4f, MesaDark, P(w * 0.75f, 0.35f, -w * 0.4f, null, new Vector3(1.3f, 0.8f, 1f)), segments: 6, rings: 4);
                break;
            }
            case PropKind.Container:
            {
                // A shipping container along the road, its sides ribbed; some carry a second one.
                var hue = Containers[(int)(variant * 97) % Containers.Length];
                var dark = hue.Scaled(0.75f);
                solid.AddBox(new Vector3(2.4f, 2.6f, 6f), hue, P(0, 1.3f, 0));
                // Nine ribs, 0.65 apart. The limit is 2.61 rather than 2.6 so that rounding in the
                // repeated additions cannot drop the last one.
                for (var z = -2.6f; z <= 2.61f; z += 0.65f)
                    solid.AddBox(new Vector3(2.5f, 2.4f, 0.12f), dark, P(0, 1.3f, z));
                if (variant > 0.55f)
                {
                    // The next entry, wrapping at the end, so the upper container never matches
                    // the lower: variant 0.6 gives entries 2 and 3. Its underside is at 2.62, just
                    // clear of the lower one's top at 2.6.
                    var top = Containers[((int)(variant * 97) + 1) % Containers.Length];
                    solid.AddBox(new Vector3(2.4f, 2.6f, 6f), top, P(0, 3.92f, 0.4f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.06f)));
                }
                break;
            }
            case PropKind.DeadTree:
            {
                // A bare trunk with crooked branches, leaning a little.
                var s = 0.8f + variant * 0.6f;
                var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (variant - 0.5f) * 0.2f);
                solid.AddCylinder(0.2f * s, 3.2f * s, DeadWood, P(0, 1.6f * s, 0, lean), segments: 6);
                // Each branch turns about its middle, and its offset is chosen to bring the lower
                // end back to the trunk: here 0.5s - 0.75s × sin 0.8 is about -0.04s. Change
                // length, angle and offset together or the branch floats free.
                solid.AddCylinder(0.09f * s, 1.5f * s, DeadWoodLight, P(0.5f * s, 2.5f * s, 0, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.8f)), segments: 5);
                solid.AddCylinder(0.08f * s, 1.3f * s, DeadWoodLight, P(-0.45f * s, 2.9f * s, 0.1f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f)), segments: 5);
                solid.AddCylinder(0.07f * s, 1.1f * s, DeadWood, P(0.1f, 3.3f * s, 0.4f * s, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f)), segments: 5);
                break;
            }
            case PropKind.TyreStack:
            {
                // Old tyres piled up, each a little off the one below; a loose one leans against the pile.
                var count = 3 + (int)(variant * 3f);
                // The count is 3, 4 or 5, because PropLayout's variants stay below 1; exactly 1
                // would give 6.
                for (var i = 0; i < count; i++)
                {
                    // A repeatable wobble: for i from 0 to 4 the offsets are -0.1, 0, 0.1, -0.05
                    // and 0.05. Tyres rise by 0.32 against a thickness of 0.34, so each presses
                    // slightly into the one below.
                    var off = ((i * 37) % 5 - 2) * 0.05f;
                    solid.AddTorus(0.42f, 0.17f, Tyre, P(off, 0.17f + i * 0.32f, -off), segments: 12, tubeSegments: 6);
                }
                solid.AddDisc(0.26f, Hub, P(0, 0.02f, 0), segments: 10);
                if (variant > 0.5f)
                    solid.AddTorus(0.42f, 0.17f, Tyre, P(0.75f, 0.45f, 0.2f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f)), segments: 12, tubeSegments: 6);
                break;
            }
        }
    }

    /// <summary>How far beyond the walkable ground's edge a kind stands, at most (its lateral scatter).</summary>
    public static float Scatter(PropKind kind) => kind switch
    {
        PropKind.Fence or PropKind.StreetLamp => 0f,
        PropKind.Building or PropKind.Container => 3f,
        PropKind.Mesa => 10f,
        _ => 6f,
    };

    /// <summary>Whether a kind keeps its line along the road rather than turning at random.</summary>
    public static bool KeepsLine(PropKind kind) => kind is PropKind.Fence or PropKind.StreetLamp or PropKind.Building or PropKind.Container;
}
