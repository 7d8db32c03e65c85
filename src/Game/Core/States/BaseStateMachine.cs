using Scrapline.Engine.Logging;
using Scrapline.Engine.Tweening;

namespace Core.States;

/// <summary>
/// The game's state machine. A switch is synchronous: log, look up, exit the old state, make the new one current,
/// prepare and enter it.
/// </summary>
/// <remarks>
/// A state may switch again from inside its <c>Enter</c>. The new state is already current by then, so the inner
/// switch logs it as the source and exits it, and because entering is the outer switch's last step, nothing of the
/// outer switch runs afterwards. The level flow chains Init → Prepare → MergeStage this way.
/// </remarks>
public class BaseStateMachine<T> : IStateMachine<T> where T : struct, Enum
{
    private const string NoStateName = "StartApp";

    private readonly Dictionary<T, IState<T>> _states = new();

    /// <inheritdoc />
    public virtual IState<T>? Current { get; private set; }

    /// <inheritdoc />
    /// <exception cref="KeyNotFoundException">
    /// No state is stored under <paramref name="state"/>. The log line is written first; the current state stays
    /// current and is not exited.
    /// </exception>
    public virtual void SwitchToState(T state)
    {
        var source = Current is null ? NoStateName : Current.State.ToString();
        Log.Info($"{source} -> {state}");

        if (!_states.TryGetValue(state, out var target))
            throw new KeyNotFoundException($"{GetType().Name} has no state stored under {typeof(T).Name}.{state}.");

        Current?.Exit();
        Current = target;
        target.Prepare();
        target.Enter();
    }

    /// <inheritdoc />
    /// <remarks>
    /// A sequence holding a single interval on the bound world's tweens, counted in real seconds like every timed step
    /// of the level flow.
    /// Nothing cancels it: the switch happens even if the machine has moved on meanwhile.
    /// </remarks>
    public virtual void SwitchToStateDelayed(T state, float delay) =>
        Tweens.Sequence()
            .AppendInterval(delay)
            .SetUnscaled()
            .OnComplete(() => SwitchToState(state));

    /// <inheritdoc />
    /// <remarks>
    /// Initiating a machine that already runs exits its current state and clears <see cref="Current"/>, so that the
    /// next switch starts afresh instead of exiting that state a second time.
    /// </remarks>
    public virtual void InitiateStateMachine(IState<T>[] states)
    {
        ArgumentNullException.ThrowIfNull(states);
        if (Current is not null)
        {
            Current.Exit();
            Current = null;
        }
        _states.Clear();
        foreach (var state in states)
        {
            _states[state.State] = state;
            state.stateMachine = this;
        }
    }
}
