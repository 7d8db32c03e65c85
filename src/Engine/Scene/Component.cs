using Scrapline.Engine.Routines;

namespace Scrapline.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Hooks, in the order the world runs them:
/// <see cref="OnCreated"/> (inside creation, or at the object's first activation),
/// <see cref="OnEnabled"/>, <see cref="OnFirstFrame"/> (start of the next frame),
/// <see cref="OnFrame"/> and <see cref="OnAfterFrame"/> (every frame while enabled and active),
/// <see cref="OnDisabled"/>, and <see cref="OnDestroyed"/> (end of the frame the object was destroyed in).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool CreatedRan;
    internal bool FirstFrameRan;
    internal bool FirstFramePending;
    internal bool LiveState;
    internal int FrameIndex = -1;
    // Set by the empty hooks below the first time the world calls them: a component whose type leaves a per-frame
    // hook empty is not called for it again. Overrides never call these two base hooks (a test reads every
    // component type's code for such a call), so reaching one means the type has no hook of its own.
    internal bool NoFrameHook;
    internal bool NoAfterFrameHook;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the object lives in.</summary>
    public World World => SceneObject.World;

    /// <summary>Whether the component's own switch is on. Its per-frame hooks run only while it is on and its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.RefreshComponent(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy and not destroyed.</summary>
    public bool IsLive => LiveState;

    /// <summary>Whether the object has been destroyed (its end-of-frame removal has run or is pending).</summary>
    public bool IsDestroyed => SceneObject == null || SceneObject.IsDestroyed;

    /// <summary>Once, when the component is created on an active object (or at its first activation).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the component becomes live.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Each time the component stops being live.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, at the start of the first frame after creation, before the first <see cref="OnFrame"/>.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame while live. An override does not call this base hook.</summary>
    protected internal virtual void OnFrame() => NoFrameHook = true;

    /// <summary>
    /// Every frame while live, after every per-frame hook, routine and tween of the frame. An override does not call
    /// this base hook.
    /// </summary>
    protected internal virtual void OnAfterFrame() => NoAfterFrameHook = true;

    /// <summary>Once, at the end of the frame in which the object was destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a timed routine owned by this component; it ends with the component.</summary>
    public Routine StartRoutine(IEnumerator<RoutineWait> body) => World.Routines.Start(this, body);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);
}
