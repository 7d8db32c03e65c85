/*
 * Opens a window showing one of four preview scenes, chosen by the first argument, with optional
 * freeze and quit times. PreviewStage builds the shared ground, road and camera, then a
 * PreviewScenes method adds its own objects and returns a Director holding that scene's timeline
 * as a closure. While the host runs, the Director's frame method adds up game time and calls the
 * closure, which moves objects and starts effects. The closures keep their timers in captured
 * locals, so a scene's state lives as long as its Director. Freeze time, quit time and host are
 * assigned after the scene is built and before the host runs.
 */
using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.LooksPreview;
using Scrapline.Scene;
using Scrapline.Scene.Models;

// A development view of the runner's looks in the real window: the six zombie kinds, their deaths and the combat
// effects on the desert ground. Not part of the game.
//
//   dotnet run --project tools/LooksPreview -- [kinds|deaths|effects|run] [--freeze SECONDS] [--quit SECONDS]
//
// --freeze stops the game's time after that many seconds of it (the frame stays on screen for a screenshot);
// --quit closes the window after that many seconds (the frame summary goes to the log).
var scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "kinds";
// A missing or unreadable value comes back as -1, which the Director takes as "never"; zero is a
// real setting and freezes on the first frame.
var freeze = Option(args, "--freeze");
var quit = Option(args, "--quit");

var host = new WindowHost((int)GameScene.ReferenceScreenSize.X, (int)GameScene.ReferenceScreenSize.Y, $"Scrapline looks: {scene}");
var world = host.World;
var stage = PreviewStage.Build(world);
// Names match exactly, capitals included. An unknown name throws here, after the host and stage
// have been created but before any frame runs.
var director = scene switch
{
    "kinds" => PreviewScenes.Kinds(stage),
    "deaths" => PreviewScenes.Deaths(stage),
    "effects" => PreviewScenes.Effects(stage),
    "run" => PreviewScenes.Run(stage),
    _ => throw new ArgumentException($"Unknown scene '{scene}': kinds, deaths, effects or run."),
};
// The scene methods pass only the step to the Director, so these settings have to be filled in
// before the run starts; without the host a quit time would have no effect.
director.FreezeAt = freeze;
director.QuitAt = quit;
director.Host = host;
host.Run();
Scrapline.Engine.Logging.Log.Info("looks preview closed");
Console.WriteLine(host.Stats.Summary());

// Reads the number that follows the first occurrence of an option. With "--freeze 2.5" the result
// is 2.5; an absent option, one with nothing after it, or one followed by text that isn't a number
// gives -1.
static float Option(string[] args, string name)
{
    var i = Array.IndexOf(args, name);
    // The length check must come before the read of the next argument, or an option placed last
    // would index past the end. The invariant culture makes "2.5" mean the same on every machine.
    return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1f;
}

namespace Scrapline.LooksPreview
{
    /// <summary>The ground, the road and the camera every preview scene stands on.</summary>
    internal sealed class PreviewStage
    {
        public required World World { get; init; }
        public required Camera Camera { get; init; }
        public required SceneObject Root { get; init; }

