using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.UI;

/// <summary>
/// The root of a screen-space interface drawn over the 3D view. Widgets under it (objects with a <see cref="UiRect"/>
/// and an <see cref="Image"/>, <see cref="Label"/> or <see cref="Button"/>) are laid out in the world's reference
/// area (<see cref="World.ReferenceScreenSize"/>, which the game sets) that is scaled to the window's height (or its width, in a window narrower than 9:16) and centred;
/// with <see cref="CoversWindow"/> the area grows along the window's longer side instead, so that it covers the whole
/// window at the same scale and widgets anchored to an edge hang from the window's own edge.
/// The layer maps the pointer into that area, clicks its buttons and tells the game whether a press began over the
/// interface. Layers draw in <see cref="SortOrder"/>; within a layer, children draw over their parents and later
/// siblings over earlier ones, and the pointer goes to the one drawn on top.
/// </summary>
public sealed class UiLayer : Component
{
    /// <summary>The reference area's size in reference pixels: the world's layout size.</summary>
    public Vector2 ReferenceSize => World.LayoutSize;

    /// <summary>
    /// The rectangle widgets are laid out in, in reference pixels: the reference size, or with
    /// <see cref="CoversWindow"/> the whole window (as wide or as tall as the window is, at the same scale).
    /// </summary>
    public UiBounds ReferenceArea
    {
        get
        {
            if (!CoversWindow) return new UiBounds(0, 0, ReferenceSize.X, ReferenceSize.Y);
            var size = ScreenSize / Scale;
            return new UiBounds(0, 0, MathF.Max(size.X, ReferenceSize.X), MathF.Max(size.Y, ReferenceSize.Y));
        }
    }

    /// <summary>
    /// When set the layout area covers the whole window (see <see cref="ReferenceArea"/>) instead of the reference
    /// size centred in it; the scale is the same either way.
    /// </summary>
    public bool CoversWindow { get; set; }

    private readonly List<(UiRect Rect, UiBounds Bounds)> _targets = new();
    private DrawRegistry? _registry;
    private long _refreshedFrame = -1;
    private bool _pressOverUi;
    private bool _releasedLastFrame;
    private Button? _pressedButton;
    private Button? _clicked;

    /// <summary>
    /// When set the layer's buttons still answer the pointer while the world is frozen (a pause screen's own
    /// buttons); the host presses them (<see cref="PressWhileFrozen"/>), since no frame hook runs then.
    /// </summary>
    public bool WorksWhileFrozen { get; set; }

    /// <summary>Layers with a higher order draw over lower ones and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale
    {
        get
        {
            var screen = ScreenSize;
            return MathF.Min(screen.Y / ReferenceSize.Y, screen.X / ReferenceSize.X);
        }
    }

    /// <summary>Where the reference area's top-left corner is in the window, in pixels.</summary>
    public Vector2 Offset => CoversWindow ? Vector2.Zero : (ScreenSize - ReferenceSize * Scale) * 0.5f;

    /// <summary>The pointer's position in reference pixels.</summary>
    public Vector2 PointerPosition => ScreenToReference(World.Pointer.Position);

    /// <summary>
    /// True from a press that began over a button or a pointer-blocking image of this layer until the frame the pointer
    /// is released (inclusive), so the game can leave that whole gesture alone.
    /// </summary>
    public bool PressBeganOverUi
    {
        get
        {
            Refresh();
            return _pressOverUi;
        }
    }

    /// <summary>Whether a press began over any interface layer of <paramref name="world"/> (see <see cref="PressBeganOverUi"/>).</summary>
    public static bool PressBeganOverAnyLayer(World world)
    {
        var layers = DrawRegistry.For(world).Layers;
        for (var i = 0; i < layers.Count; i++)
            if (layers[i].PressBeganOverUi) return true;
        return false;
    }

