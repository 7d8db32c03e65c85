using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Cameras;

/// <summary>
/// Where a runner camera stands for the point it follows, and how far a window's shape makes it pull back so that the
/// car stays whole on screen anywhere in its steering band: a portrait window sees less to the sides than the lens was
/// drawn for, so the camera backs off (up and back in the same proportion) until the car at either edge of the band,
/// turned as far as the steering turns it, fits inside the window with a margin. A wide window keeps the lens as drawn.
/// </summary>
public static class RunnerFraming
{
    /// <summary>Share of the window's width kept clear at each side of the car.</summary>
    public const float SideMargin = 0.04f;

    /// <summary>Share of the window's height kept clear under the car.</summary>
    public const float BottomMargin = 0.04f;

    /// <summary>Share of the window's height at the top that the car never reaches (the level label stands there).</summary>
    public const float TopMargin = 0.15f;

    /// <summary>Share of the car's steering offset the camera follows sideways, so a swerve moves the road a little too.</summary>
    public const float SideFollow = 0.2f;

    /// <summary>
    /// How far ahead of the followed point (at the start, before the point moves) and behind it (once both run at
    /// the cruising speed, the car having ramped up) the car may be along the track, and where it runs most of the
    /// time: the camera tilts to put the car there at <see cref="RunnerLens.CarScreenHeight"/>.
    /// </summary>
    public const float LagAhead = 0.5f;
    public const float LagBehind = 2f;
    public const float UsualLag = 1.3f;

    /// <summary>The furthest a camera pulls back, as a multiple of its lens's distance.</summary>
    public const float MaxPullBack = 6f;

    private const float PullBackStep = 0.01f;

    /// <summary>Width over height of the world's screen, or of its layout while no host has given it a screen size.</summary>
    public static float AspectOf(World world)
    {
        var size = world.ScreenSize;
        if (size.X < 1 || size.Y < 1) size = world.LayoutSize;
        return size.X / size.Y;
    }

    /// <summary>
    /// The camera's eye and turn, for the followed point at <paramref name="target"/> turned by
    /// <paramref name="targetRotation"/> (its forward, −Z, down the track), shifted <paramref name="side"/> units to the
    /// right, and pulled back <paramref name="pullBack"/> times its lens's distance from the followed point. The camera
    /// looks straight down the track, tilted so the car's usual place lands at the lens's screen height.
    /// </summary>
    public static void Pose(RunnerLens lens, float pullBack, Vector3 target, Quaternion targetRotation, float side, out Vector3 eye, out Quaternion rotation)
    {
        eye = target + Vector3.Transform(new Vector3(side, lens.Height * pullBack, lens.Back * pullBack), targetRotation);
        rotation = targetRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Tilt(lens, pullBack));
    }

    /// <summary>How far down the camera tilts from the level, in radians, at <paramref name="pullBack"/>.</summary>
    public static float Tilt(RunnerLens lens, float pullBack)
    {
        // The car's middle, one car height up, UsualLag behind the followed point; seen from the eye this far below
        // the level, and it should stand this far below the middle of the view.
        var drop = lens.Height * pullBack - BoardLayout.CarHalfExtents.Y;
        var behind = lens.Back * pullBack - UsualLag;
        var below = MathF.Atan2(drop, behind);
        var offCentre = MathF.Atan(-lens.CarScreenHeight * MathF.Tan(lens.FieldOfView * MathF.PI / 360f));
        return below - offCentre;
    }

    /// <summary>
    /// The least pull-back (1 or more) at which the car, of half-size <paramref name="carHalfExtents"/> with its floor at
    /// the track, is whole inside the window's margins at window aspect <paramref name="aspect"/>: anywhere from
    /// <paramref name="turnRange"/> left to as far right, turned up to <paramref name="maxYawDegrees"/> either way, from
    /// <see cref="LagAhead"/> ahead of the followed point to <see cref="LagBehind"/> behind it, while the camera follows
    /// its <see cref="SideFollow"/> share of either edge of the band.
    /// </summary>
    public static float PullBack(RunnerLens lens, float aspect, float turnRange, Vector3 carHalfExtents, float maxYawDegrees)
    {
        if (!(aspect > 0f)) return 1f;
        for (var k = 1f; k < MaxPullBack; k += PullBackStep)
            if (Frames(lens, k, aspect, turnRange, carHalfExtents, maxYawDegrees)) return k;
        return MaxPullBack;
    }

    /// <summary>Whether the car is whole inside the margins everywhere <see cref="PullBack"/> looks, at pull-back <paramref name="pullBack"/>.</summary>
    public static bool Frames(RunnerLens lens, float pullBack, float aspect, float turnRange, Vector3 carHalfExtents, float maxYawDegrees)
    {
        var tanY = MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        var tanX = tanY * aspect;
        var limitX = 1f - 2f * SideMargin;
        var bottom = -1f + 2f * BottomMargin;
        var top = 1f - 2f * TopMargin;
        Span<float> sides = stackalloc float[] { -turnRange, 0f, turnRange };
        Span<float> lags = stackalloc float[] { -LagAhead, LagBehind };
        Span<float> yaws = stackalloc float[] { -maxYawDegrees, 0f, maxYawDegrees };
        for (var c = 0; c < sides.Length; c++)
        {
            Pose(lens, pullBack, Vector3.Zero, Quaternion.Identity, sides[c] * SideFollow, out var eye, out var rotation);
            var inverse = Quaternion.Conjugate(rotation);
            for (var s = 0; s < sides.Length; s++)
                for (var l = 0; l < lags.Length; l++)
                    for (var y = 0; y < yaws.Length; y++)
                    {
                        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaws[y] * MathF.PI / 180f);
                        var centre = new Vector3(sides[s], carHalfExtents.Y, lags[l]);
                        for (var corner = 0; corner < 8; corner++)
                        {
                            var local = new Vector3(
                                (corner & 1) == 0 ? -carHalfExtents.X : carHalfExtents.X,
                                (corner & 2) == 0 ? -carHalfExtents.Y : carHalfExtents.Y,
                                (corner & 4) == 0 ? -carHalfExtents.Z : carHalfExtents.Z);
                            var p = Vector3.Transform(centre + Vector3.Transform(local, turn) - eye, inverse);
                            var depth = -p.Z;
                            if (depth <= 0.1f) return false;
                            var x = p.X / (depth * tanX);
                            var h = p.Y / (depth * tanY);
                            if (x < -limitX || x > limitX || h < bottom || h > top) return false;
                        }
                    }
        }
        return true;
    }
}
