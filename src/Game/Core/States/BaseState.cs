namespace Core.States;

/// <summary>The base of every state of the game.</summary>
public abstract class BaseState<T> : IState<T> where T : struct, Enum
{
    private Action? _stateCompletationCallback;
    private IStateMachine<T>? _stateMachine;

    /// <summary>
    /// The owning machine. Reading it before the machine was initiated is a wiring mistake, so it fails
    /// with the state's name instead of handing out null.
    /// </summary>
    public virtual IStateMachine<T> stateMachine
    {
        get => _stateMachine ?? throw new InvalidOperationException(
            $"{GetType().Name} ({State}) has no state machine yet: InitiateStateMachine was not called with it.");
        set => _stateMachine = value;
    }

    /// <inheritdoc />
    public abstract T State { get; }

    /// <inheritdoc />
    public virtual void InitCompletationStateCallback(Action callback) => _stateCompletationCallback = callback;

    /// <inheritdoc />
    public abstract void Enter();

    /// <inheritdoc />
    public abstract void Exit();

    /// <inheritdoc />
    public virtual void Prepare()
    {
    }

    /// <summary>Calls the completion callback, when one was given.</summary>
    protected virtual void CompleteState() => _stateCompletationCallback?.Invoke();
}
