using System.Numerics;
using Scrapline.Engine.Navigation;
using Scrapline.Engine.Rendering;

namespace Scrapline.Scene.Levels;

/// <summary>
/// One level's place, as content/levels.json describes it: where its finish line and camera-finish point lie along
/// the track, how wide the ground the zombies walk on is, its colours, its light and sky, and its roadside props.
/// Distances are track positions (<see cref="RunnerLayout.PointAt"/>).
/// </summary>
public sealed class LevelLayout
{
    public required string Name { get; init; }

    /// <summary>Track position of the finish line.</summary>
    public required float Finish { get; init; }

    /// <summary>Track position where the finish camera takes over; before the finish line.</summary>
    public required float CameraFinish { get; init; }

    /// <summary>
    /// Half-width of the ground the zombies walk on either side of the track. Kept within the car's reach (its band and
    /// its own half-width), a zombie can never wander where the car cannot meet it.
    /// </summary>
    public required float WalkHalfWidth { get; init; }

    public required Colour Ground { get; init; }
    public required Colour Road { get; init; }

    /// <summary>The road's shoulders, a strip on each side between the road and the ground.</summary>
    public required Colour RoadEdge { get; init; }

    /// <summary>The finish arch and its banner.</summary>
    public required Colour Accent { get; init; }

    public required Colour SkyTop { get; init; }
    public required Colour SkyHorizon { get; init; }
    public required Colour Light { get; init; }

    /// <summary>The direction the light travels in (pointing down).</summary>
    public required Vector3 LightDirection { get; init; }

    /// <summary>Ambient light from above; the ambient from below is a darker share of it.</summary>
    public required Colour Ambient { get; init; }

    public required IReadOnlyList<PropRow> Props { get; init; }

    /// <summary>
    /// The ground the zombies may walk on: the road and its sides along the whole track. Every level builds the same
    /// zombie group, which reaches past the nearer finish lines, so the area runs to the track's end, not to this
    /// layout's finish: a zombie beyond the finish stands where it was put instead of being pushed onto the line.
    /// The track runs along world −Z, so its end lies at the rectangle's low Z edge.
    /// </summary>
    public WalkableRect WalkableArea
    {
        get
        {
            var start = RunnerLayout.PointAt(0f);
            var end = RunnerLayout.PointAt(RunnerLayout.TrackLength);
            return new WalkableRect(start.X - WalkHalfWidth, MathF.Min(start.Z, end.Z), start.X + WalkHalfWidth, MathF.Max(start.Z, end.Z));
        }
    }

    public override string ToString() => Name;
}
