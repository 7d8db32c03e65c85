using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Engine.Tests.UI;

/// <summary>A headless world with one interface layer, and helpers to add widgets and click at window pixels.</summary>
internal sealed class UiFixture
{
    public UiFixture(Vector2? screen = null)
    {
        Host = new HeadlessHost { ScreenSize = screen ?? Reference };
        // The game sets its reference resolution; these tests lay out against a portrait one like it.
        Host.World.ReferenceScreenSize = Reference;
        LayerObject = Host.World.CreateObject("Overlay");
        Layer = LayerObject.AddComponent<UiLayer>();
    }

    public static readonly Vector2 Reference = new(540, 960);

    public HeadlessHost Host { get; }
    public SceneObject LayerObject { get; }
    public UiLayer Layer { get; }
    public World World => Host.World;

    public UiRect Widget(string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, SceneObject? parent = null)
    {
        var obj = World.CreateObject(name, (parent ?? LayerObject).Transform);
        return obj.AddComponent(new UiRect { Anchor = anchor, Position = position, Size = size, Pivot = pivot ?? new Vector2(0.5f) });
    }

    /// <summary>A 200 × 100 button centred at <paramref name="centre"/> (reference pixels from the top left) that counts its clicks.</summary>
    public (Button Button, Func<int> Clicks) CountingButton(string name, Vector2 centre, SceneObject? parent = null)
    {
        var rect = Widget(name, Vector2.Zero, centre, new Vector2(200, 100), parent: parent);
        var button = rect.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.AddPressListener(() => clicks++);
        return (button, () => clicks);
    }

    public void Press(Vector2 at)
    {
        Host.Press(at);
        Host.Step();
    }

    public void Move(Vector2 to)
    {
        Host.Move(to);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        Host.Release(at);
        Host.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }
}