    /// <summary>
    /// Lets the layers of <paramref name="world"/> that work while frozen follow this frame's pointer and press a
    /// clicked button; the host calls it in a frozen frame, right after the input poll. Does nothing while the world
    /// runs: then the layers' own frame hooks do it.
    /// </summary>
    public static void PressWhileFrozen(World world)
    {
        if (!world.IsFrozen) return;
        var layers = DrawRegistry.For(world).Layers;
        var shown = false;
        // A press may take a layer out of the list (a resume hides the pause screen): walk by index from the top.
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            if (i >= layers.Count) continue;
            var layer = layers[i];
            if (!layer.WorksWhileFrozen || !layer.IsLive) continue;
            shown = true;
            layer.Refresh();
            layer._pressedButton?.SnapSquash();
            var clicked = layer._clicked;
            layer._clicked = null;
            clicked?.Press();
        }
        // The press and release belong to the screen shown over the freeze: the click that resumes is not seen by
        // the world in the frame it runs again.
        if (shown) world.Pointer.Set(world.Pointer.Position, world.Pointer.IsDown, false, false);
    }

    public Vector2 ScreenToReference(Vector2 screenPixels) => (screenPixels - Offset) / Scale;

    public Vector2 ReferenceToScreen(Vector2 reference) => Offset + reference * Scale;

    public UiBounds ReferenceToScreen(UiBounds reference) =>
        UiBounds.FromCorners(ReferenceToScreen(reference.Position), ReferenceToScreen(reference.Max));

    /// <summary>The topmost live button or pointer-blocking image under a window pixel, or null.</summary>
    public UiRect? HitTest(Vector2 screenPixels)
    {
        CollectTargets();
        var point = ScreenToReference(screenPixels);
        for (var i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].Bounds.Contains(point)) return _targets[i].Rect;
        return null;
    }

    /// <summary>Visits the live widgets in drawing order.</summary>
    internal void Traverse<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IUiVisitor
    {
        if (!SceneObject.ActiveInHierarchy) return;
        Visit(SceneObject, UiFrame.Root, ReferenceArea, ref visitor);
    }

    private static void Visit<TVisitor>(SceneObject obj, UiFrame frame, UiBounds local, ref TVisitor visitor) where TVisitor : struct, IUiVisitor
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = obj.GetComponent<UiRect>();
        if (rect != null)
        {
            frame = rect.Place(frame, local, out local);
            visitor.Visit(rect, frame, local);
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Visit(transform.GetChild(i).SceneObject, frame, local, ref visitor);
    }

    private Vector2 ScreenSize
    {
        get
        {
            var size = World.ScreenSize;
            return size.X >= 1 && size.Y >= 1 ? size : ReferenceSize;
        }
    }

    protected internal override void OnEnabled()
    {
        _registry ??= DrawRegistry.For(World);
        DrawRegistry.Add(_registry.Layers, this);
    }

    protected internal override void OnDisabled()
    {
        _registry?.Layers.Remove(this);
        ReleaseHeld();
        _pressOverUi = false;
    }

    protected internal override void OnDestroyed() => _registry?.Layers.Remove(this);

    protected internal override void OnFrame()
    {
        Refresh();
        var clicked = _clicked;
        _clicked = null;
        clicked?.Press();
    }

    // Brings the pointer state up to this frame's poll. Runs once a frame, from the layer's own per-frame hook or
    // earlier when another component asks, so the answer never depends on the order components were created in.
    private void Refresh()
    {
        var frame = World.InputPollCount;
        if (_refreshedFrame == frame) return;
        _refreshedFrame = frame;

        var pointer = World.Pointer;
        if (_releasedLastFrame) _pressOverUi = false;
        _releasedLastFrame = false;

        if (pointer.PressedThisFrame)
        {
            ReleaseHeld();
            var hit = HitTest(pointer.Position);
            _pressOverUi = hit != null;
            var button = hit?.SceneObject.GetComponent<Button>();
            _pressedButton = button != null && button.IsLive && button.Interactable ? button : null;
        }

        // A button that went away during the gesture (hidden, disabled, destroyed) has lost it for good.
        if (_pressedButton != null && (_pressedButton.IsDestroyed || !_pressedButton.IsLive)) ReleaseHeld();

        if (_pressedButton != null)
        {
            var over = HitTest(pointer.Position) == _pressedButton.SceneObject.GetComponent<UiRect>();
            if (pointer.ReleasedThisFrame)
            {
                if (over && _pressedButton.Interactable) _clicked = _pressedButton;
                ReleaseHeld();
            }
            else _pressedButton.IsHeld = over && pointer.IsDown;
        }

        if (pointer.ReleasedThisFrame) _releasedLastFrame = true;
    }

    private void ReleaseHeld()
    {
        if (_pressedButton != null) _pressedButton.IsHeld = false;
        _pressedButton = null;
    }

    private void CollectTargets()
    {
        _targets.Clear();
        var collector = new TargetCollector(_targets);
        Traverse(ref collector);
    }

    private readonly struct TargetCollector : IUiVisitor
    {
        private readonly List<(UiRect, UiBounds)> _targets;

        public TargetCollector(List<(UiRect, UiBounds)> targets) => _targets = targets;

        public void Visit(UiRect rect, in UiFrame frame, UiBounds local)
        {
            var obj = rect.SceneObject;
            var button = obj.GetComponent<Button>();
            var image = obj.GetComponent<Image>();
            if ((button != null && button.IsLive) || (image != null && image.IsLive && image.BlocksPointer))
                _targets.Add((rect, frame.ToReference(local)));
        }
    }
}
