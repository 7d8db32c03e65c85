using System.Numerics;
using Core.CameraLogic;
using Core.Gameplay;
using Core.Tools;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Cameras;

/// <summary>
/// The level's virtual cameras and the manager that picks them: the merge camera over the board and the car (active
/// when the scene loads), the two runner cameras that follow the runner target down the track and frame the car's
/// whole steering band at any window shape, the finish camera that circles the car as it crosses the line and rolls to
/// a stop, the lose and switch cameras, and the wind streaks that blow past the runner view. Only the merge camera starts active; the manager's bookkeeping starts there too.
/// </summary>
public static class CameraRig
{
    /// <summary>Half-size of the runner target's small box, the one the finish line feels.</summary>
    public const float TargetHalfSize = 0.25f;

    /// <summary>Blend into the finish camera, which meanwhile starts its swing round the car.</summary>
    public const float FinishRiseSeconds = 1f;

    /// <summary>
    /// The chase camera (variant 1) as drawn for a wide window: behind and above the target, looking down the road
    /// ahead of it. A narrower window pulls it back (<see cref="RunnerFraming"/>).
    /// </summary>
    public static readonly RunnerLens ChaseLens = new(Height: 6f, Back: 9f, FieldOfView: 60f, CarScreenHeight: -0.55f);

    /// <summary>The high camera (variant 2): higher and further back, with a wider lens.</summary>
    public static readonly RunnerLens HighLens = new(Height: 10f, Back: 12f, FieldOfView: 65f, CarScreenHeight: -0.45f);

    /// <summary>Height and distance of the finish camera above and out from the car it circles, in a wide window.</summary>
    public const float FinishHeight = 7f;
    public const float FinishDistance = 11f;
    public const float FinishFieldOfView = 50f;

    /// <summary>Degrees per frame the finish camera circles at once its swing round to the car's front is over.</summary>
    public const float FinishOrbitDegreesPerFrame = 0.25f;

    /// <summary>
    /// Builds the cameras and the manager. The scene's main camera must be set first: the merge camera, going live,
    /// puts it in place at once.
    /// </summary>
    /// <param name="withModels">False leaves out the wind streaks' particles (the wind object stays, for the manager).</param>
    public static CamerasManager Build(World world, Car car, bool withModels)
    {
        var root = world.CreateObject("Cameras");

        var merge = world.CreateObject("Merge Camera", root.Transform);
        merge.AddComponent<MergeCameraFit>();
        var mergeCamera = merge.AddComponent(new VirtualCamera { FieldOfView = BoardLayout.MergeCameraFieldOfView });

        var target = world.CreateObject("Runner Camera Target");
        target.Transform.Position = RunnerLayout.TrackStart;
        target.Transform.Rotation = Transform.LookRotation(RunnerLayout.TrackDirection, Vector3.UnitY);
        // The finish line raises the finish camera when the target reaches it: the target carries the "CameraRise" tag
        // and a small box for the line's trigger to feel, on the triggers' layer, which no ray or sphere test asks for.
        target.Tag = FinishTrigger.CameraRiseTag;
        target.Layer = Layers.Triggers;
        target.AddComponent(new BoxCollider { Size = new Vector3(TargetHalfSize * 2f), Center = new Vector3(0f, 1f, 0f) });

        var chase = Runner(world, root, "Runner Camera 1", target.Transform, car, ChaseLens);
        var high = Runner(world, root, "Runner Camera 2", target.Transform, car, HighLens);
        var lose = Follower(world, root, "Lose Camera", target.Transform, new Vector3(5.5f, 2.2f, 1.5f), new Vector3(0f, 0.8f, 0f), 45f);
        var finish = FinishCamera(world, root, car);

        // A wide look over the board from the front, for cut-aways.
        var switchObject = world.CreateObject("Switch Camera", root.Transform, active: false);
        switchObject.Transform.Position = new Vector3(0f, 22f, 14f);
        switchObject.Transform.LookAt(new Vector3(0f, 0f, -2f), Vector3.UnitY);
        var switchCamera = switchObject.AddComponent(new VirtualCamera { FieldOfView = 50f });

        var wind = world.CreateObject("Wind", target.Transform);
        if (withModels) AddWindStreaks(wind);

        var cameras = world.Cameras;
        cameras.SetBlend(chase, finish, FinishRiseSeconds);
        cameras.SetBlend(high, finish, FinishRiseSeconds);
        // A new level starts on a cut: flying back from the far end of the track would sweep over the whole level.
        cameras.SetBlend(finish, mergeCamera, 0f);
        cameras.SetBlend(chase, mergeCamera, 0f);
        cameras.SetBlend(high, mergeCamera, 0f);
        cameras.SetBlend(lose, mergeCamera, 0f);
        cameras.SetBlend(mergeCamera, chase, 1.0f);
        cameras.SetBlend(mergeCamera, high, 1.0f);

        return root.AddComponent(new CamerasManager
        {
            _mergeStageCM = mergeCamera,
            _runnerStageCMType1 = chase,
            _runnerStageCMType2 = high,
            _finishStageCM = finish,
            _loseStageCM = lose,
            _switchStageCM = switchCamera,
            _runnerCameraTarget = target.Transform,
            _wind = wind,
            _car = car,
        });
    }

