using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Scrapline.Scene.Runner;

namespace Scrapline.Bench;

/// <summary>
/// Runner frames of the real game scene, models and effects included: the car on the track with its turret
/// firing into a zombie crowd in front of it, and meteors falling. The crowd stays whole so the frames stay alike:
/// the zombies take their hits (every hit flinches and splashes blood) without dying, and the explosions find no
/// one to kill.
/// </summary>
internal static class CombatFrameCases
{
    public static void Register()
    {
        // Without models is how a bot plays the level loop; with them is what the window simulates before it draws.
        foreach (var withModels in new[] { false, true })
        {
            Add(40, withModels);
            Add(400, withModels);
        }
        FrameReport.Add("combat frame, real scene, idle merge stage (the scene's own share)", () =>
        {
            var (host, _) = Scene(withModels: true);
            return () => host.Step();
        });
    }

    private static void Add(int zombies, bool withModels) =>
        FrameReport.Add($"combat frame, real scene{(withModels ? "" : " without models")}, {zombies} zombies + ~200 bullets + ~8 meteors", () => Setup(zombies, withModels));

    private static (HeadlessHost Host, GameScene Scene) Scene(bool withModels)
    {
        Scrapline.Engine.Logging.Log.WriteToConsole = false;
        Scrapline.Engine.Storage.DataFolder.Override(Directory.CreateTempSubdirectory("scrapline-bench-").FullName);
        var host = new HeadlessHost();
        host.World.MainThread.Install();
        var scene = GameScene.Build(host.World, host, withModels);
        // The first level's place, as the level flow builds it: its ground is what the meteors land on and the
        // zombies walk on.
        var prepare = (Core.States.PrepareState)scene.GameScope.Services!.GetService(typeof(Core.States.PrepareState))!;
        prepare.CreateLevel(1);
        host.Step();
        return (host, scene);
    }

    private static Action Setup(int zombies, bool withModels)
    {
        var (host, scene) = Scene(withModels);
        var car = scene.Car;

        // On the track, facing down it, standing.
        car.CarMovement.StartMoving();
        host.Run(1.2f);
        car.CarMovement.StopMoving();

        // A crowd that cannot die, in the weapon's range ahead of the car, wandering little.
        var holder = scene.LevelObjects.ZombieHolder!.Transform;
        // The level's layout stays: it holds the ground the meteors land on and the zombies walk on.
        var layouts = 0;
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            var child = holder.GetChild(i).SceneObject;
            if (child.GetComponent<Scrapline.Scene.Levels.LevelEnvironment>() != null) layouts++;
            else child.Destroy();
        }
        if (layouts != 1) throw new InvalidOperationException($"{layouts} level layouts built, not one: the frames would have no ground or two.");
        var shipped = ZombieContent.Load();
        var crowd = shipped.WithCrowd(zombies, car.Cart!.Position + 4f, 14f / zombies,
            new[] { -6f, -4.5f, -3f, -1.5f, 0f, 1.5f, 3f, 4.5f, 6f, -5.2f, 5.2f, -2.2f, 2.2f }) with
        {
            Health = 1_000_000,
            WanderX = new Vector2(-0.4f, 0.4f),
            WanderZ = new Vector2(-0.4f, 0.4f),
        };
        ZombieGroup.Template(crowd, withModels).Instantiate(host.World, holder);
        host.Step();
        var group = new List<Zombie>();
        holder.SceneObject.GetComponentsInChildren(group);
        foreach (var z in group)
            if (!z.IsDestroyed) z.SceneObject.GetComponent<ZombieMovement>()!.StartMovement();

        // A turret at its fastest, two dozen bullets a shot.
        var weapon = car.CarWeapon;
        weapon.SetAShootInterval(-1f);
        var bullets = weapon.Turret._bulletParticle!;
        bullets.MaxParticles = 400;
        bullets.Bursts = new[] { new ParticleBurst(0f, 24) };
        weapon.IsFiring = true;

        // Meteors from higher up and two volleys at a time, so about eight are in the air; their blasts kill nobody.
        var shower = car.MeteorShower!;
        for (var i = 0; i < shower._spawnPointsContainer!.ChildCount; i++)
        {
            var point = shower._spawnPointsContainer.GetChild(i);
            point.LocalPosition = point.LocalPosition with { Y = 40f };
        }
        shower._explosionTargets = 0;
        shower.Activate();
        shower.Activate();

        var frames = 0;
        long bulletsAlive = 0, meteors = 0;
        return () =>
        {
            host.Step();
            frames++;
            bulletsAlive += bullets.AliveCount;
            meteors += shower.Meteors.Count;
            // Said at the end of the warm-up, so the line's own text is not counted against the measured frames.
            if (frames == 1500)
            {
                var alive = 0;
                foreach (var z in group) if (!z.IsDestroyed && !z.IsDead) alive++;
                Console.WriteLine($"  ({bulletsAlive / frames} bullets and {meteors / (float)frames:F1} meteors in the air on average, {alive} zombies standing, {shower.Impacts} impacts)");
            }
        };
    }
}
