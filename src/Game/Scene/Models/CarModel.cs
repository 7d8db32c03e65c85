using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using static Scrapline.Engine.Rendering.MeshBuilder;
using static Scrapline.Scene.Models.ModelPalette;

namespace Scrapline.Scene.Models;

/// <summary>
/// The player's car: a chunky yellow pickup facing −Z with its wheels on y = 0, and for each part slot a bare model
/// and the fitted models of stages 1 to 4 (the gun on the cab roof, the meteor launcher on the bed, the shield as
/// armour on the sides and the nose, the four wheels). Every model is one mesh.
/// </summary>
public static class CarModel
{
    /// <summary>Where the wheels' centres are, in the car's space.</summary>
    public static readonly Vector3[] WheelCentres =
    {
        new(-0.9f, WheelRadius, -0.92f), new(0.9f, WheelRadius, -0.92f),
        new(-0.9f, WheelRadius, 0.98f), new(0.9f, WheelRadius, 0.98f),
    };

    /// <summary>Top of the cab roof, where the gun stands.</summary>
    public static readonly Vector3 GunMount = new(0, 1.5f, 0.05f);

    /// <summary>Floor of the bed, where the meteor launcher stands.</summary>
    public static readonly Vector3 LauncherMount = new(0, 0.98f, 0.98f);

    // Big toy wheels: the car's wheels are the board's wheel model a size up.
    private const float WheelScale = 1.12f;
    private const float WheelRadius = WheelModel.Radius * WheelScale;
    private static Mesh? _body;
    // Per slot in board order, per stage (0 bare, 1 to 4 fitted); made once and shared by every car.
    private static Mesh[][]? _partMeshes;

    /// <summary>
    /// Builds the body, the slot models and the car's effects under <paramref name="parent"/> (the car's model
    /// transform), and adds to <paramref name="parent"/> a <see cref="ModelSwitcher"/> per slot and the
    /// <see cref="UpgradeEffect"/>. Each slot starts showing its bare model.
    /// </summary>
    public static CarModelParts Build(SceneObject parent)
    {
        var meshes = _partMeshes ??= BuildPartMeshes();
        var world = parent.World;
        var body = AddModel(parent, "body", _body ??= BuildBody());

        var slots = new CarPartModels[PartSlots.Count];
        var switchers = new ModelSwitcher[PartSlots.Count];
        for (var s = 0; s < PartSlots.Count; s++)
        {
            var look = PartLooks.All[s];
            var holder = world.CreateObject(look.CarPartName, parent.Transform);
            var parts = new SceneObject[5];
            for (var i = 0; i < 5; i++)
            {
                parts[i] = AddModel(holder, i == 0 ? look.CarPartName + " bare" : $"{look.CarPartName} {i}", meshes[s][i]);
                parts[i].SetActive(i == 0);
            }
            slots[s] = new CarPartModels(parts[0], parts[1], parts[2], parts[3], parts[4]);
            switchers[s] = parent.AddComponent(new ModelSwitcher(look.Slot.ItemType, parts[0], parts[1], parts[2], parts[3], parts[4]));
        }
        var gunFit = CarEffects.GunFit(parent, GunMount + new Vector3(0, 0.3f, 0));
        var shieldFit = CarEffects.ShieldFit(parent);
        var wheelsLeft = CarEffects.WheelDust(parent, -0.95f);
        var wheelsRight = CarEffects.WheelDust(parent, 0.95f);

        return new CarModelParts
        {
            Body = body,
            Slots = slots,
            Switchers = switchers,
            UpgradeEffect = parent.AddComponent(new UpgradeEffect(gunFit, shieldFit, wheelsLeft, wheelsRight)),
            GunFitEffect = gunFit,
            ShieldFitEffect = shieldFit,
            WheelFitEffectLeft = wheelsLeft,
            WheelFitEffectRight = wheelsRight,
            LevelUpEffect = CarEffects.LevelUp(parent),
            Smoke = CarEffects.Smoke(parent, new Vector3(0, 1.45f, -0.95f)),
            Fire = CarEffects.Fire(parent, new Vector3(0.1f, 1.02f, -1.0f)),
        };
    }

    private static SceneObject AddModel(SceneObject parent, string name, Mesh mesh)
    {
        var model = parent.World.CreateObject(name, parent.Transform);
        model.AddComponent(new MeshRenderer(mesh, new Material()));
        return model;
    }

