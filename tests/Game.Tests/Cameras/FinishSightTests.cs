using System.Numerics;
using Core.CameraLogic;
using Core.Events;
using Core.Gameplay;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Scrapline.Game.Tests.Levels;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Scrapline.Scene.Levels;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Cameras;

/// <summary>
/// The win moment on every place and at every window shape, in the real game headless: the run started with FIGHT,
/// the car put a little before the camera-finish point, in the middle of the road or at either edge of its band, and every frame from the finish camera's take-over, through
/// its blend and its swing, to the win window and a while after it, held to a clear view of the car: the camera above
/// the ground and outside every prop, nothing solid (a prop's box, the ground) on the line from it to the car, the car
/// whole inside the window and, from the moment the confetti flies until the win window comes up over it, a fountain of
/// it in view.
/// </summary>
/// <remarks>
/// Guards against a finish camera that, moved out for a narrow window so the arch fits, swung into the buildings of a
/// city: at 540 × 960 a wall filled the lower half of the window with only the car's health bar floating over it, and
/// once round, its slow circling put a block of flats between it and the car under the win window. The props are
/// checked as the physics sees boxes, put on a layer of their own, so the look-up is the engine's, not the camera's.
/// The finish arch is left out: a camera that comes round from behind the car to its front while the car drives
/// through the arch has the arch's frame between them for a moment, whatever its path, and the car seen through the
/// arch is the picture.
/// </remarks>
public sealed class FinishSightTests : ProcessStateTest
{
    /// <summary>A layer nothing in the game uses, for the props' boxes.</summary>
    private const int PropsLayer = 21;

    /// <summary>How close to a prop or the ground the eye may come: past the near plane's corners.</summary>
    private const float EyeRoom = 0.5f;

    /// <summary>Seconds the view is followed once the win window is up: the camera goes on circling behind it.</summary>
    private const float AfterWindowSeconds = 6f;

    /// <summary>How far before the camera-finish point the car is put to drive on from.</summary>
    private const float RunUp = 8f;

