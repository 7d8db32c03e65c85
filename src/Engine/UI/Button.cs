using Scrapline.Engine.Logging;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.UI;

/// <summary>
/// Makes its object's <see cref="UiRect"/> pressable. A press listener is called once per click: the pointer went down
/// over the button and came up over the same button. While held it squashes a little (with its children) and, when
/// <see cref="PressedColour"/> is set, its object's <see cref="Image"/> shows that colour.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = new();
    private Action[] _calling = new Action[4];

    /// <summary>When false the button ignores the pointer (it still counts as interface under a press).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while a press that began on this button is held over it.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>The size while held, relative to normal.</summary>
    public float PressedScale { get; set; } = 0.93f;

    /// <summary>The image colour while held, or null to keep the image's own.</summary>
    public Colour? PressedColour { get; set; }

    /// <summary>Listeners registered so far.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; adding the same one twice calls it twice per click.</summary>
    public void AddPressListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes one registration of <paramref name="listener"/>.</summary>
    public void RemovePressListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllPressListeners() => _listeners.Clear();

    /// <summary>Calls every listener as a click would, in the order they were added.</summary>
    public void Press()
    {
        // A listener may add or remove listeners; this click still goes to the ones present when it happened.
        var count = _listeners.Count;
        if (_calling.Length < count) _calling = new Action[Math.Max(count, _calling.Length * 2)];
        _listeners.CopyTo(_calling);
        for (var i = 0; i < count; i++)
        {
            try
            {
                _calling[i]();
            }
            catch (Exception e)
            {
                Log.Error($"A press listener of button '{SceneObject.Name}' failed: {e}");
            }
        }
        Array.Clear(_calling, 0, count);
    }

    protected internal override void OnFrame()
    {
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect == null) return;
        var target = IsHeld ? PressedScale : 1f;
        // Eases towards the target in real time, so the squash reads the same when the game is paused.
        var step = Math.Min(1f, World.Clock.UnscaledDeltaTime * 30f);
        rect.Squash += (target - rect.Squash) * step;
        if (MathF.Abs(rect.Squash - target) < 1e-3f) rect.Squash = target;
    }

    // While the world is frozen no frame hook runs: the press shows at once instead of easing in.
    internal void SnapSquash()
    {
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect != null) rect.Squash = IsHeld ? PressedScale : 1f;
    }

    protected internal override void OnDisabled()
    {
        IsHeld = false;
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect != null) rect.Squash = 1f;
    }
}
