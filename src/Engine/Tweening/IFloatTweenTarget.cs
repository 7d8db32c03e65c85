namespace Scrapline.Engine.Tweening;

/// <summary>
/// A single float a tween can drive without delegates (an image's fill amount, a colour's alpha).
/// The target object itself is what kill-by-target matches; when it is also a component, scene object or transform,
/// the tween ends silently once that object is destroyed.
/// </summary>
public interface IFloatTweenTarget
{
    /// <summary>The value the tween reads at its start and writes every frame.</summary>
    float TweenValue { get; set; }
}
