using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on the named parts of a model: bool and trigger parameters, addressed by
/// ids from <see cref="ToId"/>, move it from state to state, and each frame the current state's motions (faded over
/// the previous state's during a blend) pose the parts relative to the rest pose they had when the controller first played.
/// </summary>
/// <remarks>
/// <para>It runs in the after-update hook, in scaled game time, so parameters set anywhere earlier in the frame
/// (per-frame hooks, routines, tween callbacks) are seen the same frame. A state entered this frame shows its pose at
/// time 0, and every later frame adds that frame's time.</para>
/// <para>At most one transition is taken a frame. A disabled controller holds its last pose and its parameters;
/// a trigger set meanwhile waits for the next transition that reacts to it.</para>
/// <para>Nothing is allocated per frame.</para>
/// </remarks>
public sealed class AnimationController : Component
{
    private AnimationGraph? _graph;
    private bool[] _values = Array.Empty<bool>();
    private bool _bound;
    private bool _started;
    private Transform[] _parts = Array.Empty<Transform>();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _offset = Array.Empty<Vector3>();
    private Vector3[] _turn = Array.Empty<Vector3>();
    // Each part's last turn and the rotation made of it: a part turned as in the frame before (held, or at rest)
    // needs no trigonometry to be posed again.
    private Vector3[] _lastTurn = Array.Empty<Vector3>();
    private Quaternion[] _lastRotation = Array.Empty<Quaternion>();
    private Quaternion[] _lastKept = Array.Empty<Quaternion>();
    private bool[] _lastKnown = Array.Empty<bool>();
    private int[][] _motionParts = Array.Empty<int[]>();
    private AnimationState? _current;
    private AnimationState? _previous;
    private float _time;
    private float _previousTime;
    private float _blend;
    private float _blendElapsed;
    // Set when a look over the transitions took none and none of them waits on the state's time: until a parameter,
    // the state or the graph's transitions change, no look would take one either. A standing crowd's controllers
    // then cost a frame almost nothing.
    private bool _settled;
    private int _settledEdits;

