namespace Core.States;

/// <summary>A state of a machine keyed by <typeparamref name="T"/>; it drives its own machine through <see cref="stateMachine"/>.</summary>
public interface IState<T> where T : struct, Enum
{
    /// <summary>The key the state is stored under.</summary>
    T State { get; }

    /// <summary>The machine that owns the state; set when the machine is initiated.</summary>
    IStateMachine<T> stateMachine { get; set; }

    /// <summary>Called right before <see cref="Enter"/>.</summary>
    void Prepare();

    /// <summary>The state becomes current.</summary>
    void Enter();

    /// <summary>The state stops being current; whatever <see cref="Enter"/> installed is removed here.</summary>
    void Exit();

    /// <summary>Stores a callback the state may call when its work is done.</summary>
    void InitCompletationStateCallback(Action callback);
}
