using System.Numerics;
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
        new(-0.93f, WheelModel.Radius, -1.02f), new(0.93f, WheelModel.Radius, -1.02f),
        new(-0.93f, WheelModel.Radius, 1.05f), new(0.93f, WheelModel.Radius, 1.05f),
    };

    /// <summary>Top of the cab roof, where the gun stands.</summary>
    public static readonly Vector3 GunMount = new(0, 1.36f, 0.05f);

    /// <summary>Floor of the bed, where the meteor launcher stands.</summary>
    public static readonly Vector3 LauncherMount = new(0, 0.9f, 1.05f);

    private const float WheelScale = 0.92f;
    private static Mesh? _body;
    private static CarPartMeshes? _meshes;

    /// <summary>
    /// Builds the body, the slot models and the car's effects under <paramref name="parent"/> (the car's model
    /// transform), and adds to <paramref name="parent"/> a <see cref="ModelSwitcher"/> per slot and the
    /// <see cref="UpgradeEffect"/>. Each slot starts showing its bare model.
    /// </summary>
    public static CarModelParts Build(SceneObject parent)
    {
        var meshes = _meshes ??= new CarPartMeshes();
        var world = parent.World;
        var body = AddModel(parent, "body", _body ??= BuildBody());

        CarPartModels Slot(string name, Mesh[] models)
        {
            var holder = world.CreateObject(name, parent.Transform);
            var parts = new SceneObject[5];
            for (var i = 0; i < 5; i++)
            {
                parts[i] = AddModel(holder, i == 0 ? name + " bare" : $"{name} {i}", models[i]);
                parts[i].SetActive(i == 0);
            }
            return new CarPartModels(parts[0], parts[1], parts[2], parts[3], parts[4]);
        }

        var wheels = Slot("wheels", meshes.Wheels);
        var gun = Slot("gun", meshes.Gun);
        var shield = Slot("shield", meshes.Shield);
        var meteorDevice = Slot("meteor device", meshes.MeteorDevice);
        ModelSwitcher Switcher(ItemType type, CarPartModels models) =>
            parent.AddComponent(new ModelSwitcher(type, models.Base, models.Stage1, models.Stage2, models.Stage3, models.Stage4));
        var gunFit = CarEffects.GunFit(parent, GunMount + new Vector3(0, 0.3f, 0));
        var shieldFit = CarEffects.ShieldFit(parent);
        var wheelsLeft = CarEffects.WheelDust(parent, -0.95f);
        var wheelsRight = CarEffects.WheelDust(parent, 0.95f);

        return new CarModelParts
        {
            Body = body,
            Wheels = wheels,
            Gun = gun,
            Shield = shield,
            MeteorDevice = meteorDevice,
            Switchers = new[]
            {
                Switcher(ItemType.Wheel, wheels), Switcher(ItemType.Gun, gun), Switcher(ItemType.Shield, shield), Switcher(ItemType.MeteorDevice, meteorDevice),
            },
            UpgradeEffect = parent.AddComponent(new UpgradeEffect(gunFit, shieldFit, wheelsLeft, wheelsRight)),
            GunFitEffect = gunFit,
            ShieldFitEffect = shieldFit,
            WheelFitEffectLeft = wheelsLeft,
            WheelFitEffectRight = wheelsRight,
            LevelUpEffect = CarEffects.LevelUp(parent),
            Smoke = CarEffects.Smoke(parent, new Vector3(0, 1.0f, -1.1f)),
            Fire = CarEffects.Fire(parent, new Vector3(0.1f, 0.95f, -1.15f)),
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
        // Chassis and lower body.
        b.AddRoundedBox(new Vector3(1.56f, 0.30f, 3.0f), 0.1f, MetalDark, Pose(new Vector3(0, 0.48f, 0)));
        b.AddRoundedBox(new Vector3(1.66f, 0.34f, 3.08f), 0.14f, CarBody, Pose(new Vector3(0, 0.72f, 0)));
        b.AddRoundedBox(new Vector3(1.70f, 0.08f, 3.12f), 0.04f, CarBodyDark, Pose(new Vector3(0, 0.57f, 0)), segments: 1);
        // Cab.
        b.AddRoundedBox(new Vector3(1.36f, 0.5f, 1.18f), 0.16f, CarBody, Pose(new Vector3(0, 1.1f, 0.05f)));
        b.AddRoundedBox(new Vector3(1.2f, 0.3f, 0.05f), 0.02f, CarGlass, Pose(new Vector3(0, 1.13f, -0.55f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.28f)), segments: 1);
        b.AddRoundedBox(new Vector3(1.1f, 0.26f, 0.04f), 0.02f, CarGlass, Pose(new Vector3(0, 1.13f, 0.65f)), segments: 1);
        foreach (var side in new[] { -1f, 1f })
        {
            b.AddRoundedBox(new Vector3(0.04f, 0.26f, 0.86f), 0.02f, CarGlass, Pose(new Vector3(side * 0.685f, 1.13f, 0.05f)), segments: 1);
            // Wheel arches.
            b.AddRoundedBox(new Vector3(0.24f, 0.12f, 0.96f), 0.05f, MetalDark, Pose(new Vector3(side * 0.8f, 0.9f, -1.02f)), segments: 1);
            b.AddRoundedBox(new Vector3(0.24f, 0.12f, 0.96f), 0.05f, MetalDark, Pose(new Vector3(side * 0.8f, 0.9f, 1.05f)), segments: 1);
            // Headlights and tail lights.
            b.AddCylinder(0.11f, 0.06f, Headlight, Pose(new Vector3(side * 0.56f, 0.76f, -1.55f), AlongAxis(Vector3.UnitZ)), segments: 12);
            b.AddBox(new Vector3(0.26f, 0.1f, 0.05f), TailLight, Pose(new Vector3(side * 0.58f, 0.78f, 1.555f)));
            // Bed rails.
            b.AddBox(new Vector3(0.08f, 0.14f, 0.92f), CarBodyDark, Pose(new Vector3(side * 0.78f, 0.95f, 1.08f)));
        }
        b.AddBox(new Vector3(1.64f, 0.14f, 0.08f), CarBodyDark, Pose(new Vector3(0, 0.95f, 1.52f)));
        // Grille and bumpers.
        b.AddRoundedBox(new Vector3(0.7f, 0.18f, 0.05f), 0.02f, MetalDark, Pose(new Vector3(0, 0.74f, -1.555f)), segments: 1);
        b.AddRoundedBox(new Vector3(1.74f, 0.16f, 0.2f), 0.06f, MetalDark, Pose(new Vector3(0, 0.5f, -1.58f)), segments: 1);
        b.AddRoundedBox(new Vector3(1.74f, 0.16f, 0.2f), 0.06f, MetalDark, Pose(new Vector3(0, 0.5f, 1.58f)), segments: 1);
        // Axles show under the body between the wheels.
        b.AddCylinder(0.05f, 1.7f, MetalDark, Pose(new Vector3(0, WheelModel.Radius, -1.02f), AlongAxis(Vector3.UnitX)), segments: 6);
        b.AddCylinder(0.05f, 1.7f, MetalDark, Pose(new Vector3(0, WheelModel.Radius, 1.05f), AlongAxis(Vector3.UnitX)), segments: 6);
        return b.Build("car body");
    }

    /// <summary>The slot meshes, made once and shared by every car.</summary>
    private sealed class CarPartMeshes
    {
        public readonly Mesh[] Wheels = new Mesh[5];
        public readonly Mesh[] Gun = new Mesh[5];
        public readonly Mesh[] Shield = new Mesh[5];
        public readonly Mesh[] MeteorDevice = new Mesh[5];

        public CarPartMeshes()
        {
            for (var stage = 0; stage < 5; stage++)
            {
                Wheels[stage] = BuildWheels(stage);
                Gun[stage] = BuildGun(stage);
                Shield[stage] = BuildShield(stage);
                MeteorDevice[stage] = BuildLauncher(stage);
            }
        }

        private static Mesh BuildWheels(int stage)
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

        private static Mesh BuildGun(int stage)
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

        private static Mesh BuildShield(int stage)
        {
            var b = new MeshBuilder();
            if (stage == 0)
            {
                // A plain bull bar on the nose.
                b.AddCylinder(0.045f, 1.3f, MetalLight, Pose(new Vector3(0, 0.92f, -1.7f), AlongAxis(Vector3.UnitX)), segments: 8);
                foreach (var x in new[] { -0.45f, 0.45f })
                    b.AddCylinder(0.04f, 0.46f, MetalLight, Pose(new Vector3(x, 0.72f, -1.68f)), segments: 8);
                return b.Build("car shield bare");
            }
            var tier = Tier(stage);
            var thick = 0.06f + 0.02f * stage;
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * (0.83f + thick / 2);
                b.AddRoundedBox(new Vector3(thick, 0.3f, 1.0f), 0.03f, ShieldHue, Pose(new Vector3(x, 0.76f, 0.02f)), segments: 1);
                b.AddBox(new Vector3(thick + 0.02f, 0.05f, 1.02f), tier, Pose(new Vector3(x, 0.92f, 0.02f)));
                var studs = stage + 1;
                for (var i = 0; i < studs; i++)
                {
                    var z = -0.38f + 0.76f * i / Math.Max(1, studs - 1);
                    b.AddSphere(0.035f, MetalLight, Pose(new Vector3(x + side * thick / 2, 0.74f, z + 0.02f)), segments: 6, rings: 4);
                }
            }
            // The nose plate: a rounded plough in blue with its rim in the tier colour.
            b.AddRoundedBox(new Vector3(1.5f, 0.42f, thick), 0.08f, ShieldHue, Pose(new Vector3(0, 0.8f, -1.72f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f)));
            b.AddRoundedBox(new Vector3(1.56f, 0.07f, thick + 0.03f), 0.03f, tier, Pose(new Vector3(0, 1.0f, -1.67f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f)), segments: 1);
            if (stage >= 2)
                b.AddSphere(0.09f + 0.015f * stage, tier, Pose(new Vector3(0, 0.8f, -1.75f - thick / 2), scale: new Vector3(1f, 1f, 0.6f)), segments: 10, rings: 6);
            return b.Build($"car shield {stage}");
        }

        private static Mesh BuildLauncher(int stage)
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
}
