namespace Scrapline.Engine.Tweening;

/// <summary>Runs the world's tweens and delayed calls. (Placeholder until the tween facility lands.)</summary>
public sealed class TweenRunner
{
    internal TweenRunner(Timing.GameClock clock) => _ = clock;

    /// <summary>Advances every running tween and delayed call by one frame.</summary>
    internal void Tick() { }
}
