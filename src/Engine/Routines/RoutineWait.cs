namespace Scrapline.Engine.Routines;

/// <summary>
/// What a routine waits for before it goes on. A value type, so yielding allocates nothing;
/// <c>yield return default</c> waits one frame.
/// </summary>
public readonly struct RoutineWait
{
    internal enum WaitKind : byte { NextFrame, Seconds, Until }

    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;

    private RoutineWait(WaitKind kind, float duration, Func<bool>? condition)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    /// <summary>Resume on the next frame.</summary>
    public static RoutineWait NextFrame => default;

    /// <summary>Resume once <paramref name="seconds"/> of game (scaled) time have passed; zero or less resumes next frame.</summary>
    public static RoutineWait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume on the first frame, from the next one on, in which <paramref name="condition"/> holds (tested once a frame).</summary>
    public static RoutineWait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}
