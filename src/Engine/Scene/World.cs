using System.Numerics;
using Scrapline.Engine.Audio;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Input;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Timing;
using Scrapline.Engine.Tweening;

namespace Scrapline.Engine.Scene;

/// <summary>
/// One running scene: its objects and components, its clock, tweens, routines, physics, sound and pointer input,
/// and the frame loop that drives them.
/// </summary>
/// <remarks>
/// The order of one frame (<see cref="Step"/>), kept the same in the window and the headless host:
/// <list type="number">
/// <item>poll the pointer and the keys, and let the host act on them (<see cref="InputPolled"/>: Esc pauses);</item>
/// <item>while the world is frozen (<see cref="IsFrozen"/>), only main-thread work runs and the frame ends here;</item>
/// <item>advance the clock;</item>
/// <item>run work queued for the main thread (async continuations such as the save file read);</item>
/// <item>"before first frame" hooks of components created since the last frame;</item>
/// <item>per-frame hooks (<see cref="Component.OnFrame"/>), in creation order;</item>
/// <item>timed routines;</item>
/// <item>tweens and delayed calls;</item>
/// <item>trigger contacts (begin / end);</item>
/// <item>after-update hooks (<see cref="Component.OnAfterFrame"/>);</item>
/// <item>virtual cameras drive the main camera (<see cref="Cameras"/>), so a target moved by any hook above is seen this frame;</item>
/// <item>end-of-frame destruction: open trigger contacts of destroyed colliders end, destroyed hooks run, routines and tweens end, colliders leave;</item>
/// <item>then the host draws.</item>
/// </list>
/// Creating a world binds nothing: plain classes reach the world a host bound explicitly
/// (<see cref="Hosting.EngineFacade"/>); components use their own <see cref="Component.World"/>.
/// Lists are never changed while they are walked: components added during a frame join at the next one,
/// and removals are compacted after the walk. A per-frame or after-update hook that a component's type leaves empty
/// is called once and then passed over.
/// </remarks>
public sealed class World
{
    private readonly List<Component> _components = new();
    // The components each hook walk visits, in the order of _components: all of them until a component's base hook
    // ran once (it has none of its own), after which it leaves that walk at the next compaction. A crowd's colliders,
    // wanders and counters then cost a frame nothing.
    private readonly List<Component> _frameHooks = new();
    private readonly List<Component> _afterFrameHooks = new();
    private readonly List<Component> _pendingFirstFrame = new();
    private readonly List<Component> _firstFrameBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Particles.ParticleEffectPool> _effectPools = new();
    private bool _componentsDirty;
    private bool _hooksDirty;
    private bool _frozen;
    private bool _wasFrozen;
    private bool _pointerDownBeforeFreeze;
    private bool _letGoWhileFrozen;

    public World()
    {
        Clock = new GameClock();
        Tweens = new TweenRunner(Clock);
        Routines = new RoutineRunner(Clock);
        Physics = new PhysicsWorld();
        Pointer = new PointerInput();
        MainThread = new MainThreadQueue();
        Cameras = new CameraDirector(this, Clock);
        Audio = new AudioSystem(Clock);
    }

    /// <summary>The world's clock.</summary>
    public GameClock Clock { get; }

    /// <summary>The world's tweens and delayed calls.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The timed routines of the world's components.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>Colliders, queries and trigger contacts.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The walkable ground of the world's navigation agents; the scene builder sets it per level.</summary>
    public Navigation.NavigationSurface Navigation { get; } = new();

    /// <summary>The sky and light the renderer draws the world with; a level sets its own.</summary>
    public Rendering.SceneLighting Lighting { get; } = new();

    /// <summary>The primary pointer as of this frame's poll.</summary>
    public PointerInput Pointer { get; }

    /// <summary>How many frames have polled the input, frozen ones included (the clock's frame count stops while frozen).</summary>
    public long InputPollCount { get; private set; }

    /// <summary>Work posted to the main thread; drained once a frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The keys as of this frame's poll.</summary>
    public KeyInput Keys { get; } = new();

    /// <summary>Where the pointer and the keys come from; set by the host.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Called right after each frame's input poll, before the world decides whether it is frozen; set by the host.</summary>
    public Action? InputPolled { get; set; }

    /// <summary>
    /// While true, frames poll input and run main-thread work but nothing else: the clock, hooks, routines, tweens,
    /// delayed calls (scaled and real-time) and contacts all wait, and carry on from where they stood once it is false
    /// again. The host still draws every frame. The sound is held with it: nothing starts, and what was playing
    /// stands still until the world thaws.
    /// </summary>
    public bool IsFrozen
    {
        get => _frozen;
        set
        {
            _frozen = value;
            Audio.Hold(value);
        }
    }

    /// <summary>The world's sounds and music, and the mixer of the device the host opened.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Which virtual camera drives <see cref="MainCamera"/>, and the blends between them.</summary>
    public CameraDirector Cameras { get; }

    /// <summary>The camera the renderer draws through and screen queries use; set by the scene builder.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>The window's size in pixels; hosts set it every frame (zero until one does).</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>
    /// The screen size the game lays its interface out for (its reference resolution), set by the game's scene
    /// builder; screen widgets and world labels are sized against it and scaled to the window.
    /// Zero until set.
    /// </summary>
    public Vector2 ReferenceScreenSize { get; set; }

    /// <summary>
    /// The size layouts are made in: <see cref="ReferenceScreenSize"/> once the game has set one, otherwise the
    /// window's own size (so an interface without a reference is laid out one pixel to one pixel), otherwise 1 × 1.
    /// </summary>
    public Vector2 LayoutSize =>
        ReferenceScreenSize.X >= 1 && ReferenceScreenSize.Y >= 1 ? ReferenceScreenSize
        : ScreenSize.X >= 1 && ScreenSize.Y >= 1 ? ScreenSize
        : Vector2.One;