        /// <summary>
        /// Makes the new camera the world's main one and hangs the scenery under one root, which
        /// the scenes also use as the parent for their objects and as the home of their Director.
        /// </summary>
        public static PreviewStage Build(World world)
        {
            var cameraObject = world.CreateObject("camera");
            var camera = cameraObject.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.3f, FarClip = 300f });
            world.MainCamera = camera;
            var root = world.CreateObject("preview");
            var environment = world.CreateObject("environment", root.Transform);
            // The flat preview ground is lifted so that zombies stand on y = 0.
            environment.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
            GroundModel.Build(environment, GroundModel.Desert, 200f);
            // The surfaces are stacked in thin steps, road at 0.005 and dashes at 0.01, because
            // quads at the same height would flicker through one another.
            var road = new MeshBuilder()
                .AddQuad(new Vector2(10f, 200f), Colour.Parse("#4A4F5C"), MeshBuilder.Pose(new Vector3(0, 0.005f, -80f)))
                .Build("road");
            world.CreateObject("road", root.Transform).AddComponent(new MeshRenderer(road, new Material()));
            var dashes = new MeshBuilder();
            // Steps from z = 10 down to -178, which makes 48 dashes, all gathered in one mesh so
            // that they need a single object and renderer.
            for (var z = 10f; z > -180f; z -= 4f)
                dashes.AddQuad(new Vector2(0.18f, 1.8f), Colour.Parse("#F2F2F2"), MeshBuilder.Pose(new Vector3(0, 0.01f, z)));
            world.CreateObject("dashes", root.Transform).AddComponent(new MeshRenderer(dashes.Build("dashes"), new Material()));
            return new PreviewStage { World = world, Camera = camera, Root = root };
        }

        /// <summary>
        /// The position is set first because the aim is worked out from where the camera stands.
        /// </summary>
        public void Look(Vector3 from, Vector3 at)
        {
            Camera.Transform.Position = from;
            Camera.Transform.LookAt(at, Vector3.UnitY);
        }

        /// <summary>
        /// Position and yaw are in world space, with the yaw turned from degrees into radians (180
        /// becomes π). Callers move the returned object, and use the look to reach the animator and
        /// the model.
        /// </summary>
        public (SceneObject Zombie, ZombieLook Look) Zombie(ZombieType type, Vector3 at, float yawDegrees)
        {
            var zombie = World.CreateObject($"zombie {type}", Root.Transform);
            zombie.Transform.Position = at;
            zombie.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
            return (zombie, ZombieLooks.Build(zombie, type));
        }
    }

    /// <summary>Runs a scene's timeline each frame, and freezes or quits when asked.</summary>
    internal sealed class Director : Component
    {
        /// <summary>
        /// Called with the total game time and the length of this frame, both in seconds.
        /// </summary>
        private readonly Action<float, float> _step;
        /// <summary>
        /// Sum of the frame lengths, so it stands still once the clock's time scale is zero.
        /// </summary>
        private float _time;

        public Director(Action<float, float> step) => _step = step;

        /// <summary>
        /// In game seconds, while the quit time below is measured on the unscaled clock; a negative
        /// value turns either one off.
        /// </summary>
        public float FreezeAt { get; set; } = -1f;
        public float QuitAt { get; set; } = -1f;
        public WindowHost? Host { get; set; }

        /// <summary>
        /// The step runs before the freeze check, so the frozen picture includes the step that
        /// reached the freeze time.
        /// </summary>
        protected override void OnFrame()
        {
            var dt = World.Clock.DeltaTime;
            _time += dt;
            // Skipped when no game time has passed, so a frozen scene fires no more shots, hits or
            // deaths.
            if (dt > 0) _step(_time, dt);
            if (FreezeAt >= 0 && _time >= FreezeAt) World.Clock.TimeScale = 0f;
            // Unscaled time goes on during a freeze, so freezing at 2 and quitting at 5 holds the
            // still picture for about three seconds.
            if (QuitAt >= 0 && World.Clock.UnscaledTime >= QuitAt) Host?.RequestQuit();
        }
    }

    internal static class PreviewScenes
    {
        // A meteor falling at 10 units a second onto impact, every period seconds, and its explosion where it lands.
        private static void DropMeteor(SceneObject meteor, ParticleEffect explosion, Vector3 impact, float t, float period)
        {
            // Time within the current period. The meteor starts 5 × period above the impact and
            // falls 10 units a second, so it gets there halfway through: with a period of 2.2 it
            // starts at 11 and reaches the ground at 1.1 s.
            var fall = t % period;
            meteor.Transform.Position = impact + new Vector3(0, period * 5f - fall * 10f, 0);
            // The height is compared in world space, so the impact point is expected at about y =
            // 0. Hiding the meteor also marks the explosion as done; without the active check it
            // would restart on every frame of the second half.
            if (meteor.Transform.Position.Y <= 0.4f && meteor.ActiveInHierarchy)
            {
                explosion.Transform.Position = impact + new Vector3(0, 0.1f, 0);
                explosion.Play();
                meteor.SetActive(false);
            }
            // Shown again only at the start of a period, when it is back near the top and can't
            // set off the explosion at once.
            if (fall < 0.1f && !meteor.ActiveInHierarchy) meteor.SetActive(true);
        }

        /// <summary>
        /// The scenes index this list with 0 to 5, and Run also relies on its order when choosing a
        /// death effect.
        /// </summary>
        private static readonly ZombieType[] Kinds6 =
        {
            ZombieType.Biohazard1, ZombieType.Infected2, ZombieType.Mechanic3, ZombieType.Policeman4, ZombieType.Prisoner5, ZombieType.Meaty6,
        };

        /// <summary>The six kinds in two rows facing the camera: the front row stands, the back row walks and flinches.</summary>
        public static Director Kinds(PreviewStage stage)
        {
            stage.Look(new Vector3(0, 4.2f, 8.5f), new Vector3(0, 0.9f, -1.2f));
            // Holds all six looks: entries 0 to 2 are the front row, 3 to 5 the back row, and the
            // step below depends on that order.
            var walkers = new List<ZombieLook>();
            for (var i = 0; i < 6; i++)
            {
                // Index 4, for example, gives row 1 and the middle column: x = 0, z = -2.4, yaw
                // 150.
                var row = i / 3;
                var x = (i % 3 - 1) * 2.1f;
                var (_, look) = stage.Zombie(Kinds6[i], new Vector3(x, 0, row == 0 ? 1.2f : -2.4f), 180f + (row == 0 ? 0 : -30f));
                walkers.Add(look);
            }
            var nextHit = 1.5f;
            return stage.Root.AddComponent(new Director((t, _) =>
            {
                for (var i = 3; i < 6; i++) walkers[i].Animator.SetBool(ZombieLooks.Move, true);
                if (t < nextHit) return;
                nextHit += 1.7f;
                // The remainder is 0, 1 or 2, so the flinch goes to a front-row zombie. At t =
                // 1.5, 10.5 is cut to 10 and the remainder 1 picks the middle one.
                walkers[(int)(t * 7) % 3].Animator.SetTrigger(ZombieLooks.Hit);
            }));
        }

        /// <summary>The six kinds in a row; every few seconds each dies with its own effect and stands up again.</summary>
        public static Director Deaths(PreviewStage stage)
        {
            stage.Look(new Vector3(0, 5.5f, 9f), new Vector3(0, 0.6f, -1.5f));
            var zombies = new List<(SceneObject Zombie, ZombieLook Look, ParticleEffect Death, ParticleEffect Splash, ParticleEffect Puddle)>();
            for (var i = 0; i < 6; i++)
            {
                var at = new Vector3((i % 3 - 1) * 2.3f, 0, i < 3 ? 0.5f : -3f);
                var (zombie, look) = stage.Zombie(Kinds6[i], at, 160f + i * 8f);
                // Every zombie has its own three effects because the cycles overlap; moving a
                // shared effect to the next zombie would disturb one still playing.
                var death = CombatEffects.DeathEffect(stage.Root, Kinds6[i]);
                var splash = CombatEffects.BloodSplash(stage.Root);
                var puddle = CombatEffects.BloodPuddle(stage.Root);
                zombies.Add((zombie, look, death, splash, puddle));
            }
            // Each zombie's place in its four-second cycle as of the previous frame, kept to
            // notice when a mark is passed.
            var cycle = new float[6];
            return stage.Root.AddComponent(new Director((t, dt) =>
            {
                for (var i = 0; i < zombies.Count; i++)
                {
                    var z = zombies[i];
                    var before = cycle[i];
                    // Each zombie runs 0.12 s ahead of the one before it, so the first dies at t =
                    // 1.4 and the sixth at about 0.8.
                    cycle[i] = (t + i * 0.12f) % 4f;
                    // A mark counts when the last frame was before it and this one is at or past
                    // it, so a hit fires once per cycle at any frame rate. Testing for equality
                    // would miss it, as frames rarely land exactly on 0.6 or 1.0.
                    if (before < 0.6f && cycle[i] >= 0.6f || before < 1.0f && cycle[i] >= 1.0f)
                    {
                        z.Look.Animator.SetTrigger(ZombieLooks.Hit);
                        z.Splash.Transform.Position = z.Zombie.Transform.Position;
                        z.Splash.Play();
                    }
                    // The effects are moved to the zombie before they play, and only the model is
                    // hidden, 2.6 s before the cycle ends.
                    if (before < 1.4f && cycle[i] >= 1.4f)
                    {
                        z.Death.Transform.Position = z.Zombie.Transform.Position;
                        z.Death.Transform.Rotation = z.Zombie.Transform.Rotation;
                        z.Puddle.Transform.Position = z.Zombie.Transform.Position;
                        z.Puddle.Play();
                        z.Death.Play();
                        z.Look.Model.SetActive(false);
                    }
                    // The phase gets smaller only when the cycle wraps round, which is the moment
                    // to stand the zombie up again.
                    if (cycle[i] < before) z.Look.Model.SetActive(true);
                }
            }));
        }

        /// <summary>The wrecked car smoking and burning, a meteor falling onto the road and exploding, bullets, a level-up.</summary>
        public static Director Effects(PreviewStage stage)
        {
            stage.Look(new Vector3(0, 6f, 9f), new Vector3(0, 0.5f, -3f));
            var world = stage.World;
            var car = world.CreateObject("car", stage.Root.Transform);
            car.Transform.Position = new Vector3(-2.2f, 0, 1.5f);
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            var parts = CarModel.Build(car);
            parts.Smoke.SetActive(true);
            parts.Fire.SetActive(true);

            var gun = world.CreateObject("gun", stage.Root.Transform);
            gun.Transform.Position = new Vector3(2.5f, 1.4f, 3f);
            gun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.25f);
            var bullets = CombatEffects.Bullets(gun);
            var explosion = CombatEffects.Explosion(stage.Root);
            var meteorHolder = world.CreateObject("meteors", stage.Root.Transform);
            var meteor = CombatEffects.Meteor(meteorHolder);
            var levelUp = CombatEffects.LevelUp(world.CreateObject("level up spot", stage.Root.Transform));
            // Moves the holder rather than the effect, which keeps any offset the effect has
            // inside it. The "!" relies on the effect having been given a parent.
            levelUp.Transform.Parent!.Position = new Vector3(2.5f, 0, -3f);
            var impact = new Vector3(0.5f, 0, -4.5f);
            var nextShot = 0f;
            var nextLevelUp = 0.5f;
            return stage.Root.AddComponent(new Director((t, dt) =>
            {
                DropMeteor(meteor, explosion, impact, t, 2.2f);
                if (t >= nextShot)
                {
                    // Adding to the planned time rather than to the current one keeps the average
                    // rate steady; after a slow frame the late shots follow one per frame.
                    nextShot += 0.12f;
                    bullets.Play();
                }
                if (t >= nextLevelUp)
                {
                    nextLevelUp += 2.5f;
                    levelUp.Play();
                }
            }));
        }

        /// <summary>A runner-like view: the car from behind, forty zombies of every kind wandering on and beside the road, bullets, meteors.</summary>
        public static Director Run(PreviewStage stage)
        {
            var world = stage.World;
            stage.Look(new Vector3(0, 6f, 9f), new Vector3(0, 0.8f, -6f));
            var car = world.CreateObject("car", stage.Root.Transform);
            CarModel.Build(car);
            // The gun is a child of the car, so its place is given relative to the car's mount
            // point.
            var gun = world.CreateObject("gun", car.Transform);
            gun.Transform.LocalPosition = CarModel.GunMount + new Vector3(0, 0.35f, 0);
            var bullets = CombatEffects.Bullets(gun);
            var explosion = CombatEffects.Explosion(stage.Root);
            var meteor = CombatEffects.Meteor(world.CreateObject("meteors", stage.Root.Transform));
            var deaths = new ParticleEffect[6];
            for (var k = 0; k < 6; k++) deaths[k] = CombatEffects.DeathEffect(stage.Root, Kinds6[k]);
            var puddle = CombatEffects.BloodPuddle(stage.Root);
            var splash = CombatEffects.BloodSplash(stage.Root);
            // The fixed seed gives the same crowd on each run. Adding or reordering draws from it
            // changes the places and angles of the zombies that follow.
            var random = new Random(7);
            var zombies = new List<(SceneObject Zombie, ZombieLook Look, ZombieType Type)>();
            for (var i = 0; i < 40; i++)
            {
                var type = Kinds6[i % 6];
                // x falls between -7 and 7, so some stand beside the road, and z between -4 and
                // -44, ahead of the car.
                var at = new Vector3((float)(random.NextDouble() * 14 - 7), 0, -4f - (float)random.NextDouble() * 40f);
                var (zombie, look) = stage.Zombie(type, at, (float)random.NextDouble() * 360f);
                // Every third zombie stands still. As the kinds repeat every six, the standing
                // ones are always of the first and fourth kinds in the list.
                look.Animator.SetBool(ZombieLooks.Move, i % 3 != 0);
                zombies.Add((zombie, look, type));
            }
            var target = 0;
            var nextShot = 0f;
            var nextKill = 1.2f;
            var impact = new Vector3(2.5f, 0, -12f);
            return stage.Root.AddComponent(new Director((t, dt) =>
            {
                for (var i = 0; i < zombies.Count; i++)
                {
                    var z = zombies[i];
                    // The animator's flag also decides who moves, so the walking animation and the
                    // movement can't disagree.
                    if (!z.Look.Animator.GetBool(ZombieLooks.Move)) continue;
                    z.Zombie.Transform.Position += z.Zombie.Transform.Forward * (0.9f * dt);
                }
                // Aims after the crowd has moved, at a point 1.1 above the target's feet, so the
                // gun follows a walking target without lagging a frame.
                var aim = zombies[target].Zombie.Transform.Position + new Vector3(0, 1.1f, 0);
                gun.Transform.LookAt(aim, Vector3.UnitY);
                if (t >= nextShot)
                {
                    nextShot += 0.15f;
                    bullets.Play();
                }
                if (t >= nextKill)
                {
                    nextKill += 0.9f;
                    var z = zombies[target];
                    splash.Transform.Position = z.Zombie.Transform.Position;
                    splash.Play();
                    // The array was filled in the order of the kinds list but is read by the
                    // enum's number, so the two orders must agree. Zombies of one kind share an
                    // effect, which is why it is moved here before it plays.
                    deaths[(int)z.Type].Transform.Position = z.Zombie.Transform.Position;
                    deaths[(int)z.Type].Transform.Rotation = z.Zombie.Transform.Rotation;
                    puddle.Transform.Position = z.Zombie.Transform.Position;
                    puddle.Play();
                    deaths[(int)z.Type].Play();
                    z.Look.Model.SetActive(false);
                    // Goes through the crowd in list order and starts over after the fortieth;
                    // hidden zombies stay in the list, so the indexes hold.
                    target = (target + 1) % zombies.Count;
                }
                DropMeteor(meteor, explosion, impact, t, 2.5f);
            }));
        }
    }
}
