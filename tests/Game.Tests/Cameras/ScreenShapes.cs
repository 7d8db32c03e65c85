using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Cameras;
using Scrapline.Scene;
using Xunit;

namespace Scrapline.Game.Tests.Cameras;

/// <summary>The window shapes the views are held to, from a tall 9:21 phone to a 21:9 monitor, and what the camera makes of the car in them.</summary>
internal static class ScreenShapes
{
    public static readonly (int Width, int Height)[] All =
    {
        (456, 1064), // 9:21
        (540, 960), // 9:16, the reference
        (360, 640), // small 9:16
        (1280, 720), // 16:9
        (1260, 540), // 21:9
    };

    public static TheoryData<int, int> Sizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in All) data.Add(w, h);
        return data;
    }

    /// <summary>Each shape twice, with false and with true (a camera variant, a case of a test).</summary>
    public static TheoryData<int, int, bool> SizesBoth()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in All)
        {
            data.Add(w, h, false);
            data.Add(w, h, true);
        }
        return data;
    }

    /// <summary>
    /// The car's rectangle on the screen: the eight corners of the box that holds the car with its biggest parts, in
    /// its model's frame (so the steering's turn and a hit's shake turn it too), projected through the camera. Null
    /// when a corner is behind the camera.
    /// </summary>
    public static ScreenRect? CarRect(Camera camera, Car car)
    {
        var model = car.Model ?? car.Transform;
        var e = BoardLayout.CarHalfExtents;
        var matrix = model.WorldMatrix;
        var rect = ScreenRect.Empty;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3(
                (corner & 1) == 0 ? -e.X : e.X,
                (corner & 2) == 0 ? 0f : 2f * e.Y,
                (corner & 4) == 0 ? -e.Z : e.Z);
            var screen = camera.WorldToScreenPoint(Vector3.Transform(local, matrix));
            if (screen.Z <= camera.NearClip) return null;
            rect = rect.Including(screen.X, screen.Y);
        }
        return rect;
    }

    /// <summary>Whether one of the finish line's three confetti fountains is in view.</summary>
    public static bool SeesConfetti(FinishTrigger line, Camera camera, Vector2 window)
    {
        foreach (var fountain in new[] { line._confitty1, line._confitty2, line._confitty3 })
            if (fountain != null && Sees(camera, fountain.Transform.Position, window)) return true;
        return false;
    }

    /// <summary>Whether a world point is in front of the camera and inside the window.</summary>
    public static bool Sees(Camera camera, Vector3 world, Vector2 window)
    {
        var screen = camera.WorldToScreenPoint(world);
        return screen.Z > camera.NearClip && screen.X >= 0 && screen.X <= window.X && screen.Y >= 0 && screen.Y <= window.Y;
    }
}

/// <summary>An axis-aligned rectangle in window pixels (y down).</summary>
internal readonly record struct ScreenRect(float Left, float Top, float Right, float Bottom)
{
    public static readonly ScreenRect Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float Width => Right - Left;
    public float Height => Bottom - Top;
    public float CentreX => (Left + Right) / 2;

    public ScreenRect Including(float x, float y) => new(MathF.Min(Left, x), MathF.Min(Top, y), MathF.Max(Right, x), MathF.Max(Bottom, y));

    public bool Inside(Vector2 window) => Left >= 0 && Top >= 0 && Right <= window.X && Bottom <= window.Y;

    public override string ToString() => $"[{Left:F0}..{Right:F0} × {Top:F0}..{Bottom:F0}]";
}
