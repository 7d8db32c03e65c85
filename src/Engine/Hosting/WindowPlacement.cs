using System.Numerics;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// Where a window of a fixed shape opens on a monitor: as tall as a share of the monitor allows (room is left for a
/// task bar and the title bar, since the window system's own work area is not known), its shape kept, narrowed
/// further on a monitor too narrow for it, never smaller than a floor even where that is more than the share, and
/// centred on the monitor.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The share of the monitor's height (and width) a window may take.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The window's size in whole pixels for a monitor of <paramref name="monitor"/> pixels and a window shape of
    /// <paramref name="shape"/> (any size with the wanted width over height); never below <paramref name="minimum"/>.
    /// </summary>
    public static Vector2 Size(Vector2 monitor, Vector2 shape, Vector2 minimum)
    {
        if (shape.X <= 0 || shape.Y <= 0) throw new ArgumentOutOfRangeException(nameof(shape), shape, "A window shape needs a width and a height.");
        var aspect = shape.X / shape.Y;
        var height = MathF.Floor(monitor.Y * MonitorShare);
        var width = MathF.Round(height * aspect);
        var widest = MathF.Floor(monitor.X * MonitorShare);
        if (width > widest)
        {
            width = widest;
            height = MathF.Round(width / aspect);
        }
        if (width < minimum.X || height < minimum.Y) return minimum;
        return new Vector2(width, height);
    }

    /// <summary>
    /// The top-left corner that centres a window of <paramref name="size"/> on a monitor at
    /// <paramref name="monitorPosition"/>; a window larger than the monitor keeps its top left corner (and title bar)
    /// on it.
    /// </summary>
    public static Vector2 Centred(Vector2 monitorPosition, Vector2 monitor, Vector2 size) =>
        monitorPosition + Vector2.Max(Vector2.Zero, new Vector2(MathF.Floor((monitor.X - size.X) * 0.5f), MathF.Floor((monitor.Y - size.Y) * 0.5f)));
}
