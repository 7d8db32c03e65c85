/*
 * Checks that an item's number label keeps the main camera's orientation, whatever the turn of the
 * item it hangs under. Each test builds a label with AddLabel and, but for one, a camera with
 * AddCamera, steps the host and compares the two world rotations. AssertSameTurn does the
 * comparing, allowing for the two quaternions that describe one turn.
 */
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public class ItemNumberGUITests : ProcessStateTest
{
    private readonly HeadlessHost _host;

    public ItemNumberGUITests()
    {
        _host = new HeadlessHost();
    }

    /// <summary>
    /// Making the camera the world's MainCamera is what lets the label find it, as the label is
    /// given no reference of its own.
    /// </summary>
    private Camera AddCamera(Quaternion rotation)
    {
        var camera = _host.World.CreateObject("camera").AddComponent(new Camera());
        camera.Transform.Position = new Vector3(0, 12, 9);
        camera.Transform.Rotation = rotation;
        _host.World.MainCamera = camera;
        return camera;
    }

    private Transform AddLabel()
    {
        // under a turned and tilted item, as on the board
        var item = _host.World.CreateObject("item");
        item.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        item.Transform.LocalPosition = new Vector3(1, 0, 2);
        var label = _host.World.CreateObject("label", item.Transform);
        label.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        label.AddComponent(new ItemNumberGUI());
        return label.Transform;
    }

    [Fact]
    public void The_label_takes_the_cameras_orientation_from_its_first_frame_on()
    {
        var camera = AddCamera(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.96f));
        var label = AddLabel();
        var placed = label.Position;

        _host.Step();

        AssertSameTurn(camera.Transform.Rotation, label.Rotation);
        // The label's position comes from its parent and its own offset, so a changed position
        // would mean that the item had been turned instead.
        Assert.True(Vector3.Distance(placed, label.Position) < 1e-5f, "turning must not move the label");
    }

    [Fact]
    public void A_camera_turned_later_in_the_frame_is_matched_before_the_frame_is_drawn()
    {
        var camera = AddCamera(Quaternion.Identity);
        var label = AddLabel();
        // The turner is created after the label and turns the camera in every frame. A label
        // copying the rotation too early would lag by 0.4 radians, giving a dot of cos 0.2, about
        // 0.98, which fails the 0.9999 limit.
        _host.World.CreateObject("turner").AddComponent(new CameraTurner { Camera = camera.Transform });

        _host.Step(3);

        AssertSameTurn(camera.Transform.Rotation, label.Rotation);
    }

    [Fact]
    public void Without_a_main_camera_the_label_is_left_as_it_is()
    {
        var label = AddLabel();
        var before = label.Rotation;
        _host.Step(2);
        // The rotation to keep is the one inherited from the tilted item, so a label reset to
        // identity would fail as well.
        AssertSameTurn(before, label.Rotation);
    }

    private static void AssertSameTurn(Quaternion expected, Quaternion actual)
    {
        // q and −q are the same turn
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 0.9999f, $"expected {expected}, got {actual}");
    }

    private sealed class CameraTurner : Component
    {
        /// <summary>
        /// Must be set before the first frame, because OnFrame uses it without a null check.
        /// </summary>
        public Transform Camera = null!;

        /// <summary>
        /// The new turn is multiplied on the left, so it is applied after the existing rotation,
        /// about the world's Y axis.
        /// </summary>
        protected override void OnFrame() =>
            Camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f) * Camera.Rotation;
    }
}
