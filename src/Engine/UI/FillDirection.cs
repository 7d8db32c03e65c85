namespace Scrapline.Engine.UI;

/// <summary>Which way an image's visible share grows as its fill amount goes from 0 to 1.</summary>
public enum FillDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,

    /// <summary>
    /// A pie sweep of the image's inscribed circle, clockwise from twelve o'clock: for round timers, rings and badges.
    /// </summary>
    Radial,
}
