using System.Runtime.CompilerServices;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// The pictures a world has asked to have rendered. A picture is asked for once; the window's renderer takes the
/// waiting ones before it draws a frame (never before the first frame is on screen, so start-up stays quick).
/// The headless host renders nothing: its pictures stay placeholders, and <see cref="Requested"/> tells what was asked.
/// </summary>
public sealed class PictureRequests
{
    private static readonly ConditionalWeakTable<World, PictureRequests> All = new();

    private readonly List<Picture> _requested = new();
    private readonly Queue<Picture> _waiting = new();

    /// <summary>The requests of <paramref name="world"/>.</summary>
    public static PictureRequests For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return All.GetValue(world, static _ => new PictureRequests());
    }

    /// <summary>Every picture asked for, in the order of the first request.</summary>
    public IReadOnlyList<Picture> Requested => _requested;

    /// <summary>Pictures asked for and not rendered yet.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Asks for <paramref name="picture"/> to be rendered; asking again for the same picture does nothing.</summary>
    public void Request(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (_requested.Contains(picture)) return;
        _requested.Add(picture);
        _waiting.Enqueue(picture);
    }

    internal bool TryTake(out Picture picture) => _waiting.TryDequeue(out picture!);
}
