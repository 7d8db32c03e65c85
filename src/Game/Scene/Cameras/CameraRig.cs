using System.Numerics;
using Core.CameraLogic;
using Core.Gameplay;
using Core.Tools;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Cameras;

/// <summary>
/// The level's virtual cameras and the manager that picks them: the merge camera over the board and the car (active
/// when the scene loads), the two runner cameras that follow the runner target down the track, the finish camera
/// that circles the spot where the target stopped, the lose and switch cameras, and the wind streaks that blow past
/// the runner view. Only the merge camera starts active; the manager's bookkeeping starts there too.
/// </summary>
public static class CameraRig
{
    /// <summary>The car's cruising speed along the track, world units per second, that the runner target keeps pace with.</summary>
    public const float CarCruisingSpeed = 9f;

    /// <summary>Blend into the finish camera: a slow rise over the finish.</summary>
    public const float FinishRiseSeconds = 1.6f;

    /// <summary>The chase camera (variant 1): behind and above the target, in the target's frame (it faces −Z).</summary>
    public static readonly Vector3 ChaseOffset = new(0f, 4.5f, 8.5f);
    public static readonly Vector3 ChaseLookOffset = new(0f, 1f, -7f);
    public const float ChaseFieldOfView = 55f;

    /// <summary>The high camera (variant 2): higher and further back, with a wider lens.</summary>
    public static readonly Vector3 HighOffset = new(0f, 10f, 12f);
    public static readonly Vector3 HighLookOffset = new(0f, 0f, -9f);
    public const float HighFieldOfView = 65f;

    /// <summary>Height and distance of the finish camera above and behind the spot it circles.</summary>
    public const float FinishHeight = 7f;
    public const float FinishDistance = 11f;
    public const float FinishFieldOfView = 50f;

    /// <summary>Degrees per frame the finish camera circles at.</summary>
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

        var chase = Follower(world, root, "Runner Camera 1", target.Transform, ChaseOffset, ChaseLookOffset, ChaseFieldOfView);
        var high = Follower(world, root, "Runner Camera 2", target.Transform, HighOffset, HighLookOffset, HighFieldOfView);
        var lose = Follower(world, root, "Lose Camera", target.Transform, new Vector3(5.5f, 2.2f, 1.5f), new Vector3(0f, 0.8f, 0f), 45f);
        var finish = FinishCamera(world, target.Transform);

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
            _carCruisingSpeed = CarCruisingSpeed,
        });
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

    // A pivot on the runner target whose own x axis points up: the rotator's turn about it circles the camera around
    // the spot where the target stopped. The camera starts behind the target and above it.
    private static VirtualCamera FinishCamera(World world, Transform target)
    {
        var pivot = world.CreateObject("Finish Camera", target, active: false);
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        pivot.AddComponent(new Rotator { _speed = FinishOrbitDegreesPerFrame });
        return pivot.AddComponent(new VirtualCamera
        {
            Follow = pivot.Transform,
            // In the pivot's frame: its x is the world's up, its z the track's backward.
            FollowOffset = new Vector3(FinishHeight, 0f, FinishDistance),
            LookAt = target,
            LookAtOffset = new Vector3(0f, 1f, 0f),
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
