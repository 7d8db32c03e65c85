namespace Scrapline.Engine.Animation;

/// <summary>
/// The description an <see cref="AnimationController"/> plays: its bool and trigger parameters, its states of
/// procedural part motions, and the transitions between them. The scene builder fills one and shares it between
/// every controller of that kind of model; it is complete before the first of them plays. The first state added
/// is where a controller starts.
/// </summary>
public sealed class AnimationGraph
{
    private readonly List<int> _ids = new();
    private readonly List<string> _names = new();
    private readonly List<AnimationParameterKind> _kinds = new();
    private readonly List<bool> _defaults = new();
    private readonly List<AnimationState> _states = new();
    private readonly List<AnimationTransition> _transitions = new();

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>The transitions in the order they are tried: those from any state first, then the rest, each in order added.</summary>
    public IReadOnlyList<AnimationTransition> Transitions => _transitions;

    // The lists themselves, for the controller's every-frame loops: a call through the read-only interface for each
    // state, transition and condition was a large share of a crowd's animation cost.
    internal List<AnimationState> StateList => _states;

    internal List<AnimationTransition> TransitionList => _transitions;

    /// <summary>Grows whenever a transition is added or one's conditions or exit time change.</summary>
    internal int TransitionEdits { get; private set; }

    internal void NoteTransitionEdit() => TransitionEdits++;

    /// <summary>How many parameters the graph has.</summary>
    public int ParameterCount => _ids.Count;

    /// <summary>Adds a bool parameter; returns its id (<see cref="AnimationController.ToId"/> of the name).</summary>
    public int AddBool(string name, bool initial = false) => AddParameter(name, AnimationParameterKind.Bool, initial);

    /// <summary>Adds a trigger parameter; returns its id (<see cref="AnimationController.ToId"/> of the name).</summary>
    public int AddTrigger(string name) => AddParameter(name, AnimationParameterKind.Trigger, false);

    /// <summary>Adds a state playing <paramref name="motions"/>.</summary>
    public AnimationState AddState(string name, params PartMotion[] motions)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var s in _states)
            if (s.Name == name) throw new ArgumentException($"The animation graph already has a state '{name}'.", nameof(name));
        foreach (var m in motions)
        {
            if (string.IsNullOrEmpty(m.Part)) throw new ArgumentException($"A motion of state '{name}' names no part.", nameof(motions));
            if (!(m.Duration > 0) || !float.IsFinite(m.Duration))
                throw new ArgumentException($"The motion of '{m.Part}' in state '{name}' needs a duration above zero, not {m.Duration}.", nameof(motions));
        }
        var state = new AnimationState(_states.Count, name, (PartMotion[])motions.Clone());
        _states.Add(state);
        return state;
    }

    /// <summary>Adds a transition from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public AnimationTransition AddTransition(AnimationState from, AnimationState to, float blend = 0f)
    {
        ArgumentNullException.ThrowIfNull(from);
        return Insert(new AnimationTransition(this, Own(from), Own(to), CheckBlend(blend)), _transitions.Count);
    }

    /// <summary>
    /// Adds a transition from whatever state plays. With <paramref name="includeSelf"/> it is taken in its own target
    /// state too, which then plays again from its start (a second hit flinches again); leave it off for conditions
    /// that keep holding, or the state would start over every frame.
    /// </summary>
    public AnimationTransition AddTransitionFromAny(AnimationState to, float blend = 0f, bool includeSelf = true)
    {
        var firstOwn = 0;
        while (firstOwn < _transitions.Count && _transitions[firstOwn].From == null) firstOwn++;
        return Insert(new AnimationTransition(this, null, Own(to), CheckBlend(blend)) { IncludesSelf = includeSelf }, firstOwn);
    }

    /// <summary>Index of the parameter with <paramref name="id"/>, or -1.</summary>
    public int IndexOf(int id)
    {
        for (var i = 0; i < _ids.Count; i++)
            if (_ids[i] == id) return i;
        return -1;
    }

    internal AnimationParameterKind KindAt(int index) => _kinds[index];

    internal string NameAt(int index) => _names[index];

    internal bool DefaultAt(int index) => _defaults[index];

    private int AddParameter(string name, AnimationParameterKind kind, bool initial)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var id = AnimationController.ToId(name);
        var existing = IndexOf(id);
        if (existing >= 0)
            throw new ArgumentException(_names[existing] == name
                ? $"The animation graph already has a parameter '{name}'."
                : $"Parameters '{_names[existing]}' and '{name}' have the same id {id}; rename one.", nameof(name));
        _ids.Add(id);
        _names.Add(name);
        _kinds.Add(kind);
        _defaults.Add(initial);
        return id;
    }

    private AnimationTransition Insert(AnimationTransition transition, int at)
    {
        _transitions.Insert(at, transition);
        NoteTransitionEdit();
        return transition;
    }

    private AnimationState Own(AnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Index >= _states.Count || _states[state.Index] != state) throw new ArgumentException($"State '{state.Name}' belongs to another animation graph.", nameof(state));
        return state;
    }

    private static float CheckBlend(float blend) =>
        blend >= 0 && float.IsFinite(blend) ? blend : throw new ArgumentOutOfRangeException(nameof(blend), blend, "A blend lasts 0 or more seconds.");
}