    /// <summary>The objects without a parent, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Number of components taking part in the frame loop.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>The effect pools built in this world whose holder has not been destroyed, in creation order.</summary>
    public IReadOnlyList<Particles.ParticleEffectPool> EffectPools
    {
        get
        {
            _effectPools.RemoveAll(static p => p.Root.IsDestroyed);
            return _effectPools;
        }
    }

    /// <summary>Creates an empty object under <paramref name="parent"/> (keeping local pose zero).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(this, name);
        if (!active) obj.SetActive(false);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        else _roots.Add(obj);
        return obj;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds in the documented order.</summary>
    public void Step(float unscaledDeltaTime)
    {
        InputSource?.Poll(Pointer);
        InputSource?.PollKeys(Keys);
        InputPollCount++;
        InputPolled?.Invoke();
        if (IsFrozen)
        {
            _wasFrozen = true;
            if (!Pointer.IsDown || Pointer.ReleasedThisFrame) _letGoWhileFrozen = true;
            // Background work that finished (a save written on pausing) is still delivered while frozen.
            MainThread.Drain();
            return;
        }
        if (_wasFrozen)
        {
            // A press or release while frozen is not seen, but a pointer held into the freeze and let go during it
            // is let go now: a drag begun before a pause ends after it instead of staying held. That release is all
            // this frame reports, even when the finger is already down again: a press seen first would start a new
            // drag over the one that was never let go.
            _wasFrozen = false;
            if (_pointerDownBeforeFreeze && _letGoWhileFrozen) Pointer.Set(Pointer.Position, false, false, true);
            _letGoWhileFrozen = false;
        }
        _pointerDownBeforeFreeze = Pointer.IsDown;
        Clock.Advance(unscaledDeltaTime);
        MainThread.Drain();
        RunFirstFrameHooks();

        var count = _frameHooks.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _frameHooks[i];
            if (c.NoFrameHook) _hooksDirty = true;
            else if (c.LiveState && c.FirstFrameRan) Guard(c, static x => x.OnFrame());
        }

        Routines.Tick();
        Tweens.Tick();
        Physics.UpdateContacts();

        count = _afterFrameHooks.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _afterFrameHooks[i];
            if (c.NoAfterFrameHook) _hooksDirty = true;
            else if (c.LiveState && c.FirstFrameRan) Guard(c, static x => x.OnAfterFrame());
        }

        Cameras.Update();
        RunDestruction();
        if (_componentsDirty || _hooksDirty) Compact();
    }

    internal void Register(Component component)
    {
        _components.Add(component);
        _frameHooks.Add(component);
        _afterFrameHooks.Add(component);
    }

    internal void Register(Particles.ParticleEffectPool pool) => _effectPools.Add(pool);

    internal void QueueFirstFrame(Component component) => _pendingFirstFrame.Add(component);

    internal void QueueDestroy(SceneObject obj)
    {
        obj.MarkDestroyed();
        obj.RefreshHierarchy();
        _destroyQueue.Add(obj);
    }

    private void RunFirstFrameHooks()
    {
        if (_pendingFirstFrame.Count == 0) return;
        _firstFrameBatch.AddRange(_pendingFirstFrame);
        _pendingFirstFrame.Clear();
        for (var i = 0; i < _firstFrameBatch.Count; i++)
        {
            var c = _firstFrameBatch[i];
            if (c.IsDestroyed) continue;
            if (!c.LiveState) { _pendingFirstFrame.Add(c); continue; }
            c.FirstFramePending = false;
            c.FirstFrameRan = true;
            Guard(c, static x => x.OnFirstFrame());
        }
        _firstFrameBatch.Clear();
    }

    private void RunDestruction()
    {
        // Destroyed hooks may destroy more objects; those leave in the same pass.
        while (_destroyQueue.Count > 0)
        {
            Physics.EndContactsOfDestroyed();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (var i = 0; i < _destroyBatch.Count; i++) Remove(_destroyBatch[i]);
            _destroyBatch.Clear();
        }
    }

    private void Remove(SceneObject obj)
    {
        // Children first, so a child's destroyed hook still sees its parent attached.
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--) Remove(obj.Transform.GetChild(i).SceneObject);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            Routines.StopAll(c);
            if (c.CreatedRan) Guard(c, static x => x.OnDestroyed());
            c.LiveState = false;
        }
        obj.RemoveComponents();
        _componentsDirty = true;
        if (obj.Transform.Parent == null) _roots.Remove(obj);
        else obj.Transform.SetParent(null, keepWorldPose: false);
        _roots.Remove(obj);
    }

    private void Compact()
    {
        if (_componentsDirty) _components.RemoveAll(static c => c.IsDestroyed);
        _frameHooks.RemoveAll(static c => c.IsDestroyed || c.NoFrameHook);
        _afterFrameHooks.RemoveAll(static c => c.IsDestroyed || c.NoAfterFrameHook);
        _componentsDirty = false;
        _hooksDirty = false;
    }

    /// <summary>Runs one hook of <paramref name="c"/>; an exception becomes an error line and the frame goes on.</summary>
    internal static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            // A faulty component must not take the whole game down with it.
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}");
        }
    }

    /// <summary>Re-parenting to or from the root level keeps the root list right.</summary>
    internal void OnRootChanged(SceneObject obj, bool isRoot)
    {
        if (isRoot) { if (!_roots.Contains(obj)) _roots.Add(obj); }
        else _roots.Remove(obj);
    }
}
