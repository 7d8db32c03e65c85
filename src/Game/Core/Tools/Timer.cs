using Scrapline.Engine.Tweening;

namespace Core.Tools;

/// <summary>A countdown on the tweens of the world the host bound, for code that has no world at hand.</summary>
public static class Timer
{
    /// <summary>
    /// Counts a private value down from <paramref name="time"/> to 0 over <paramref name="time"/> seconds of game time,
    /// then calls <paramref name="onComplete"/>. Killing the returned handle first stops the timer without calling it.
    /// </summary>
    public static TweenHandle SetTimer(float time, Action? onComplete)
    {
        var remaining = time;
        return Tweens.Float(() => remaining, value => remaining = value, 0f, time).OnComplete(onComplete);
    }
}
