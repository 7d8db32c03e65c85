namespace Scrapline.Engine.Tweening;

/// <summary>
/// The curve a tween follows from its start (0) to its end (1). <see cref="OutQuad"/> is the facility's default.
/// Back and elastic curves overshoot the end on the way; every curve starts exactly at 0 and ends exactly at 1.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    InElastic,
    OutElastic,
    InOutElastic,
}
