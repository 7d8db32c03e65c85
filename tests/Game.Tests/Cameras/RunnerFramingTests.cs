using System.Numerics;
using Core.CameraLogic;
using Core.Gameplay;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Autoplay;
using Scrapline.Engine.Logging;
using Scrapline.Engine.UI;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Cameras;

/// <summary>
/// The bot plays the real game headless through the pointer at each window shape, sweeping the car from one edge of
/// its steering band to the other the whole run, and every frame is held to what the player must see: the car whole
/// inside the window while it drives, its health bar just over its roof, and, from the finish camera until the win
/// window shows, the car and the confetti in view.
/// </summary>
/// <remarks>
/// Guards against the chase camera of a portrait window seeing less to the sides than the car can steer (the car left
/// the screen at 540 × 960), against a finish camera that swings away to an empty road, and against a health bar that
/// floats up among the zombies.
/// </remarks>
public sealed class RunnerFramingTests : ProcessStateTest
{
    /// <summary>Attempts the bot may take to win one level (each one still checked); the rewards make it stronger.</summary>
    private const int MaxAttempts = 4;

    /// <summary>
    /// The least share of the window's height the car takes: in view is not enough, a camera that backs off to the
    /// horizon sees everything too.
    /// </summary>
    private const float LeastCarHeight = 0.1f;

    [Theory]
    [MemberData(nameof(ScreenShapes.SizesBoth), MemberType = typeof(ScreenShapes))]
    public void Sweeping_both_steering_limits_to_the_finish_keeps_the_car_its_bar_and_the_win_in_view(int width, int height, bool secondCamera)
    {
        var window = new Vector2(width, height);
        var log = Log.Capture();
        using var session = AutoplaySession.Start(new AutoplayOptions { Size = (width, height), Sweep = true }, log);
        var scene = session.Scene!;
        scene.CamerasManager._IsRunnerStageCameraType2 = secondCamera;
        var driver = session.Driver!;
        var states = scene.GameScope.Services!.GetRequiredService<BaseStateMachine<GameplayStates>>();
        var camera = scene.Camera;
        var car = scene.Car;
        var turnRange = CarContent.Load().TurnRange;
        var bars = scene.Screens.HealthUIManager;
        var finishWindow = scene.Screens.UIManager.FinishView.FinishWindow;

        var driving = new Report("the car while it drives");
        var bar = new Report("the health bar over the roof");
        var win = new Report("the finish until the win window shows");
        float left = 0f, right = 0f;
        var drivingFrames = 0;
        var finishFrames = 0;
        var confettiFrames = 0;
        FinishTrigger? finishLine = null;

        while (driver.Won == 0 && driver.Attempts < MaxAttempts && driver.Failure == null)
        {
            driver.Frame();
            if (states.Current?.State is not (GameplayStates.RunnerStage or GameplayStates.Finish) || car.IsCrashed) continue;
            var frame = driver.Frames;
            var rect = ScreenShapes.CarRect(camera, car);
            if (scene.CamerasManager.CurrentCameraType != CameraType.FinishStageCM)
            {
                if (states.Current.State != GameplayStates.RunnerStage) continue;
                drivingFrames++;
                var side = car.Transform.Position.X - RunnerLayout.TrackStart.X;
                left = MathF.Min(left, side);
                right = MathF.Max(right, side);
                if (rect is not { } r || !r.Inside(window) || r.Height < LeastCarHeight * height) driving.Add(frame, $"car at {side:F2} across, on screen {rect?.ToString() ?? "behind the camera"}");
                else if (bars.Bars.Count > 0) CheckBar(bars.Bars[0], r, window, frame, bar);
                continue;
            }
            if (finishWindow.ActiveInHierarchy) continue;
            finishFrames++;
            if (rect is not { } f || !f.Inside(window) || f.Height < LeastCarHeight * height) win.Add(frame, $"car on screen {rect?.ToString() ?? "behind the camera"}");
            // A failed attempt rebuilds the level, finish line and all: the line of this attempt.
            if (finishLine == null || finishLine.IsDestroyed) finishLine = FindFinishLine(scene);
            if (!finishLine._confitty2!.ActiveSelf) continue;
            confettiFrames++;
            if (!ScreenShapes.SeesConfetti(finishLine, camera, window)) win.Add(frame, "no confetti fountain in view");
        }

        Assert.True(driver.Failure == null, driver.Failure);
        Assert.True(driver.Won == 1, $"the sweeping bot won no level in {driver.Attempts} attempts");
        Assert.True(left <= -turnRange + 1e-3f && right >= turnRange - 1e-3f, $"the sweep reached {left:F2} to {right:F2}, not both edges of ±{turnRange}");
        Assert.True(drivingFrames > 600 && finishFrames > 60 && confettiFrames > 10, $"{drivingFrames} driving frames, {finishFrames} at the finish, {confettiFrames} with confetti");
        driving.AssertNone();
        bar.AssertNone();
        win.AssertNone();
    }

    // The bar sits on the car: its bottom edge a little over the car's top, not far above it, and over the car sideways.
    private static void CheckBar(Core.UI.HealthBarUI bar, ScreenRect car, Vector2 window, int frame, Report report)
    {
        if (!bar.Wrapper.ActiveInHierarchy) return;
        var bounds = bar.SceneObject.GetComponent<UiRect>()!.ScreenBounds;
        var gap = car.Top - bounds.Max.Y;
        var reach = 0.25f * car.Height + 6f;
        var centre = bounds.Centre.X;
        if (gap < -0.1f * car.Height || gap > reach)
            report.Add(frame, $"bar bottom {bounds.Max.Y:F0} against the car's top {car.Top:F0} (a gap of {gap:F0} px, at most {reach:F0})");
        else if (centre < car.Left || centre > car.Right)
            report.Add(frame, $"bar centre {centre:F0} beside the car {car}");
        else if (bounds.X < 0 || bounds.Max.X > window.X || bounds.Y < 0)
            report.Add(frame, $"bar {bounds} leaves the window");
    }

    private static FinishTrigger FindFinishLine(GameScene scene)
    {
        var found = new List<FinishTrigger>();
        foreach (var root in scene.Car.World.Roots) root.GetComponentsInChildren(found);
        return found.Single(f => f.SceneObject.ActiveInHierarchy);
    }

    /// <summary>The frames where something was out of place: the first few, and how many in all.</summary>
    private sealed class Report(string what)
    {
        private readonly List<string> _first = new();
        private int _count;

        public void Add(int frame, string text)
        {
            if (_count++ < 5) _first.Add($"frame {frame}: {text}");
        }

        public void AssertNone() => Assert.True(_count == 0, $"{what}: {_count} frames out of place, first {string.Join("; ", _first)}");
    }
}
