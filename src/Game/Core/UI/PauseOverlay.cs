using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// What the player sees while the game is paused (Esc, or a minimised window): the whole window dimmed, "PAUSED" in
/// the middle and how to go on under it, over every other interface layer. The world under it stands still and is
/// still drawn.
/// </summary>
/// <remarks>
/// The world is frozen while paused, so the overlay cannot watch for the pause in a frame hook: it follows the host's
/// pause notices instead. The dim reaches far past the reference area so that a window of any shape is covered.
/// </remarks>
public sealed class PauseOverlay : Component
{
    public const string TitleText = "PAUSED";
    public const string HintText = "Press Esc to resume";

    /// <summary>Draws over every other interface layer, the save banner included.</summary>
    public const int SortOrder = 1100;

    // Reference pixels the dim grows by past the reference area on each axis: more than any window's sides.
    private const float DimReach = 20000f;

    private static readonly Colour DimColour = Colour.Parse("#14141A").WithAlpha(0.6f);
    private static readonly Colour TextColour = Colour.White;
    private static readonly Colour HintColour = Colour.Parse("#F2F2F2");
    private static readonly Colour TextShadow = Colour.Parse("#2B2B33").WithAlpha(0.8f);

    private IAppLifecycle? _lifecycle;
    private SceneObject _content = null!;
    private UiRect _dim = null!;

    /// <summary>Whether the overlay is up.</summary>
    public bool IsShown => _content.ActiveSelf;

    /// <summary>The dim behind the texts, for layout checks.</summary>
    public UiRect Dim => _dim;

    /// <summary>Builds the overlay, hidden, on its own interface layer in <paramref name="world"/>, following <paramref name="lifecycle"/>'s pauses.</summary>
    public static PauseOverlay Build(World world, IAppLifecycle lifecycle)
    {
        var root = world.CreateObject("Pause Overlay");
        root.AddComponent(new UiLayer { SortOrder = SortOrder });
        var overlay = new PauseOverlay();

        var content = world.CreateObject("Content", root.Transform);
        overlay._content = content;
        var dim = world.CreateObject("Dim", content.Transform);
        overlay._dim = dim.AddComponent(new UiRect { Stretch = true, Size = new Vector2(DimReach, DimReach) });
        // It takes the pointer, so nothing under it can be pressed while paused.
        dim.AddComponent(new Image(DimColour) { BlocksPointer = true });

        Text(world, content, "Title", TitleText, 72f, TextColour, new Vector2(0, -30), new Vector2(480, 90));
        Text(world, content, "Hint", HintText, 28f, HintColour, new Vector2(0, 40), new Vector2(480, 40));

        root.AddComponent(overlay);
        content.SetActive(false);
        overlay._lifecycle = lifecycle;
        lifecycle.Paused += overlay.OnPaused;
        return overlay;
    }

    protected override void OnDestroyed()
    {
        if (_lifecycle == null) return;
        _lifecycle.Paused -= OnPaused;
        _lifecycle = null;
    }

    private void OnPaused(bool paused) => _content.SetActive(paused);

    private static void Text(World world, SceneObject parent, string name, string text, float fontSize, Colour colour, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.AddComponent(new UiRect { Position = position, Size = size });
        obj.AddComponent(new Label(text, fontSize, colour) { ShadowColour = TextShadow });
    }
}
