namespace Scrapline.Engine.Animation;

/// <summary>How a <see cref="PartMotion"/> scales its amount over the time spent in its state.</summary>
public enum MotionShape
{
    /// <summary>The full amount all the time (a held pose).</summary>
    Constant,

    /// <summary>sin(2π (t / duration + phase)) × amount: a cycle repeating every duration (a walk).</summary>
    Wave,

    /// <summary>sin(π u) × amount, u = (t − start) / duration clamped to [0, 1]: out and back once (a flinch).</summary>
    Pulse,

    /// <summary>(1 − (1 − u)²) × amount, u as for <see cref="Pulse"/>: eases out to the amount and holds it (a fall).</summary>
    Ramp,
}
