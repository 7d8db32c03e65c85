using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Levels;

/// <summary>
/// On a level layout's root: the room its roadside props take, built with the layout whether or not it is drawn, and
/// the clear band over the road at its finish, which the finish camera keeps inside so that no prop ever stands
/// between it and the car.
/// </summary>
public sealed class LevelScenery : Component
{
    /// <summary>How far before the camera-finish point the finish stretch begins: the camera takes over behind the car.</summary>
    public const float FinishStretchBefore = 40f;

    private readonly IReadOnlyList<SceneryBox> _boxes;

    internal LevelScenery(LevelLayout layout, IReadOnlyList<SceneryBox> boxes)
    {
        Layout = layout;
        _boxes = boxes;
        FinishClearHalfWidth = ClearHalfWidth(boxes, layout.CameraFinish - FinishStretchBefore);
    }

    public LevelLayout Layout { get; }

    /// <summary>The box each prop fills, with the layout standing at the world's origin, as the level puts it.</summary>
    public IReadOnlyList<SceneryBox> Boxes => _boxes;

    /// <summary>
    /// Half the width of the band along the track's centre line, from the finish stretch to the end, that no prop
    /// reaches into: street lamps leaning over the road keep it narrow, a desert leaves it wide.
    /// </summary>
    public float FinishClearHalfWidth { get; }

    /// <summary>The nearest any box past track position <paramref name="from"/> comes to the track's centre line, sideways.</summary>
    public static float ClearHalfWidth(IReadOnlyList<SceneryBox> boxes, float from)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        var centre = RunnerLayout.TrackStart.X;
        var clear = float.PositiveInfinity;
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            // The track runs along −Z: a box is past `from` when its near end (its high Z) is.
            if (Along(box.Max) < from && Along(box.Min) < from) continue;
            var inner = box.Min.X > centre ? box.Min.X - centre : box.Max.X < centre ? centre - box.Max.X : 0f;
            clear = MathF.Min(clear, inner);
        }
        return clear;
    }

    private static float Along(Vector3 point) => Vector3.Dot(point - RunnerLayout.TrackStart, RunnerLayout.TrackDirection);
}
