namespace Scrapline.Engine.Tweening;

/// <summary>How a tween with more than one loop repeats.</summary>
public enum LoopType
{
    /// <summary>Every loop jumps back to the start value and runs to the end again.</summary>
    Restart,

    /// <summary>Back and forth: odd loops run from the end value back to the start value.</summary>
    Yoyo,

    /// <summary>Every loop starts where the last ended and moves on by the same change.</summary>
    Incremental,
}
