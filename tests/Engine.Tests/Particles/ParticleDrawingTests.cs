/*
 * Checks the transforms and tints that effects hand over for drawing, read from their Batch after
 * the host has run some frames. An effect is set up, added to the world, made to emit and stepped;
 * the tests then take position, size and facing out of the rows of a matrix. System.Numerics uses
 * row vectors, so rows one to three are the mesh's X, Y and Z axes in the world, with scale as
 * their length, and Translation is the place. The copies belong to the last finished frame, which
 * is why a step comes before a read.
 */
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Particles;

public class ParticleDrawingTests : ProcessStateTest
{
    private readonly HeadlessHost _host;

    public ParticleDrawingTests()
    {
        // Built in the constructor body and not in a field initialiser, because C# runs field
        // initialisers before the base class's constructor and this body after it.
        _host = new HeadlessHost(frameTime: 0.05f, seed: 5);
    }

    /// <summary>
    /// The settings are applied before AddComponent, so they are in place when the effect joins the
    /// world. With no start speed a particle stays where it was born unless a test asks for motion.
    /// </summary>
    private ParticleEffect NewEffect(Action<ParticleEffect> setup)
    {
        var effect = new ParticleEffect { StartSpeed = 0f, Lifetime = 1f };
        setup(effect);
        return _host.World.CreateObject("fx").AddComponent(effect);
    }

    [Fact]
    public void Each_live_particle_is_drawn_once_at_its_place_size_and_colour_and_the_dead_are_not()
    {
        var fx = NewEffect(e =>
        {
            e.StartSize = 0.4f;
            e.StartColors = new[] { new Colour(1f, 0.2f, 0.2f) };
            e.SizeOverLife = ParticleCurve.Linear(1f, 0.5f);
            e.ColorOverLife = ParticleGradient.FadeOut(0f);
        });
        fx.Transform.Position = new Vector3(3, 1, 0);
        fx.Emit(2);
        // Ten frames of 0.05 s bring a particle with a life of 1 s to its half-way point.
        _host.Run(0.5f);

        var batch = fx.Batch!;
        Assert.Equal(2, batch.Count);
        var m = batch.Matrices[0];
        Assert.Equal(new Vector3(3, 1, 0), m.Translation);
        // half-way through life: size 0.4 × 0.75, alpha half gone
        Assert.Equal(0.3f, new Vector3(m.M11, m.M12, m.M13).Length(), 3);
        Assert.Equal(0.5f, batch.Tints[0].A, 2);
        // Green stays at the start colour's 0.2: the fade touches alpha alone.
        Assert.Equal(0.2f, batch.Tints[0].G, 3);

        // Age is now 1.1 s, past the life of 1 s. The batch fetched earlier is read again, so the
        // effect has to keep updating that same object.
        _host.Run(0.6f);
        Assert.Equal(0, batch.Count);
    }

    /// <summary>Changes made after a frame has ended, before anything reads the frame's copies.</summary>
    public static TheoryData<string> ChangesAfterTheFrame => new()
    {
        "emit more", "play again", "clear", "deactivate and activate", "turn the camera", "turn the effect", "move the effect",
        "change the alignment", "change the stretch", "change the size curve", "change the colour curve", "change the space",
    };

