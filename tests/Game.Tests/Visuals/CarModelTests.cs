/*
 * Builds the car model in a headless world and checks its slots, colours, overall size and wreck
 * effects. xUnit makes a new instance of the class for each test, so the constructor hands each
 * one its own host and no car is shared. NewCar then builds the parts, and the tests read them
 * directly or measure their meshes through MeshProbe. Only the wreck test runs the host, because
 * particles need frames to appear while the meshes are there as soon as the car is built.
 */
using System.Numerics;
using Core.Events;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Scrapline.Scene;
using Scrapline.Scene.Models;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class CarModelTests : ProcessStateTest
{
    private readonly HeadlessHost _host;

    public CarModelTests()
    {
        _host = new HeadlessHost();
    }

    private CarModelParts NewCar() => CarModel.Build(_host.World.CreateObject("car"));

    [Fact]
    public void Every_slot_starts_with_its_bare_part_and_every_model_is_a_single_mesh()
    {
        var car = NewCar();
        foreach (var slot in new[] { car.Wheels, car.Gun, car.Shield, car.MeteorDevice })
        {
            Assert.True(slot.Base.ActiveSelf);
            for (var stage = 1; stage <= 4; stage++)
            {
                var model = slot.Stage(stage)!;
                Assert.False(model.ActiveSelf);
                Assert.Single(model.Components.OfType<MeshRenderer>());
                Assert.Equal(0, model.Transform.ChildCount);
            }
        }
        Assert.False(car.Smoke.ActiveSelf);
        Assert.False(car.Fire.ActiveSelf);
    }

    [Fact]
    public void Fitted_parts_carry_their_stages_tier_colour_and_the_bare_parts_none()
    {
        var car = NewCar();
        foreach (var slot in new[] { car.Wheels, car.Gun, car.Shield, car.MeteorDevice })
        {
            var bare = MeshProbe.Colours(slot.Base.GetComponent<MeshRenderer>()!.Mesh!);
            for (var stage = 1; stage <= 4; stage++)
            {
                var colours = MeshProbe.Colours(slot.Stage(stage)!.GetComponent<MeshRenderer>()!.Mesh!);
                Assert.Contains(MeshProbe.Hex(ModelPalette.Tier(stage)), colours);
                // The bare part must lack the tier colour, otherwise a slot could look upgraded
                // before anything is fitted to it.
                Assert.DoesNotContain(MeshProbe.Hex(ModelPalette.Tier(stage)), bare);
            }
        }
    }

    [Fact]
    public void The_car_with_its_biggest_parts_fits_the_box_the_merge_camera_frames()
    {
        var car = NewCar();
        // Each bare part is swapped for its stage 4 model, and the bounds are taken from the
        // body's parent so that more than the body itself is measured.
        foreach (var slot in new[] { car.Wheels, car.Gun, car.Shield, car.MeteorDevice })
        {
            slot.Base.SetActive(false);
            slot.Stage4.SetActive(true);
        }
        var (min, max) = MeshProbe.Bounds(car.Body.Transform.Parent!.SceneObject);
        var e = BoardLayout.CarHalfExtents;
        // spiked tyres dig a little into the ground
        Assert.True(min.Y >= -0.1f && max.Y <= 2 * e.Y, $"height {min.Y}..{max.Y} of car {min}..{max}");
        // The farther side from x = 0 counts, not the total width: a car spanning -1.2 to 0.8
        // reaches 1.2, so an off-centre car fails where a centred one of the same width passes.
        // Height is compared with twice the half extent because it is measured from the ground up.
        Assert.True(MathF.Max(-min.X, max.X) <= e.X, $"width {min.X}..{max.X}");
        Assert.True(MathF.Max(-min.Z, max.Z) <= e.Z, $"length {min.Z}..{max.Z}");
        // and the box is not much bigger than the car, or the camera would stand back for nothing
        Assert.True(max.Y > 1.7f * e.Y && MathF.Max(-min.X, max.X) > 0.85f * e.X && MathF.Max(-min.Z, max.Z) > 0.85f * e.Z, $"car {min}..{max} in {e}");
    }

    [Fact]
    public void The_wreck_smokes_and_burns_while_its_objects_are_active()
    {
        var car = NewCar();
        car.Smoke.SetActive(true);
        car.Fire.SetActive(true);
        _host.Run(0.5f);
        var smoke = car.Smoke.GetComponent<Scrapline.Engine.Particles.ParticleEffect>()!;
        var fire = car.Fire.GetComponent<Scrapline.Engine.Particles.ParticleEffect>()!;
        Assert.True(smoke.AliveCount > 0 && fire.AliveCount > 0);

        car.Smoke.SetActive(false);
        car.Fire.SetActive(false);
        // No frame runs after the objects are switched off, so deactivation itself has to clear
        // the particles.
        Assert.Equal(0, smoke.AliveCount + fire.AliveCount);
    }
}