    /// <summary>
    /// Lets the finish camera find the level being played, whose props it keeps clear of. The level's objects are
    /// made after the cameras.
    /// </summary>
    public static void Watch(CamerasManager manager, LevelObjects levelObjects)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var rig = manager._finishStageCM?.SceneObject.GetComponent<FinishCameraRig>()
            ?? throw new InvalidOperationException("The finish camera has no rig.");
        rig._levelObjects = levelObjects;
    }

    private static VirtualCamera Runner(World world, SceneObject root, string name, Transform target, Car car, RunnerLens lens)
    {
        var obj = world.CreateObject(name, root.Transform, active: false);
        var rig = obj.AddComponent(new RunnerCameraRig { _target = target, _car = car, _lens = lens });
        return rig._camera = obj.AddComponent(new VirtualCamera { FieldOfView = lens.FieldOfView });
    }

    private static VirtualCamera Follower(World world, SceneObject root, string name, Transform target, Vector3 offset, Vector3 lookOffset, float fieldOfView)
    {
        var obj = world.CreateObject(name, root.Transform, active: false);
        return obj.AddComponent(new VirtualCamera
        {
            Follow = target,
            FollowOffset = offset,
            LookAt = target,
            LookAtOffset = lookOffset,
            FieldOfView = fieldOfView,
        });
    }

    // A pivot that rides on the car, its own x axis up: the rotator's turn about it circles the camera round the
    // car (see FinishCameraRig).
    private static VirtualCamera FinishCamera(World world, SceneObject root, Car car)
    {
        var pivot = world.CreateObject("Finish Camera", root.Transform, active: false);
        pivot.Transform.Rotation = FinishCameraRig.Turn(FinishCameraRig.StartAngle);
        var rotator = pivot.AddComponent(new Rotator { _speed = FinishOrbitDegreesPerFrame });
        var rig = pivot.AddComponent(new FinishCameraRig { _car = car, _rotator = rotator, _height = FinishHeight, _distance = FinishDistance });
        return rig._camera = pivot.AddComponent(new VirtualCamera
        {
            Follow = pivot.Transform,
            // In the pivot's frame: its x is the world's up, its z the track's backward.
            FollowOffset = new Vector3(FinishHeight, 0f, FinishDistance),
            LookAt = car.Transform,
            LookAtOffset = new Vector3(0f, FinishCameraRig.LookHeight, 0f),
            FieldOfView = FinishFieldOfView,
        });
    }

    private static void AddWindStreaks(SceneObject wind)
    {
        var holder = wind.World.CreateObject("Wind Streaks", wind.Transform);
        // Ahead of the target, blowing back toward the runner cameras: the box's +Y is turned onto the track's backward.
        holder.Transform.LocalPosition = new Vector3(0f, 3f, -22f);
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var effect = holder.AddComponent(new ParticleEffect
        {
            MaxParticles = 60,
            Loop = true,
            Duration = 1f,
            EmissionRate = 40f,
            Shape = ParticleShape.Box,
            ShapeBoxSize = new Vector3(14f, 2f, 7f),
            StartSpeed = new ParticleRange(26f, 34f),
            Lifetime = new ParticleRange(0.6f, 0.9f),
            StartSize = new ParticleRange(0.07f, 0.12f),
            StartColors = new[] { Colour.White.WithAlpha(0.8f), Colour.Parse("#DDEBFF").WithAlpha(0.7f) },
            Alignment = ParticleAlignment.Velocity,
            Mesh = ParticleMeshes.Tracer,
            SpeedStretch = 0.25f,
            SizeOverLife = new ParticleCurve((0f, 0.3f), (0.3f, 1f), (1f, 0.6f)),
        });
        holder.AddComponent(new WindStreaks { Effect = effect });
    }
}
