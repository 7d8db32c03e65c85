using System.Numerics;

namespace Scrapline.Scene;

/// <summary>
/// Where the run happens: one straight track for every level, starting where the car is parked for the merge stage
/// and running away from the merge camera along world −Z (the engine's forward). Positions along the track are world
/// units; position 0 is the car's parked spot. The level layouts, the zombie groups and the finish lines are all laid
/// out in these terms, so they agree with the car wherever they are built.
/// </summary>
public static class RunnerLayout
{
    /// <summary>World point of track position 0: the car's parked spot.</summary>
    public static Vector3 TrackStart => BoardLayout.CarPosition;

    /// <summary>The direction the car drives in (world −Z).</summary>
    public static readonly Vector3 TrackDirection = -Vector3.UnitZ;

    /// <summary>Length of the track, longer than the longest level layout's finish distance.</summary>
    public const float TrackLength = 500f;

    /// <summary>Half-width of the road the layouts draw; the zombies stand on and beside it.</summary>
    public const float RoadHalfWidth = 5f;

    /// <summary>Half-width of the band the car may steer within, either side of the track.</summary>
    public const float SteerHalfWidth = 3.5f;

    /// <summary>World point at <paramref name="distance"/> along the track, shifted <paramref name="side"/> units to the right.</summary>
    public static Vector3 PointAt(float distance, float side = 0f) =>
        TrackStart + TrackDirection * distance + new Vector3(side, 0f, 0f);
}