    /// <summary>
    /// A stable id for a parameter name: the same name gives the same id in every run and on every machine
    /// (32-bit FNV-1a over the name's UTF-16 code units).
    /// </summary>
    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ (byte)c) * 16777619u;
            hash = (hash ^ (byte)(c >> 8)) * 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>The description this controller plays; setting it starts over from its first state and its parameters' initial values.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _values = new bool[value?.ParameterCount ?? 0];
            for (var i = 0; i < _values.Length; i++) _values[i] = value!.DefaultAt(i);
            _bound = false;
            _started = false;
            _settled = false;
            _current = null;
            _previous = null;
        }
    }

    /// <summary>Where the parts are looked for by name (among its descendants); the controller's own object when null.</summary>
    public Transform? Model { get; set; }

    /// <summary>The state playing now (null before the first frame it played).</summary>
    public AnimationState? CurrentState => _current;

    /// <summary>Seconds of game time since the current state was entered.</summary>
    public float StateTime => _time;

    /// <summary>Whether a blend into the current state is still fading.</summary>
    public bool IsBlending => _previous != null;

    /// <summary>Sets the bool parameter <paramref name="id"/>.</summary>
    public void SetBool(int id, bool value)
    {
        var index = Find(id, AnimationParameterKind.Bool);
        if (index >= 0) Set(index, value);
    }

    /// <summary>The value of bool parameter <paramref name="id"/>, or whether trigger <paramref name="id"/> is set.</summary>
    public bool GetBool(int id)
    {
        var index = _graph?.IndexOf(id) ?? -1;
        return index >= 0 && _values[index];
    }

    /// <summary>Sets the trigger <paramref name="id"/>; the next transition taken on it consumes it.</summary>
    public void SetTrigger(int id)
    {
        var index = Find(id, AnimationParameterKind.Trigger);
        if (index >= 0) Set(index, true);
    }

    /// <summary>Clears the trigger <paramref name="id"/> without taking a transition.</summary>
    public void ResetTrigger(int id)
    {
        var index = Find(id, AnimationParameterKind.Trigger);
        if (index >= 0) Set(index, false);
    }

    private void Set(int index, bool value)
    {
        if (_values[index] == value) return;
        _values[index] = value;
        _settled = false;
    }

    /// <summary>
    /// Finds the graph's parts under the model now instead of at the first frame it plays. For a controller on an
    /// object that stays hidden until some moment of play (a death effect's falling body), so that its first play
    /// costs no more than the next; the parts must be built by then.
    /// </summary>
    public void BindParts()
    {
        if (_graph != null && !_bound) Bind(_graph);
    }

    protected internal override void OnAfterFrame()
    {
        var graph = _graph;
        if (graph == null || graph.StateList.Count == 0) return;
        if (!_bound) Bind(graph);

        if (!_started)
        {
            _started = true;
            _settled = false;
            _current = graph.StateList[0];
            _time = 0;
        }
        else
        {
            var dt = World.Clock.DeltaTime;
            _time += dt;
            if (_previous != null)
            {
                _previousTime += dt;
                _blendElapsed += dt;
                if (_blendElapsed >= _blend) _previous = null;
            }
        }

        TakeTransition(graph);
        Pose();
    }

    private void TakeTransition(AnimationGraph graph)
    {
        if (_settled && _settledEdits == graph.TransitionEdits) return;
        var transitions = graph.TransitionList;
        var timed = false;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // A transition that does not start from the current state stays out of reach while it plays, whatever the time.
            if (t.From != null ? t.From != _current : !t.IncludesSelf && t.To == _current) continue;
            timed |= t.ExitTime >= 0;
            if (t.ExitTime >= 0 && _time < t.ExitTime * _current!.Length) continue;
            if (!Holds(t)) continue;

            var conditions = t.Conditions;
            for (var c = 0; c < conditions.Count; c++)
                if (graph.KindAt(conditions[c].Parameter) == AnimationParameterKind.Trigger) _values[conditions[c].Parameter] = false;

            if (t.Blend > 0)
            {
                _previous = _current;
                _previousTime = _time;
                _blend = t.Blend;
                _blendElapsed = 0;
            }
            else _previous = null;
            _current = t.To;
            _time = 0;
            _settled = false;
            return;
        }
        _settled = !timed;
        _settledEdits = graph.TransitionEdits;
    }

    private bool Holds(AnimationTransition t)
    {
        var conditions = t.Conditions;
        for (var c = 0; c < conditions.Count; c++)
            if (_values[conditions[c].Parameter] != conditions[c].Value) return false;
        return true;
    }

    private void Pose()
    {
        // A graph none of whose parts were found (a model built without its parts, as the headless game builds
        // its crowds) has nothing to move: the motions are read only to be applied to parts.
        if (_parts.Length == 0) return;
        _offset.AsSpan().Clear();
        _turn.AsSpan().Clear();
        var weight = _previous == null ? 1f : Math.Clamp(_blendElapsed / _blend, 0f, 1f);
        Accumulate(_current!, _time, weight);
        if (_previous != null) Accumulate(_previous, _previousTime, 1f - weight);

        for (var i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part.SceneObject.IsDestroyed) continue;
            var degrees = _turn[i];
            if (!_lastKnown[i] || !SameBits(degrees, _lastTurn[i]))
            {
                var turn = degrees * (MathF.PI / 180f);
                var made = _restRotation[i] * Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z);
                _lastTurn[i] = degrees;
                _lastRotation[i] = made;
                // As the transform would keep it.
                _lastKept[i] = Quaternion.Normalize(made);
                _lastKnown[i] = true;
            }
            var position = _restPosition[i] + _offset[i];
            // A part held still (most parts of a standing or walking model) is left alone rather than set to what it
            // already has, so it and everything below it keep their world poses instead of working them out again.
            if (position != part.LocalPosition) part.LocalPosition = position;
            if (_lastKept[i] != part.LocalRotation) part.LocalRotation = _lastRotation[i];
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void Accumulate(AnimationState state, float time, float weight)
    {
        if (weight <= 0) return;
        var motions = state.MotionArray;
        var parts = _motionParts[state.Index];
        for (var m = 0; m < parts.Length; m++)
        {
            var part = parts[m];
            if (part < 0) continue;
            var motion = motions[m];
            var value = motion.Evaluate(time) * weight;
            if (motion.Channel == MotionChannel.Position) _offset[part] += value;
            else _turn[part] += value;
        }
    }

    /// <summary>Finds every part the graph moves and keeps its rest pose; a missing part is logged once and left out.</summary>
    private void Bind(AnimationGraph graph)
    {
        _bound = true;
        var root = Model ?? Transform;
        var parts = new List<Transform>();
        _motionParts = new int[graph.States.Count][];
        for (var s = 0; s < graph.States.Count; s++)
        {
            var motions = graph.States[s].Motions;
            var indices = new int[motions.Count];
            for (var m = 0; m < motions.Count; m++)
            {
                var name = motions[m].Part;
                var index = -1;
                for (var p = 0; p < parts.Count; p++)
                    if (parts[p].SceneObject.Name == name) index = p;
                if (index < 0)
                {
                    var found = FindPart(root, name);
                    if (found == null)
                    {
                        if (!Reported(graph, s, m)) Log.Error($"Animation controller on '{SceneObject.Name}' found no part '{name}' under '{root.SceneObject.Name}'; state '{graph.States[s].Name}' plays without it.");
                    }
                    else
                    {
                        index = parts.Count;
                        parts.Add(found);
                    }
                }
                indices[m] = index;
            }
            _motionParts[s] = indices;
        }

        _parts = parts.ToArray();
        _restPosition = new Vector3[_parts.Length];
        _restRotation = new Quaternion[_parts.Length];
        _offset = new Vector3[_parts.Length];
        _turn = new Vector3[_parts.Length];
        _lastTurn = new Vector3[_parts.Length];
        _lastRotation = new Quaternion[_parts.Length];
        _lastKept = new Quaternion[_parts.Length];
        _lastKnown = new bool[_parts.Length];
        for (var i = 0; i < _parts.Length; i++)
        {
            _restPosition[i] = _parts[i].LocalPosition;
            _restRotation[i] = _parts[i].LocalRotation;
        }
    }

    /// <summary>Whether an earlier motion already named the same missing part (one line per missing part).</summary>
    private bool Reported(AnimationGraph graph, int state, int motion)
    {
        var name = graph.States[state].Motions[motion].Part;
        for (var s = 0; s <= state; s++)
        {
            var motions = graph.States[s].Motions;
            var last = s == state ? motion : motions.Count;
            for (var m = 0; m < last; m++)
                if (motions[m].Part == name) return true;
        }
        return false;
    }

    private static Transform? FindPart(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            var deeper = FindPart(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private int Find(int id, AnimationParameterKind kind)
    {
        if (_graph == null)
        {
            Log.Error($"Animation controller on '{SceneObject?.Name}' has no graph: parameter {id} was not set.");
            return -1;
        }
        var index = _graph.IndexOf(id);
        if (index < 0)
        {
            Log.Error($"Animation controller on '{SceneObject?.Name}' has no parameter with id {id}.");
            return -1;
        }
        if (_graph.KindAt(index) != kind)
        {
            Log.Error($"Animation controller on '{SceneObject?.Name}': parameter '{_graph.NameAt(index)}' is a {_graph.KindAt(index)}, not a {kind}.");
            return -1;
        }
        return index;
    }
}
