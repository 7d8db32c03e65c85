/*
 * Checks the zombie models by building them in a headless world and reading back their meshes,
 * bounds, colours and joint angles. The tests of shape and colour mostly look at a body as built,
 * before any frame has run. The animation tests set a bool or trigger on the animator, step the
 * host, and sample the angles through Pitch and Swing. Stepping is what moves the pose, so each of
 * them lets a change of motion play out before it measures a steady one.
 */
using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Models;
using Scrapline.Scene.Models.ZombieModels;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class ZombieLooksTests : ProcessStateTest
{
    /// <summary>
    /// Seconds per frame, both for the host made in Build and for the sampling loops, so one pass
    /// of a loop is one step of simulated time.
    /// </summary>
    private const float Frame = 1f / 60f;
    private static readonly string[] PartNames =
    {
        ZombieLooks.BodyName, ZombieLooks.HipsName, ZombieLooks.TorsoName, ZombieLooks.HeadName,
        ZombieLooks.LeftArmName, ZombieLooks.RightArmName, ZombieLooks.LeftLegName, ZombieLooks.RightLegName,
    };

    /// <summary>
    /// Taken from the enum, so a kind added there enters every theory that uses this data.
    /// </summary>
    public static TheoryData<ZombieType> Kinds() => new(Enum.GetValues<ZombieType>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Down_the_road_every_part_of_every_kind_loses_detail_in_its_place_then_becomes_a_box(ZombieType type)
    {
        // Summed over all the parts, because the saving is judged for the whole body: one part may
        // save less than the limit if others save more.
        var (full, coarseTotal) = (0, 0);
        foreach (var part in Enum.GetValues<ZombiePart>())
        {
            // The versions form a chain, full to coarse to box, and the box must end it. Each
            // pixel limit sits on the more detailed mesh of its pair.
            var mesh = ZombieMeshes.Get(type, part);
            var coarse = mesh.Simpler;
            var box = coarse?.Simpler;
            Assert.True(coarse != null && box != null, $"{type} {part} lacks a simpler version");
            Assert.Equal(ZombieMeshes.CoarseBelowPixels, mesh.SimplerBelowPixels);
            Assert.Equal(ZombieMeshes.BoxBelowPixels, coarse!.SimplerBelowPixels);
            Assert.Null(box!.Simpler);
            // Six faces of two triangles each.
            Assert.Equal(12, box.TriangleCount);
            Assert.True(coarse.TriangleCount < mesh.TriangleCount, $"{type} {part}: {coarse.TriangleCount} triangles coarse, {mesh.TriangleCount} full");
            full += mesh.TriangleCount;
            coarseTotal += coarse.TriangleCount;
            Assert.True(box.TriangleCount < coarse.TriangleCount, $"{type} {part}: {box.TriangleCount} triangles as a box, {coarse.TriangleCount} coarse");
            // Switching must not make a part jump or swell: every version fills the full part's box, and the colours stay
            // (fewer sides round a shape take a little off its depth, never a tenth of the part).
            var tolerance = (mesh.BoundsMax - mesh.BoundsMin) * 0.1f;
            // The slack is per axis: a part 0.5 wide may be off by 0.05 at either end, inwards or
            // outwards.
            foreach (var version in new[] { coarse, box })
                Assert.True(Within(mesh.BoundsMin, version.BoundsMin, tolerance) && Within(mesh.BoundsMax, version.BoundsMax, tolerance),
                    $"{version.Name}: {version.BoundsMin}..{version.BoundsMax}, full {mesh.BoundsMin}..{mesh.BoundsMax}");
            // The coarse mesh may drop a colour of the full one but must not bring in a new one.
            Assert.Subset(Palette(mesh), Palette(coarse));
            // The box's first vertex colour is held against that of a box made afresh from the
            // full part. The channel differences are added up: 0.02 in each gives 0.06 and passes,
            // 0.03 in each gives 0.09 and fails.
            var (near, far) = (MeshBuilder.BoxAround(mesh).Colours[0], box.Colours[0]);
            Assert.True(MathF.Abs(near.R - far.R) + MathF.Abs(near.G - far.G) + MathF.Abs(near.B - far.B) < 0.08f, $"{type} {part}: {far} far, {near} on the full part");
        }
        // A middle version that saves little is not worth its switch.
        Assert.True(coarseTotal <= full * 0.65f, $"{type}: {coarseTotal} triangles coarse, {full} full");
    }

    private static bool Within(Vector3 expected, Vector3 actual, Vector3 tolerance)
    {
        var off = Vector3.Abs(expected - actual);
        return off.X <= tolerance.X && off.Y <= tolerance.Y && off.Z <= tolerance.Z;
    }

    // The colours a part shows, as the set of its vertex colours.
    private static HashSet<string> Palette(Mesh mesh)
    {
        var colours = new HashSet<string>();
        foreach (var c in mesh.Colours) colours.Add(c.ToString());
        return colours;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_stands_on_the_ground_about_a_car_tall_reaching_forward_with_all_its_parts(ZombieType type)
    {
        // No frame is stepped, so this is the pose as built, measured in the zombie's own space
        // with the ground at Y = 0.
        var (_, zombie, look) = Build(type);
        var (min, max) = MeshProbe.Bounds(zombie);

        Assert.Equal(ZombieLooks.ModelName, look.Model.Name);
        Assert.Same(zombie.Transform, look.Model.Transform.Parent);
        Assert.InRange(min.Y, -0.02f, 0.02f);
        Assert.InRange(max.Y - min.Y, 1.6f, 2.4f);
        // Arms held out in front: the body reaches further towards −Z than behind it.
        Assert.True(-min.Z > max.Z + 0.2f, $"{type} reaches {-min.Z:0.00} forward and {max.Z:0.00} back");
        foreach (var name in PartNames) Assert.NotNull(Find(look.Model, name));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_body_stays_within_its_triangle_budget(ZombieType type)
    {
        var (_, zombie, _) = Build(type);
        var triangles = 0;
        // Counts the mesh each renderer holds and does not follow Simpler, so the budget leaves
        // out the reduced versions.
        foreach (var r in Renderers(zombie)) triangles += r.Mesh!.TriangleCount;
        Assert.InRange(triangles, 150, 450);
    }

    [Fact]
    public void The_six_kinds_differ_at_a_glance_by_their_main_colour_and_the_meaty_one_by_its_girth()
    {
        var main = new Dictionary<ZombieType, Colour>();
        var widths = new Dictionary<ZombieType, float>();
        foreach (var type in Enum.GetValues<ZombieType>())
        {
            var (_, zombie, _) = Build(type);
            main[type] = MainColour(zombie);
            var (min, max) = MeshProbe.Bounds(zombie);
            widths[type] = max.X - min.X;
        }
        foreach (var a in main)
            foreach (var b in main)
            {
                // Takes each pair once and skips a kind against itself; six kinds give 15 pairs.
                if (a.Key >= b.Key) continue;
                // A difference of 0.1 in each channel gives 0.3 and passes, while 0.08 in each
                // gives 0.24 and counts as alike.
                var d = MathF.Abs(a.Value.R - b.Value.R) + MathF.Abs(a.Value.G - b.Value.G) + MathF.Abs(a.Value.B - b.Value.B);
                Assert.True(d > 0.25f, $"{a.Key} ({a.Value}) and {b.Key} ({b.Value}) look alike");
            }
        // Width is the extent along X: beside a body 0.6 wide the meaty one must exceed 0.78.
        foreach (var w in widths)
            if (w.Key != ZombieType.Meaty6) Assert.True(widths[ZombieType.Meaty6] > w.Value * 1.3f, $"the meaty one is not much wider than {w.Key}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_death_burst_takes_the_colour_the_body_is_told_by(ZombieType type)
    {
        var (host, zombie, _) = Build(type);
        var death = CombatEffects.DeathEffect(host.World.CreateObject("effects"), type);
        var chunks = death.Children[0];
        // The match is exact, so the burst has to use the very colour found on the mesh, not a
        // near shade. It is looked for on the effect's first child only.
        Assert.Contains(MainColour(zombie), chunks.StartColors);
    }

    [Fact]
    public void Zombies_of_a_kind_share_their_meshes_and_their_animation_graph()
    {
        var (host, first, a) = Build(ZombieType.Policeman4);
        var second = host.World.CreateObject("another");
        var b = ZombieLooks.Build(second, ZombieType.Policeman4);
        var other = ZombieLooks.Build(host.World.CreateObject("prisoner"), ZombieType.Prisoner5);

        Assert.Same(a.Animator.Graph, b.Animator.Graph);
        Assert.NotSame(a.Animator.Graph, other.Animator.Graph);
        var firstMeshes = Renderers(first).Select(r => r.Mesh).ToList();
        // Compared item by item, so both builds must also yield their renderers in the same order.
        Assert.Equal(firstMeshes, Renderers(second).Select(r => r.Mesh).ToList());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void While_moving_the_legs_swing_opposite_each_other_and_standing_they_stay_still(ZombieType type)
    {
        var (host, _, look) = Build(type);
        var left = Find(look.Model, ZombieLooks.LeftLegName)!.Transform;
        var right = Find(look.Model, ZombieLooks.RightLegName)!.Transform;

        // Swing steps the host itself, so its samples follow straight on from this run.
        host.Run(1.5f);
        var (idleLeft, _) = Swing(host, left, right, 1.5f);
        Assert.True(idleLeft < 2f, $"standing, the left leg swings {idleLeft:0.0}°");

        look.Animator.SetBool(ZombieLooks.Move, true);
        // Keeps the change from standing to walking out of the samples.
        host.Run(0.5f);
        var (walkLeft, opposite) = Swing(host, left, right, 2f);
        Assert.True(walkLeft > 25f, $"walking, the left leg swings only {walkLeft:0.0}°");
        Assert.True(opposite, "the legs swing together instead of in turn");

        look.Animator.SetBool(ZombieLooks.Move, false);
        // Without this pause the last of the stride would widen the range and read as a leg still
        // swinging.
        host.Run(1f);
        var (stoppedLeft, _) = Swing(host, left, right, 1f);
        Assert.True(stoppedLeft < 2f, $"stopped, the left leg still swings {stoppedLeft:0.0}°");
    }

    [Theory]
    [InlineData(false, ZombieMotions.Idle)]
    [InlineData(true, ZombieMotions.Walk)]
    public void A_hit_flinches_the_body_once_then_it_goes_on_as_before(bool moving, string after)
    {
        var (host, _, look) = Build(ZombieType.Mechanic3);
        var torso = Find(look.Model, ZombieLooks.TorsoName)!.Transform;
        look.Animator.SetBool(ZombieLooks.Move, moving);
        host.Run(1f);

        look.Animator.SetTrigger(ZombieLooks.Hit);
        var flinches = 0;
        var furthest = 0f;
        // Read before the first step, so a flinch that begins on that very frame is counted as an
        // entry.
        var previous = look.Animator.CurrentState?.Name;
        for (var t = 0f; t < 2f; t += Frame)
        {
            host.Step();
            var state = look.Animator.CurrentState?.Name;
            // Counts entries into the state, not frames spent in it: a flinch lasting many frames
            // adds one.
            if (state == ZombieMotions.Flinch && previous != ZombieMotions.Flinch) flinches++;
            // Leaning back gives a positive pitch, as forward is −Z; a forward lean can't raise
            // the figure from its starting 0.
            if (state == ZombieMotions.Flinch) furthest = MathF.Max(furthest, Pitch(torso));
            previous = state;
        }

        Assert.Equal(1, flinches);
        Assert.True(furthest > 12f, $"the torso leans back only {furthest:0.0}° in the flinch");
        Assert.Equal(after, look.Animator.CurrentState?.Name);
    }

    [Fact]
    public void A_hit_during_a_flinch_flinches_again_from_the_start()
    {
        var (host, _, look) = Build(ZombieType.Prisoner5);
        host.Run(0.5f);
        look.Animator.SetTrigger(ZombieLooks.Hit);
        host.Run(0.2f);
        // The state's name alone can't tell a restarted flinch from one that ignored the second
        // hit, so the time in the state is compared: after a restart and a single step it must be
        // below this value.
        var into = look.Animator.StateTime;
        look.Animator.SetTrigger(ZombieLooks.Hit);
        host.Step();

        Assert.Equal(ZombieMotions.Flinch, look.Animator.CurrentState?.Name);
        Assert.True(look.Animator.StateTime < into, "the second hit did not start the flinch over");
    }

    [Fact]
    public void An_unknown_kind_is_refused_by_name()
    {
        var host = new HeadlessHost();
        // A cast accepts any number, so the refusal has to come from Build at run time, with a
        // message that names an existing kind.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ZombieLooks.Build(host.World.CreateObject("z"), (ZombieType)6));
        Assert.Contains("Meaty6", e.Message);
    }

    /// <summary>
    /// Each call makes a new host and world. The host is handed back because the caller must step
    /// it for the animation to move.
    /// </summary>
    internal static (HeadlessHost Host, SceneObject Zombie, ZombieLook Look) Build(ZombieType type)
    {
        var host = new HeadlessHost(frameTime: Frame);
        var zombie = host.World.CreateObject("zombie");
        return (host, zombie, ZombieLooks.Build(zombie, type));
    }

    /// <summary>
    /// Searches depth first, a child before its own descendants, and gives the first match or null.
    /// The root's own name is not tested.
    /// </summary>
    internal static SceneObject? Find(SceneObject root, string name)
    {
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).SceneObject;
            if (child.Name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static List<MeshRenderer> Renderers(SceneObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        return list;
    }

    // The colour covering the most surface of the body.
    private static Colour MainColour(SceneObject zombie)
    {
        var area = new Dictionary<Colour, float>();
        foreach (var r in Renderers(zombie))
        {
            var m = r.Mesh!;
            // Areas are measured in world space, so a part's scale counts towards its share.
            var world = r.Transform.WorldMatrix;
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var a = Vector3.Transform(m.Positions[m.Indices[t]], world);
                var b = Vector3.Transform(m.Positions[m.Indices[t + 1]], world);
                var c = Vector3.Transform(m.Positions[m.Indices[t + 2]], world);
                // The first corner's colour stands for the whole triangle.
                var colour = m.Colours[m.Indices[t]];
                // Half the cross product's length is the triangle's area: legs of 1 and 2 at a
                // right angle give 2 / 2 = 1.
                area[colour] = area.GetValueOrDefault(colour) + Vector3.Cross(b - a, c - a).Length() / 2;
            }
        }
        return area.MaxBy(p => p.Value).Key;
    }

    // How far (degrees about X) a part is turned from straight.
    private static float Pitch(Transform part)
    {
        // Uses the local rotation, so a lean of the parent is left out. A turn of 30° about X
        // takes up to (0, 0.87, 0.5), which reads as +30°; positive means the top tips towards +Z.
        var up = Vector3.Transform(Vector3.UnitY, part.LocalRotation);
        return MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI;
    }

    // The largest swing of the left leg over the time, and whether the right one was mostly on the other side.
    private static (float Left, bool Opposite) Swing(HeadlessHost host, Transform left, Transform right, float seconds)
    {
        float min = float.MaxValue, max = float.MinValue;
        int opposite = 0, together = 0;
        for (var t = 0f; t < seconds; t += Frame)
        {
            host.Step();
            var l = Pitch(left);
            var r = Pitch(right);
            min = MathF.Min(min, l);
            max = MathF.Max(max, l);
            // Near the upright the signs flip easily, so a frame votes only when both legs are
            // more than 5° out.
            if (MathF.Abs(l) > 5 && MathF.Abs(r) > 5)
            {
                if (MathF.Sign(l) != MathF.Sign(r)) opposite++;
                else together++;
            }
        }
        // A leg going from −20° to 20° swings 40°. Opposite frames must outnumber the others more
        // than three to one: 30 against 9 passes, 30 against 10 does not. With no votes, as when
        // standing still, the result is false.
        return (max - min, opposite > 3 * together);
    }
}
