using System.Numerics;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Autoplay;
using Scrapline.Engine.Logging;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Cameras;

/// <summary>
/// The second after a wreck, in the real game at each window shape: the runner camera's target goes on down the track
/// at the cruising speed until the runner stage ends, then stops, while the camera keeps the wreck whole in view and
/// turns to it smoothly, never looking straight down onto it.
/// </summary>
public sealed class WreckViewTests : ProcessStateTest
{
    [Theory]
    [MemberData(nameof(ScreenShapes.SizesBoth), MemberType = typeof(ScreenShapes))]
    public void After_a_wreck_the_target_runs_on_until_the_stage_ends_and_the_camera_keeps_the_wreck_in_view(int width, int height, bool atAnEdge)
    {
        var window = new Vector2(width, height);
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions { Size = (width, height), Sweep = true }, log);
        var scene = session.Scene!;
        var driver = session.Driver!;
        var states = scene.GameScope.Services!.GetRequiredService<BaseStateMachine<GameplayStates>>();
        var car = scene.Car;
        var camera = scene.Camera;
        var turnRange = CarContent.Load().TurnRange;
        var cruising = CarContent.Load().CruisingSpeed;
        var target = scene.Car.World.Roots.First(r => r.Name == "Runner Camera Target").Transform;

        // Into the run, three seconds of driving, then on to the wreck: at once, or when the sweep has the car at an edge.
        while (states.Current?.State != GameplayStates.RunnerStage) driver.Frame();
        var started = driver.Frames;
        while (driver.Frames - started < 180 || atAnEdge && MathF.Abs(car.Transform.Position.X - RunnerLayout.TrackStart.X) < turnRange - 1e-3f) driver.Frame();
        car.Health.TakeDamage(car.Health.Max);
        Assert.True(car.IsCrashed);
        var wreckedAt = target.Position;
        var lastForward = camera.Transform.Forward;
        var turns = new List<float>();
        var stageEnded = -1f;
        var problems = new List<string>();
        for (var frame = 1; !scene.Screens.UIManager.FinishView.FinishWindow.ActiveInHierarchy; frame++)
        {
            Assert.True(frame < 600, "the failed window never showed");
            driver.Frame();
            if (stageEnded < 0 && states.Current?.State == GameplayStates.Failed) stageEnded = Vector3.Distance(wreckedAt, target.Position);
            var rect = ScreenShapes.CarRect(camera, car);
            if (rect is not { } r || !r.Inside(window)) problems.Add($"frame {frame}: the wreck on screen at {rect?.ToString() ?? "behind the camera"}");
            var forward = camera.Transform.Forward;
            if (forward.Y < -0.95f) problems.Add($"frame {frame}: looking straight down ({forward})");
            turns.Add(MathF.Acos(Math.Clamp(Vector3.Dot(forward, lastForward), -1f, 1f)) * 180f / MathF.PI);
            lastForward = forward;
        }

        Assert.True(problems.Count == 0, string.Join("; ", problems.Take(5)));
        // The runner stage ends a second after the wreck, with the target that far on at the cruising speed; then it stands.
        Assert.True(MathF.Abs(stageEnded - cruising) < cruising * 0.05f, $"the target had gone {stageEnded} on when the stage ended");
        var atTheEnd = Vector3.Distance(wreckedAt, target.Position);
        Assert.True(MathF.Abs(atTheEnd - stageEnded) < 1e-3f, $"the target went on to {atTheEnd} after the stage ended at {stageEnded}");
        Assert.True(turns.Max() < 4f, $"the view turned {turns.Max():F1}° in one frame");
    }
}
