namespace Scrapline.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken on the first frame all its conditions hold.
/// Triggers among its conditions are consumed when it is taken. Build it with the chained methods.
/// </summary>
public sealed class AnimationTransition
{
    private readonly AnimationGraph _graph;
    private readonly List<(int Parameter, bool Value)> _conditions = new();

    internal AnimationTransition(AnimationGraph graph, AnimationState? from, AnimationState to, float blend)
    {
        _graph = graph;
        From = from;
        To = to;
        Blend = blend;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimationState? From { get; }

    public AnimationState To { get; }

    /// <summary>For a transition from any state: whether it is also taken while its target state plays.</summary>
    public bool IncludesSelf { get; internal init; } = true;

    /// <summary>Seconds over which the new state's pose fades in over the old one (0: at once).</summary>
    public float Blend { get; }

    /// <summary>Share of the state's length that must have played before it is taken; negative: no such wait.</summary>
    public float ExitTime { get; private set; } = -1f;

    /// <summary>Index of each condition's parameter in the graph, and the value it needs (true for a trigger: set).</summary>
    internal List<(int Parameter, bool Value)> Conditions => _conditions;

    /// <summary>Needs the bool parameter <paramref name="id"/> to be <paramref name="value"/>.</summary>
    public AnimationTransition When(int id, bool value) => Add(id, AnimationParameterKind.Bool, value);

    /// <summary>Needs the trigger <paramref name="id"/> to be set; taking the transition consumes it.</summary>
    public AnimationTransition OnTrigger(int id) => Add(id, AnimationParameterKind.Trigger, true);

    /// <summary>Waits until <paramref name="share"/> of the state's length has played (1: its end).</summary>
    public AnimationTransition AfterExitTime(float share = 1f)
    {
        if (!(share >= 0)) throw new ArgumentOutOfRangeException(nameof(share), share, "An exit time is a share of the state's length, 0 or more.");
        ExitTime = share;
        _graph.NoteTransitionEdit();
        return this;
    }

    private AnimationTransition Add(int id, AnimationParameterKind kind, bool value)
    {
        var index = _graph.IndexOf(id);
        if (index < 0) throw new ArgumentException($"The animation graph has no parameter with id {id}.", nameof(id));
        if (_graph.KindAt(index) != kind)
            throw new ArgumentException($"Parameter '{_graph.NameAt(index)}' is a {_graph.KindAt(index)}, not a {kind}.", nameof(id));
        _conditions.Add((index, value));
        _graph.NoteTransitionEdit();
        return this;
    }
}
