using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Tweening;

/// <summary>
/// The tweening facility for plain classes that hold no world (state machines, timers, level states).
/// Every member forwards to the runner of the world bound to <see cref="EngineFacade"/> (and throws when no host has
/// bound one); components use <see cref="World.Tweens"/> instead. Main thread only, like the runner itself.
/// </summary>
public static class Tweens
{
    /// <summary>The runner of the bound world.</summary>
    public static TweenRunner Runner => EngineFacade.World.Tweens;

    /// <inheritdoc cref="TweenRunner.Move"/>
    public static TweenHandle Move(Transform target, Vector3 to, float duration) => Runner.Move(target, to, duration);

    /// <inheritdoc cref="TweenRunner.MoveLocal"/>
    public static TweenHandle MoveLocal(Transform target, Vector3 to, float duration) => Runner.MoveLocal(target, to, duration);

    /// <inheritdoc cref="TweenRunner.Scale(Transform, float, float)"/>
    public static TweenHandle Scale(Transform target, float to, float duration) => Runner.Scale(target, to, duration);

    /// <inheritdoc cref="TweenRunner.Scale(Transform, Vector3, float)"/>
    public static TweenHandle Scale(Transform target, Vector3 to, float duration) => Runner.Scale(target, to, duration);

    /// <inheritdoc cref="TweenRunner.JumpLocal"/>
    public static TweenHandle JumpLocal(Transform target, Vector3 to, float jumpHeight, int jumps, float duration) =>
        Runner.JumpLocal(target, to, jumpHeight, jumps, duration);

    /// <inheritdoc cref="TweenRunner.Float(Func{float}, Action{float}, float, float, object?)"/>
    public static TweenHandle Float(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Runner.Float(getter, setter, to, duration, target);

    /// <inheritdoc cref="TweenRunner.Float(IFloatTweenTarget, float, float)"/>
    public static TweenHandle Float(IFloatTweenTarget target, float to, float duration) => Runner.Float(target, to, duration);

    /// <inheritdoc cref="TweenRunner.Vector"/>
    public static TweenHandle Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null) =>
        Runner.Vector(getter, setter, to, duration, target);

    /// <inheritdoc cref="TweenRunner.DelayedCall"/>
    public static TweenHandle DelayedCall(float seconds, Action callback, bool unscaled = true) => Runner.DelayedCall(seconds, callback, unscaled);

    /// <inheritdoc cref="TweenRunner.Sequence"/>
    public static Sequence Sequence() => Runner.Sequence();

    /// <inheritdoc cref="TweenRunner.Kill"/>
    public static int Kill(object targetOrId, bool complete = false) => Runner.Kill(targetOrId, complete);

    /// <inheritdoc cref="TweenRunner.KillTarget"/>
    public static int KillTarget(object target, bool complete = false) => Runner.KillTarget(target, complete);

    /// <inheritdoc cref="TweenRunner.KillId"/>
    public static int KillId(object id, bool complete = false) => Runner.KillId(id, complete);

    /// <inheritdoc cref="TweenRunner.IsTweening"/>
    public static bool IsTweening(object targetOrId) => Runner.IsTweening(targetOrId);
}