    /// <summary>
    /// The copies are worked out only when something reads them, but they must still show the particles, the camera
    /// and the settings as the frame left them: two runs alike up to the frame's end, one read at once and one read
    /// after a change, give the same copies.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesAfterTheFrame))]
    public void The_copies_show_the_frame_as_it_ended_whatever_changes_before_they_are_read(string change)
    {
        (List<Matrix4x4> Matrices, List<Colour> Tints) Run(bool changeFirst)
        {
            // Both runs must begin from the same process-wide state, host seed and scene, or their
            // copies would differ for reasons unrelated to the change.
            ProcessState.Reset();
            var host = new HeadlessHost(frameTime: 0.05f, seed: 9);
            var camera = host.World.CreateObject("camera").AddComponent(new Camera());
            camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.9f, 0f);
            host.World.MainCamera = camera;
            // The effect hangs under a turned parent and uses local space, so later turns and
            // moves of the holder would show in the copies if they were worked out from the
            // current transform.
            var holder = host.World.CreateObject("holder");
            holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            // The ranges give the six particles differing speeds, sizes and angles, so copies
            // mixed up between particles would not compare equal. The stretch case starts
            // velocity-aligned, since that is the alignment the stretch test below relies on.
            var fx = host.World.CreateObject("fx", holder.Transform).AddComponent(new ParticleEffect
            {
                StartSpeed = new ParticleRange(1f, 3f),
                StartSize = new ParticleRange(0.2f, 0.5f),
                StartAngle = new ParticleRange(0f, 90f),
                Lifetime = 2f,
                Shape = ParticleShape.Sphere,
                Alignment = change == "change the stretch" ? ParticleAlignment.Velocity : ParticleAlignment.Billboard,
                SpeedStretch = 0.5f,
                SizeOverLife = ParticleCurve.Linear(1f, 0.5f),
                ColorOverLife = ParticleGradient.FadeOut(0f),
                Space = ParticleSpace.Local,
            });
            fx.Transform.LocalPosition = new Vector3(1, 2, 3);
            fx.Emit(6);
            // Six frames into a life of 2 s: all six particles are still alive, and both curves
            // have moved away from their start values.
            host.Run(0.3f);
            if (changeFirst)
            {
                // No frame is stepped after the change, so the read that follows must still give
                // the earlier frame.
                switch (change)
                {
                    case "emit more": fx.Emit(4); break;
                    case "play again": fx.Bursts = new[] { new ParticleBurst(0f, 5) }; fx.Play(); break;
                    case "clear": fx.Stop(clear: true); break;
                    // Deactivating clears the live particles, yet the copies of the frame before
                    // it must survive.
                    case "deactivate and activate": fx.SceneObject.SetActive(false); fx.SceneObject.SetActive(true); break;
                    case "turn the camera": camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.3f, 0f); break;
                    case "turn the effect": holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f); break;
                    case "move the effect": holder.Transform.Position = new Vector3(-4, 0, 2); break;
                    case "change the alignment": fx.Alignment = ParticleAlignment.Flat; break;
                    case "change the stretch": fx.SpeedStretch = 4f; break;
                    case "change the size curve": fx.SizeOverLife = ParticleCurve.Constant(3f); break;
                    case "change the colour curve": fx.ColorOverLife = null; break;
                    case "change the space": fx.Space = ParticleSpace.World; break;
                }
            }
            var batch = fx.Batch!;
            // Both spans are copied into lists here, so a run's result no longer depends on its
            // batch.
            return (batch.Matrices.ToArray().ToList(), batch.Tints.ToArray().ToList());
        }

        var atOnce = Run(changeFirst: false);
        var afterChange = Run(changeFirst: true);

        // Guards the comparison below, which two empty lists would also pass.
        Assert.Equal(6, atOnce.Matrices.Count);
        Assert.Equal(atOnce.Matrices, afterChange.Matrices);
        Assert.Equal(atOnce.Tints, afterChange.Tints);
    }

    [Fact]
    public void Particles_are_drawn_blended_by_default_so_their_fades_show()
    {
        Assert.True(new ParticleEffect().Material.IsTransparent);
        Assert.True(ParticleEffect.CreateMaterial(unlit: false).IsTransparent);
        Assert.False(ParticleEffect.CreateMaterial(unlit: false).Unlit);
    }

    [Fact]
    public void Billboards_turn_their_face_to_the_camera()
    {
        var camera = _host.World.CreateObject("camera").AddComponent(new Camera());
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.9f, 0f);
        _host.World.MainCamera = camera;
        // The start angle spins the quad within its own plane, so it must not tilt the face.
        var fx = NewEffect(e => { e.StartSize = 1f; e.StartAngle = 35f; });
        // A turn of the effect itself must not show in a billboard.
        fx.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
        fx.Emit(1);
        _host.Step();

        var m = fx.Batch!.Matrices[0];
        var face = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        // A camera looks along its local −Z, so its turned +Z points back at the viewer. A dot
        // product above 0.9999 allows less than one degree of error.
        var towardsViewer = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        Assert.True(Vector3.Dot(face, towardsViewer) > 0.9999f, $"face {face}, viewer {towardsViewer}");
    }

    [Fact]
    public void Flat_particles_lie_in_their_effects_ground_plane()
    {
        // The 40 degrees turn the particle about the plane's normal, so the second row must still
        // match the effect's up axis.
        var fx = NewEffect(e => { e.Alignment = ParticleAlignment.Flat; e.StartSize = 2f; e.StartAngle = 40f; });
        fx.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.2f);
        fx.Emit(1);
        _host.Step();

        var m = fx.Batch!.Matrices[0];
        var up = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        Assert.True(Vector3.Dot(up, fx.Transform.Up) > 0.9999f, $"ring up {up}, effect up {fx.Transform.Up}");
        Assert.Equal(2f, new Vector3(m.M11, m.M12, m.M13).Length(), 3);
    }

    [Fact]
    public void Local_particles_are_drawn_where_their_effect_has_gone()
    {
        var fx = NewEffect(e => { e.Space = ParticleSpace.Local; e.Lifetime = 10f; });
        fx.Emit(1);
        _host.Step();
        fx.Transform.Position = new Vector3(0, 0, -4);
        // The move needs a frame to show, as the copies keep the state of the last frame's end.
        _host.Step();
        Assert.Equal(new Vector3(0, 0, -4), fx.Batch!.Matrices[0].Translation);
    }

    [Fact]
    public void Velocity_aligned_particles_point_along_their_motion_and_stretch_with_speed()
    {
        var fx = NewEffect(e =>
        {
            e.Alignment = ParticleAlignment.Velocity;
            e.Shape = ParticleShape.Box;
            // A box of no size gives one birth point, and the particle leaves it along local +Y.
            e.ShapeBoxSize = Vector3.Zero;
            e.StartSpeed = 10f;
            e.StartSize = 0.1f;
            e.SpeedStretch = 0.5f;
        });
        fx.Emit(1);
        _host.Step();

        var m = fx.Batch!.Matrices[0];
        var back = new Vector3(m.M31, m.M32, m.M33);
        // the mesh's −Z follows the velocity (+Y for the box shape), six times as long as it is wide
        Assert.True(Vector3.Dot(Vector3.Normalize(-back), Vector3.UnitY) > 0.9999f, $"mesh forward {-back}");
        // 0.1 × (1 + 10 × 0.5) = 0.6 long.
        Assert.Equal(0.1f * (1f + 10f * 0.5f), back.Length(), 3);
    }
}
