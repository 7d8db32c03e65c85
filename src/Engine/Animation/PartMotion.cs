using System.Numerics;

namespace Scrapline.Engine.Animation;

/// <summary>
/// One procedural motion of a named part of a model: a position offset or a turn whose size follows
/// <see cref="Shape"/> over the time spent in its state.
/// </summary>
/// <param name="Part">Name of the part: a descendant of the controller's model.</param>
/// <param name="Channel">Whether the amount moves or turns the part.</param>
/// <param name="Shape">The curve over time.</param>
/// <param name="Amount">Offset in local units, or turn in degrees about the part's own X, Y and Z.</param>
/// <param name="Duration">Seconds of one cycle (<see cref="MotionShape.Wave"/>) or of the motion; above zero.</param>
/// <param name="Start">Seconds into the state before a pulse or ramp begins.</param>
/// <param name="Phase">Share of a cycle a wave is ahead by (0.5: the opposite leg).</param>
public readonly record struct PartMotion(string Part, MotionChannel Channel, MotionShape Shape, Vector3 Amount, float Duration = 1f, float Start = 0f, float Phase = 0f)
{
    /// <summary>The motion's value <paramref name="time"/> seconds into its state.</summary>
    public Vector3 Evaluate(float time)
    {
        switch (Shape)
        {
            case MotionShape.Constant:
                return Amount;
            case MotionShape.Wave:
                return Amount * MathF.Sin(MathF.Tau * (time / Duration + Phase));
            case MotionShape.Pulse:
                return Amount * MathF.Sin(MathF.PI * Progress(time));
            default:
                var rest = 1f - Progress(time);
                return Amount * (1f - rest * rest);
        }
    }

    /// <summary>Seconds until the motion has played out once: its end, or one cycle for a wave.</summary>
    public float End => Shape switch
    {
        MotionShape.Constant => 0f,
        MotionShape.Wave => Duration,
        _ => Start + Duration,
    };

    private float Progress(float time) => Math.Clamp((time - Start) / Duration, 0f, 1f);
}
