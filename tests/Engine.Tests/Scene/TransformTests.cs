/*
 * Checks how a transform works out its world pose from its local pose and the parents above it,
 * and how it converts back when a world position or rotation is set. The tests build small
 * hierarchies and change poses or parents without stepping a frame, so the results come from the
 * transform's own getters and setters. Several set or read a world value first and change an
 * ancestor afterwards, since that order exposes a stored value that has gone stale. The remaining
 * tests cover reparenting, directions, the active state inherited from ancestors and the range of
 * layers.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Scene;

public class TransformTests : ProcessStateTest
{
    private readonly World _world;

    public TransformTests()
    {
        _world = new HeadlessHost().World;
    }

    /// <summary>
    /// The distance must stay under the tolerance because rotations and matrices leave float
    /// rounding behind. A NaN in the result fails too, as its comparison is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_parents_translation_rotation_and_scale()
    {
        var parent = _world.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2);
        var child = _world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // +X turned a quarter about +Y points to −Z; scaled by 2.
        Near(new Vector3(5, 0, -2), child.Transform.Position);

        // Only the parent's position is replaced. Its turn and scale still carry the child to an
        // offset of (0, 0, -2), which gives (0, 1, -2), and the child's position was already read
        // once before the move.
        parent.Transform.LocalPosition = new Vector3(0, 1, 0);
        Near(new Vector3(0, 1, -2), child.Transform.Position);
    }

    /// <summary>Turns made after the child's world rotation was last read, and the child's turn about +Y after them.</summary>
    public static TheoryData<string, float> TurnsAfterARead => new()
    {
        // Grandparent a quarter turn, parent an eighth, child a sixth of a half turn, all about +Y, to begin with.
        { "nothing", 90f + 45f + 30f },
        { "turn the child", 90f + 45f + 60f },
        { "turn the parent", 90f + 10f + 30f },
        { "turn the grandparent", 20f + 45f + 30f },
        { "set the child's world rotation", 5f },
        { "move the child under the grandparent, keeping its local pose", 90f + 30f },
        { "make the child a root, keeping its local pose", 30f },
    };

    [Theory]
    [MemberData(nameof(TurnsAfterARead))]
    public void A_world_rotation_read_before_a_turn_anywhere_above_follows_the_turn(string turn, float degrees)
    {
        // With each turn about the same axis the angles simply add, which is why the expected
        // results can be written as sums: 90 + 45 + 30 = 165 degrees for "nothing".
        static Quaternion AboutY(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        var grandparent = _world.CreateObject("grandparent");
        grandparent.Transform.LocalRotation = AboutY(90);
        var parent = _world.CreateObject("parent", grandparent.Transform);
        parent.Transform.LocalRotation = AboutY(45);
        var child = _world.CreateObject("child", parent.Transform);
        child.Transform.LocalRotation = AboutY(30);
        // These two reads make the child and the parent work out their world rotations before the
        // change. Without them the first calculation would come after the turn, and a stale value
        // could not show.
        _ = child.Transform.Rotation;
        _ = parent.Transform.Rotation;

        // "nothing" matches no case and serves as the control.
        switch (turn)
        {
            case "turn the child": child.Transform.LocalRotation = AboutY(60); break;
            case "turn the parent": parent.Transform.LocalRotation = AboutY(10); break;
            case "turn the grandparent": grandparent.Transform.LocalRotation = AboutY(20); break;
            case "set the child's world rotation": child.Transform.Rotation = AboutY(5); break;
            // The parent's 45 degrees drop out and the child's own 30 stay, leaving 90 + 30 = 120.
            case "move the child under the grandparent, keeping its local pose": child.Transform.SetParent(grandparent.Transform, keepWorldPose: false); break;
            case "make the child a root, keeping its local pose": child.Transform.SetParent(null, keepWorldPose: false); break;
        }

        var expected = AboutY(degrees);
        // A quaternion and its negation describe the same rotation, hence the absolute value. A
        // dot product of 0.99999 allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, child.Transform.Rotation)) > 0.99999f, $"{turn}: expected {expected}, got {child.Transform.Rotation}");
        // The world matrix agrees with the rotation.
        Near(Vector3.Transform(-Vector3.UnitZ, expected), Vector3.TransformNormal(-Vector3.UnitZ, child.Transform.WorldMatrix));
    }

    // After a first set, the parents change and their world pose is read before the child is set again: what the
    // child keeps of its parent's pose must follow.
    [Theory]
    [InlineData("nothing")]
    [InlineData("the parent moved")]
    [InlineData("the parent turned")]
    [InlineData("the parent scaled")]
    [InlineData("the grandparent moved")]
    public void Setting_a_world_position_under_a_moved_parent_lands_there(string change)
    {
        var grandparent = _world.CreateObject("grandparent");
        var parent = _world.CreateObject("parent", grandparent.Transform);
        parent.Transform.LocalPosition = new Vector3(3, 4, 5);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
        var child = _world.CreateObject("child", parent.Transform);
        // This first set makes the child use its parent's pose once, so anything it keeps from
        // that pose is in place before the change.
        child.Transform.Position = new Vector3(-1, 2, 9);
        Near(new Vector3(-1, 2, 9), child.Transform.Position);

        switch (change)
        {
            case "the parent moved":
                parent.Transform.LocalPosition = new Vector3(-6, 1, 2);
                break;
            case "the parent turned":
                parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.9f);
                break;
            case "the parent scaled":
                // A different factor on each axis, so a conversion that ignored the scale, or used
                // one factor for all three, would miss the target.
                parent.Transform.LocalScale = new Vector3(0.5f, 2f, 3f);
                break;
            case "the grandparent moved":
                grandparent.Transform.LocalPosition = new Vector3(10, -3, 7);
                break;
        }
        // Reading the parent brings its world pose up to date before the child is set, so a child
        // that only checked whether its parent was still out of date would be caught using the old
        // pose.
        _ = parent.Transform.Position;
        child.Transform.Position = new Vector3(4, -2, 1);
        Near(new Vector3(4, -2, 1), child.Transform.Position);
    }

    // Like the position: after a first set of the child's world rotation, something above it turns (or it moves under
    // another parent) and the child is set again; the turn it keeps of its parents must be the new one.
    [Theory]
    [InlineData("nothing")]
    [InlineData("the parent turned")]
    [InlineData("the grandparent turned")]
    [InlineData("the child moved under the turned uncle")]
    public void Setting_a_world_rotation_under_a_turned_parent_lands_there(string change)
    {
        // The turns here are about different axes, so the order in which they are combined matters
        // and a conversion that multiplies the wrong way round fails.
        static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        var grandparent = _world.CreateObject("grandparent");
        grandparent.Transform.LocalRotation = About(Vector3.UnitY, 30);
        var parent = _world.CreateObject("parent", grandparent.Transform);
        parent.Transform.LocalRotation = About(Vector3.UnitX, 40);
        var uncle = _world.CreateObject("uncle", grandparent.Transform);
        uncle.Transform.LocalRotation = About(Vector3.UnitZ, -70);
        var child = _world.CreateObject("child", parent.Transform);
        child.Transform.Rotation = About(Vector3.UnitY, 10);

        switch (change)
        {
            case "the parent turned": parent.Transform.LocalRotation = About(Vector3.UnitZ, 55); break;
            case "the grandparent turned": grandparent.Transform.LocalRotation = About(Vector3.UnitX, -35); break;
            // The uncle was turned before the child arrived, so nothing above the child turns
            // after the move; the change of parent alone must make it drop what it kept.
            case "the child moved under the turned uncle": child.Transform.SetParent(uncle.Transform, keepWorldPose: false); break;
        }
        var wanted = About(Vector3.UnitY, 120);
        child.Transform.Rotation = wanted;
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, child.Transform.Rotation)) > 0.99999f, $"{change}: expected {wanted}, got {child.Transform.Rotation}");
        Near(Vector3.Transform(-Vector3.UnitZ, wanted), child.Transform.Forward);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var a = _world.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        var b = _world.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(10, 0, 0);
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);

        // The world pose is kept by default. As b is both moved and turned, a's local position
        // must be rewritten, to about (-2.30, 8.93, 3), for its world position to remain (1, 2,
        // 3).
        a.Transform.SetParent(b.Transform);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.DoesNotContain(a, _world.Roots);

        // Now the local values worked out under b stay as they are and are read as world values,
        // so the object jumps away from (1, 2, 3).
        a.Transform.SetParent(null, keepWorldPose: false);
        Near(a.Transform.LocalPosition, a.Transform.Position);
        Assert.Contains(a, _world.Roots);
    }

    [Fact]
    public void A_transform_cannot_become_the_child_of_its_own_descendant()
    {
        var a = _world.CreateObject("a");
        var b = _world.CreateObject("b", a.Transform);
        // Accepting this would put a both above and below b, and a walk up the parents would never
        // end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Directions_follow_the_rotation_with_forward_along_negative_z()
    {
        var t = _world.CreateObject("t").Transform;
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        Near(Vector3.UnitY, t.Up);

        // The object sits at the origin, so the target lies along +X. With up held at +Y, right is
        // forward cross up, which is +Z.
        t.LookAt(new Vector3(10, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(Vector3.UnitZ, t.Right);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        var root = _world.CreateObject("root");
        var mid = _world.CreateObject("mid", root.Transform);
        var leaf = _world.CreateObject("leaf", mid.Transform);

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        // The leaf's own flag is untouched by its ancestors; only the combined state changes.
        Assert.True(leaf.ActiveSelf);

        root.SetActive(true);
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);

        // Leaving the inactive mid for the active root switches the leaf on without any call to
        // SetActive.
        leaf.Transform.SetParent(root.Transform);
        Assert.True(leaf.ActiveInHierarchy);
    }

    /// <summary>
    /// The two values lie just outside either end of the range, where an off-by-one in the check
    /// would show.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        var obj = _world.CreateObject("o");
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = layer);
    }
}