    /// <summary>Every place at every shape, with the car steered to its left edge, in the middle and to its right edge.</summary>
    public static TheoryData<int, int, int, int> PlacesAndShapes()
    {
        var shapes = ScreenShapes.All.Append((1920, 1080)).ToArray();
        var data = new TheoryData<int, int, int, int>();
        var places = LevelContent.Load().Count;
        for (var level = 1; level <= places; level++)
            foreach (var (w, h) in shapes)
                for (var side = -1; side <= 1; side++)
                    data.Add(level, w, h, side);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlacesAndShapes))]
    public void From_the_finish_camera_to_the_win_window_nothing_solid_stands_between_the_camera_and_the_car(int level, int width, int height, int side)
    {
        using var game = LevelGame.AtLevel(level);
        game.Host.ScreenSize = new Vector2(width, height);
        var scene = game.Scene;
        var states = scene.GameScope.Services!.GetRequiredService<BaseStateMachine<GameplayStates>>();
        var car = scene.Car;
        var camera = scene.Camera;
        var scenery = LevelGame.Built<LevelScenery>(game);
        var cameraFinish = LevelGame.Distance(LevelGame.Built<CameraFinishTrigger>(game).Transform.Position);
        var solids = PutInPhysics(game.Host.World, scenery);
        var mask = PhysicsWorld.MaskOf(PropsLayer) | PhysicsWorld.MaskOf(Layers.Ground);
        Assert.True(solids > 0, $"{scenery.Layout.Name} has no props to keep clear of");

        EventAggregator.Post(this, new StartFightButtonPressedEvent());
        game.StepUntil(() => states.Current?.State == GameplayStates.RunnerStage && car.CarMovement.IsMoving, "the run");
        game.Host.Run(1.5f);
        // The car and the runner camera's target on together, as a run brings them there.
        car.Cart!.Position = cameraFinish - RunUp;
        var target = scene.CamerasManager._runnerCameraTarget;
        target.Position = RunnerLayout.PointAt(LevelGame.Distance(car.Transform.Position));
        var wrapper = car.CarMovement._wrappForMovement!;
        wrapper.LocalPosition = wrapper.LocalPosition with { X = side * car.CarMovement._turnRange };
        ClearTheWay(game, cameraFinish - RunUp);

        var finishWindow = scene.Screens.UIManager.FinishView.FinishWindow;
        var line = LevelGame.Built<FinishTrigger>(game);
        var window = new Vector2(width, height);
        var report = new List<string>();
        var bad = 0;
        var sampled = 0;
        double? windowAt = null;
        var frames = 0;
        while (frames++ < 60 * 40)
        {
            game.Host.Step();
            Assert.False(car.IsCrashed, "the car was wrecked on the way to the finish");
            if (scene.CamerasManager.CurrentCameraType != CameraType.FinishStageCM) continue;
            if (finishWindow.ActiveInHierarchy) windowAt ??= game.Host.World.Clock.UnscaledTime;
            if (windowAt is { } shown && game.Host.World.Clock.UnscaledTime - shown > AfterWindowSeconds) break;
            sampled++;

            var eye = camera.Transform.Position;
            var model = car.Model ?? car.Transform;
            var middle = Vector3.Transform(new Vector3(0f, BoardLayout.CarHalfExtents.Y, 0f), model.WorldMatrix);
            string? fault = null;
            if (eye.Y < EyeRoom) fault = $"eye at height {eye.Y:F2}, in or under the ground";
            else if (game.Host.World.Physics.CheckSphere(eye, EyeRoom, mask, includeTriggers: false)) fault = $"eye at {eye} inside a prop";
            else if (game.Host.World.Physics.Linecast(eye, middle, out var hit, mask, includeTriggers: false))
                fault = $"{hit.Collider.SceneObject.Name} at {hit.Point} between the eye at {eye} and the car at {middle}";
            var onScreen = ScreenShapes.CarRect(camera, car);
            if (fault == null && (onScreen is not { } rect || !rect.Inside(window))) fault = $"the car on screen at {onScreen?.ToString() ?? "behind the camera"}";
            if (fault == null && windowAt == null && line._confitty2!.ActiveSelf && !ScreenShapes.SeesConfetti(line, camera, window)) fault = "no confetti fountain in view";
            if (fault != null && bad++ < 4) report.Add($"frame {frames} ({states.Current?.State}): {fault}");
        }

        Assert.True(windowAt != null, $"the win window never showed ({states.Current?.State} after {frames} frames)");
        Assert.True(sampled > 120, $"only {sampled} frames under the finish camera");
        Assert.True(bad == 0, $"{scenery.Layout.Name} at {width} × {height}, the car at {car.Transform.Position.X:F2} across: {bad} of {sampled} frames without a clear view of the car; first {string.Join("; ", report)}");
    }

    [Fact]
    public void Every_prop_lies_wholly_outside_the_clear_band_of_its_finish_and_the_band_holds_the_car()
    {
        using var game = LevelGame.AtLevel(1);
        var factory = new LevelTemplateFactory(withModels: false);
        var layouts = LevelContent.Load();
        var centre = RunnerLayout.TrackStart.X;
        var bands = new Dictionary<string, float>();
        for (var i = 0; i < layouts.Count; i++)
        {
            var root = factory.Create(layouts[i], i).Instantiate(game.Host.World);
            var scenery = root.GetComponent<LevelScenery>()!;
            var band = scenery.FinishClearHalfWidth;
            var from = scenery.Layout.CameraFinish - LevelScenery.FinishStretchBefore;
            Assert.True(band > RunnerLayout.SteerHalfWidth + BoardLayout.CarHalfExtents.X, $"{scenery.Layout.Name}: the clear band ({band:F2}) does not hold the car");
            Assert.NotEmpty(scenery.Boxes);
            foreach (var box in scenery.Boxes)
            {
                Assert.True(box.Min.X <= box.Max.X && box.Min.Y <= box.Max.Y && box.Min.Z <= box.Max.Z, $"{scenery.Layout.Name}: an empty {box.Kind} box");
                if (LevelGame.Distance(box.Min) < from && LevelGame.Distance(box.Max) < from) continue;
                Assert.True(box.Min.X - centre >= band || centre - box.Max.X >= band, $"{scenery.Layout.Name}: a {box.Kind} at {box.Min}..{box.Max} reaches into the band of ±{band:F2}");
            }
            bands[scenery.Layout.Name] = band;
            root.Destroy();
        }
        // The street lamps lean over the road's edge; a place without them keeps the road and the verge clear.
        Assert.InRange(bands["Night city"], RunnerLayout.RoadHalfWidth - 1.5f, RunnerLayout.RoadHalfWidth);
        Assert.True(bands["Desert"] > RunnerLayout.RoadHalfWidth + 3f, $"the desert's band is {bands["Desert"]:F2}");
    }

    [Fact]
    public void A_headless_game_measures_the_props_as_the_window_draws_them()
    {
        var layouts = LevelContent.Load();
        var city = layouts.Select((l, i) => (l, i)).First(p => p.l.Props.Any(r => r.Kind == PropKind.Building) && p.l.Props.Any(r => r.Kind == PropKind.StreetLamp));
        var drawn = new PropLayout(city.l, city.i, withMeshes: true);
        var measured = new PropLayout(city.l, city.i, withMeshes: false);

        Assert.NotEmpty(drawn.Meshes);
        Assert.Empty(measured.Meshes);
        Assert.Equal(drawn.Boxes, measured.Boxes);
        // Every drawn vertex lies in some prop's box.
        foreach (var (solid, glow) in drawn.Meshes)
            foreach (var mesh in new[] { solid, glow })
            {
                if (mesh == null) continue;
                foreach (var p in mesh.Positions) Assert.True(InSomeBox(drawn.Boxes, p), $"{p} of {mesh.Name} in no prop's box");
            }
    }

    private static bool InSomeBox(IReadOnlyList<SceneryBox> boxes, Vector3 p)
    {
        for (var i = 0; i < boxes.Count; i++)
            if (Vector3.Min(boxes[i].Min, p) == boxes[i].Min && Vector3.Max(boxes[i].Max, p) == boxes[i].Max) return true;
        return false;
    }

    // Each prop's box as a static box collider on a layer of its own.
    private static int PutInPhysics(World world, LevelScenery scenery)
    {
        var holder = world.CreateObject("Prop Boxes");
        var count = 0;
        foreach (var box in scenery.Boxes)
        {
            var obj = world.CreateObject($"{box.Kind} {count++}", holder.Transform);
            obj.Layer = PropsLayer;
            obj.Transform.Position = (box.Min + box.Max) / 2f;
            obj.AddComponent(new BoxCollider { Size = box.Max - box.Min });
        }
        return count;
    }

    // The zombies from the run-up on go: the view is what is tried here, not the car's armour.
    private static void ClearTheWay(HeadlessGame game, float from)
    {
        var zombies = new List<Zombie>();
        game.Scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(zombies);
        foreach (var zombie in zombies)
            if (LevelGame.Distance(zombie.Transform.Position) > from - 5f) zombie.SceneObject.Destroy();
    }
}
