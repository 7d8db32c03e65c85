namespace Core.States;

/// <summary>A machine of states keyed by <typeparamref name="T"/> that switches synchronously and logs every switch.</summary>
public interface IStateMachine<T> where T : struct, Enum
{
    /// <summary>The current state, or null before the first switch.</summary>
    IState<T>? Current { get; }

    /// <summary>Exits the current state, then prepares and enters the one stored under <paramref name="state"/>.</summary>
    void SwitchToState(T state);

    /// <summary>Switches to <paramref name="state"/> after <paramref name="delay"/> real seconds; returns at once.</summary>
    void SwitchToStateDelayed(T state, float delay);

    /// <summary>Stores the states under their own keys (a later duplicate wins) and makes this machine their owner.</summary>
    void InitiateStateMachine(IState<T>[] states);
}