    private static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        const float deck = 0.98f;
        // Chassis, then the body: a long lower tub, the cab in the middle, the bonnet in front and the bed behind.
        // Where parts overlap, the faces inside the chassis, the tub or the cab are left out.
        var chassisSize = new Vector3(1.4f, 0.26f, 2.7f);
        var chassisPose = Pose(new Vector3(0, 0.6f, 0));
        var tubSize = new Vector3(1.62f, 0.36f, 2.86f);
        var tubPose = Pose(new Vector3(0, deck - 0.18f, 0));
        var cabSize = new Vector3(1.38f, 0.56f, 1.02f);
        var cabPose = Pose(new Vector3(0, deck + 0.24f, 0.05f));
        var inside = new HiddenFaces().RoundedBox(chassisSize, 0.1f, chassisPose).RoundedBox(tubSize, 0.15f, tubPose).RoundedBox(cabSize, 0.18f, cabPose);
        inside.Add(b, p => p.AddRoundedBox(chassisSize, 0.1f, MetalDark, chassisPose));
        inside.Add(b, p => p.AddRoundedBox(tubSize, 0.15f, CarBody, tubPose));
        inside.Add(b, p => p.AddRoundedBox(new Vector3(1.66f, 0.07f, 2.9f), 0.03f, CarBodyDark, Pose(new Vector3(0, deck - 0.3f, 0)), segments: 1));
        inside.Add(b, p => p.AddRoundedBox(new Vector3(1.36f, 0.1f, 0.86f), 0.05f, CarBody, Pose(new Vector3(0, deck + 0.02f, -0.95f))));
        inside.Add(b, p => p.AddRoundedBox(cabSize, 0.18f, CarBody, cabPose));
        inside.Add(b, p => p.AddRoundedBox(new Vector3(1.22f, 0.3f, 0.05f), 0.03f, CarGlass, Pose(new Vector3(0, deck + 0.3f, -0.47f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f)), segments: 1));
        inside.Add(b, p => p.AddRoundedBox(new Vector3(1.1f, 0.24f, 0.04f), 0.02f, CarGlass, Pose(new Vector3(0, deck + 0.3f, 0.565f)), segments: 1));
        foreach (var side in new[] { -1f, 1f })
        {
            inside.Add(b, p => p.AddRoundedBox(new Vector3(0.04f, 0.26f, 0.72f), 0.02f, CarGlass, Pose(new Vector3(side * 0.695f, deck + 0.3f, 0.02f)), segments: 1));
            // Fender flares over the big wheels.
            foreach (var z in new[] { WheelCentres[0].Z, WheelCentres[2].Z })
                inside.Add(b, p => p.AddRoundedBox(new Vector3(0.3f, 0.12f, 1.02f), 0.05f, CarBodyDark, Pose(new Vector3(side * 0.82f, deck + 0.02f, z)), segments: 1));
            inside.Add(b, p => p.AddCylinder(0.11f, 0.06f, Headlight, Pose(new Vector3(side * 0.5f, deck - 0.14f, -1.43f), AlongAxis(-Vector3.UnitZ)), segments: 12));
            b.AddBox(new Vector3(0.24f, 0.1f, 0.05f), TailLight, Pose(new Vector3(side * 0.56f, deck - 0.12f, 1.435f)));
            // Bed walls.
            b.AddBox(new Vector3(0.1f, 0.22f, 0.84f), CarBodyDark, Pose(new Vector3(side * 0.76f, deck + 0.1f, 1.0f)));
        }
        b.AddBox(new Vector3(1.62f, 0.22f, 0.1f), CarBodyDark, Pose(new Vector3(0, deck + 0.1f, 1.38f)));
        b.AddRoundedBox(new Vector3(0.64f, 0.16f, 0.05f), 0.02f, MetalDark, Pose(new Vector3(0, deck - 0.15f, -1.435f)), segments: 1);
        b.AddRoundedBox(new Vector3(1.7f, 0.16f, 0.2f), 0.06f, MetalDark, Pose(new Vector3(0, 0.55f, -1.48f)), segments: 1);
        b.AddRoundedBox(new Vector3(1.7f, 0.16f, 0.2f), 0.06f, MetalDark, Pose(new Vector3(0, 0.55f, 1.48f)), segments: 1);
        foreach (var z in new[] { WheelCentres[0].Z, WheelCentres[2].Z })
            // The axles' ends are inside the wheels' hubs.
            b.AddCylinder(0.06f, 1.8f, MetalDark, Pose(new Vector3(0, WheelCentres[0].Y, z), AlongAxis(Vector3.UnitX)), segments: 6, caps: false);
        return b.Build("car body");
    }

    private static Mesh[][] BuildPartMeshes()
    {
        var meshes = new Mesh[PartSlots.Count][];
        for (var s = 0; s < PartSlots.Count; s++)
        {
            meshes[s] = new Mesh[5];
            for (var stage = 0; stage < 5; stage++) meshes[s][stage] = PartLooks.All[s].BuildCarPart(stage);
        }
        return meshes;
    }

    /// <summary>The four wheels of <paramref name="stage"/> (0 bare).</summary>
    internal static Mesh BuildWheels(int stage)
    {
        var b = new MeshBuilder();
        foreach (var centre in WheelCentres)
        {
            // The right wheels are the left ones turned round, so their rims face outwards too.
            var turn = centre.X > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            WheelModel.AddWheel(b, stage, Pose(centre, turn, new Vector3(WheelScale)));
        }
        return b.Build(stage == 0 ? "car wheels bare" : $"car wheels {stage}");
    }

    /// <summary>The roof gun of <paramref name="stage"/> (0: the bare mount).</summary>
    internal static Mesh BuildGun(int stage)
    {
        var b = new MeshBuilder();
        var mount = Pose(GunMount);
        if (stage == 0)
        {
            b.AddCylinder(0.3f, 0.06f, MetalDark, Pose(new Vector3(0, 0.03f, 0)) * mount, segments: 14);
            b.AddCylinder(0.12f, 0.1f, MetalDark, Pose(new Vector3(0, 0.08f, 0)) * mount, segments: 10);
        }
        else GunModel.Add(b, stage, Pose(Vector3.Zero, scale: new Vector3(0.95f)) * mount);
        return b.Build(stage == 0 ? "car gun bare" : $"car gun {stage}");
    }

    /// <summary>The side and nose armour of <paramref name="stage"/> (0: a plain bull bar).</summary>
    internal static Mesh BuildShield(int stage)
    {
        var b = new MeshBuilder();
        if (stage == 0)
        {
            // A plain bull bar on the nose.
            b.AddCylinder(0.05f, 1.3f, MetalLight, Pose(new Vector3(0, 0.98f, -1.6f), AlongAxis(Vector3.UnitX)), segments: 8);
            foreach (var x in new[] { -0.45f, 0.45f })
                b.AddCylinder(0.045f, 0.5f, MetalLight, Pose(new Vector3(x, 0.76f, -1.58f)), segments: 8);
            return b.Build("car shield bare");
        }
        var tier = Tier(stage);
        var thick = 0.06f + 0.02f * stage;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (0.81f + thick / 2);
            b.AddRoundedBox(new Vector3(thick, 0.3f, 0.8f), 0.03f, ShieldHue, Pose(new Vector3(x, 0.8f, 0.03f)), segments: 1);
            b.AddBox(new Vector3(thick + 0.02f, 0.05f, 0.82f), tier, Pose(new Vector3(x, 0.96f, 0.03f)));
            var studs = stage + 1;
            for (var i = 0; i < studs; i++)
            {
                var z = -0.3f + 0.6f * i / Math.Max(1, studs - 1);
                b.AddSphere(0.035f, MetalLight, Pose(new Vector3(x + side * thick / 2, 0.78f, z + 0.03f)), segments: 6, rings: 4);
            }
        }
        // The nose plate: a rounded plough in blue with its rim in the tier colour.
        var plough = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
        b.AddRoundedBox(new Vector3(1.5f, 0.44f, thick), 0.08f, ShieldHue, Pose(new Vector3(0, 0.8f, -1.6f), plough));
        b.AddRoundedBox(new Vector3(1.56f, 0.07f, thick + 0.03f), 0.03f, tier, Pose(new Vector3(0, 1.01f, -1.55f), plough), segments: 1);
        if (stage >= 2)
            b.AddSphere(0.09f + 0.015f * stage, tier, Pose(new Vector3(0, 0.8f, -1.62f - thick / 2), scale: new Vector3(1f, 1f, 0.6f)), segments: 10, rings: 6);
        return b.Build($"car shield {stage}");
    }

    /// <summary>The meteor launcher on the bed at <paramref name="stage"/> (0: an empty rack).</summary>
    internal static Mesh BuildLauncher(int stage)
    {
        var b = new MeshBuilder();
        var mount = Pose(LauncherMount);
        if (stage == 0)
        {
            // An empty rack waiting for a launcher.
            b.AddBox(new Vector3(0.9f, 0.05f, 0.7f), MetalDark, Pose(new Vector3(0, 0.025f, 0)) * mount);
            foreach (var x in new[] { -0.4f, 0.4f })
                b.AddBox(new Vector3(0.06f, 0.22f, 0.06f), MetalDark, Pose(new Vector3(x, 0.13f, 0)) * mount);
            b.AddBox(new Vector3(0.86f, 0.05f, 0.06f), MetalDark, Pose(new Vector3(0, 0.25f, 0)) * mount);
            return b.Build("car launcher bare");
        }
        MeteorDeviceModel.Add(b, stage, Pose(Vector3.Zero, scale: new Vector3(1.05f)) * mount);
        return b.Build($"car launcher {stage}");
    }
}
